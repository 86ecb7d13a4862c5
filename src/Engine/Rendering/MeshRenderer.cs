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

    /// <summary>
    /// A coarser stand-in for the mesh, drawn instead of it beyond <see cref="farMeshDistance"/> metres from
    /// the camera, where the fine one's detail is smaller than a pixel. It keeps the fine mesh's place and size.
    /// </summary>
    public Mesh? farMesh;

    /// <summary>From this many metres on <see cref="farMesh"/> is drawn (for a 720-line picture, as <see cref="Renderer.cullDistance"/>); 0 never.</summary>
    public float farMeshDistance;

    /// <summary>The mesh to draw at <paramref name="distance"/> metres from the camera.</summary>
    public Mesh? MeshAt(float distance)
        => farMesh is not null && farMeshDistance > 0f && distance >= farMeshDistance ? farMesh : Mesh;

    protected override Bounds LocalBounds => Mesh?.bounds ?? default;

    protected override int LocalBoundsVersion => Mesh is { } m ? HashCode.Combine(m, m.version) : 0;
}
