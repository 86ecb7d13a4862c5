namespace Avtopark.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh drawn, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter is null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    protected override Bounds LocalBounds => Mesh?.bounds ?? default;

    protected override int LocalBoundsVersion => Mesh is { } m ? HashCode.Combine(m, m.version) : 0;
}
