namespace Avtopark.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private object? meshOwner;

    /// <summary>The mesh as assigned, possibly shared with other objects.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            meshOwner = null;
            var ctx = EngineContext.Current;
            if (value is not null && Owner is { } go && ctx.Scenes.IsLoading(go)) ctx.LoadingMeshes.Add(value);
        }
    }

    /// <summary>This object's own mesh: copied from the shared one on first use, so editing it changes only this object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (shared is null || ReferenceEquals(meshOwner, this)) return shared;
            shared = shared.Clone();
            meshOwner = this;
            return shared;
        }
        set
        {
            shared = value;
            meshOwner = this;
        }
    }
}
