using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

/// <summary>
/// Static scenery made of triangles (roads, terrain, ramps). Give it a rendering mesh or plain positions
/// and triangle indices in the object's local space. It never moves with a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] positions = [];
    private int[] indices = [];
    private Mesh? meshValue;

    /// <summary>The rendering mesh whose triangles collide.</summary>
    public Mesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            if (value is not null) SetTriangles(value.vertices, value.triangles);
        }
    }

    /// <summary>Uses these positions and indices (three per triangle) as the collision surface.</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {vertices.Length} vertices");
        positions = vertices;
        indices = triangles;
        MarkShapeDirty();
    }

    public int triangleCount => indices.Length / 3;

    internal override bool StaticOnly => true;

    internal override IEnumerable<(RigidBodyShape, Vector3)> CreateShapes(Vector3 scale)
    {
        if (indices.Length == 0) yield break;
        var verts = new JVector[positions.Length];
        for (int i = 0; i < positions.Length; i++) verts[i] = (positions[i] * scale).ToJ();
        // Degenerate (zero-area) triangles are skipped rather than failing the whole map.
        var mesh = new TriangleMesh(verts, indices, true);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) yield return (shape, Vector3.Zero);
    }
}
