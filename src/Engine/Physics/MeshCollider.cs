using Jitter2.Collision.Shapes;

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
        prepared = null;
        // Shapes entered for a scene still loading are of the old surface.
        EngineContext.Current.GetSubsystem<PhysicsWorld>()?.Unstage(this);
        MarkShapeDirty();
    }

    private RigidBodyShape[]? prepared;
    private Vector3 preparedScale;

    /// <summary>
    /// Makes the collision shapes now, at the object's present scale, to be used when the physics next takes
    /// the collider in: a scene built over several frames makes its map's thousands of triangles a part at a
    /// time instead of all in the frame it starts. Taken once; made afresh after that or if the scale changed.
    /// In a scene that is loading, the shapes also enter the physics now, kept apart from everything until the
    /// scene starts.
    /// </summary>
    public void PrepareShapes()
    {
        preparedScale = transform.lossyScale;
        prepared = Make(preparedScale);
        if (EngineContext.Current.Scenes.IsLoading(gameObject)) PhysicsWorld.Current.Stage(this);
    }

    internal override IEnumerable<(RigidBodyShape, Vector3)> CreateShapes(Vector3 scale)
    {
        var ready = prepared;
        prepared = null;
        if (ready is not null && preparedScale == scale)
        {
            foreach (var shape in ready) yield return (shape, Vector3.Zero);
            yield break;
        }
        foreach (var shape in Make(scale)) yield return (shape, Vector3.Zero);
    }

    public int triangleCount => indices.Length / 3;

    internal override bool StaticOnly => true;

    private RigidBodyShape[] Make(Vector3 scale)
    {
        if (indices.Length == 0) return [];
        // Degenerate (zero-area) triangles are skipped rather than failing the whole map.
        TriangleMesh mesh;
        if (scale == Vector3.One) mesh = TriangleMesh.Create<Vector3>(positions, indices, true);
        else
        {
            var scaled = System.Buffers.ArrayPool<Vector3>.Shared.Rent(positions.Length);
            for (int i = 0; i < positions.Length; i++) scaled[i] = positions[i] * scale;
            mesh = TriangleMesh.Create<Vector3>(scaled.AsSpan(0, positions.Length), indices, true);
            System.Buffers.ArrayPool<Vector3>.Shared.Return(scaled);
        }
        // One shape a triangle, as the library's own helper makes them, into an array of just their number.
        var shapes = new RigidBodyShape[mesh.Indices.Length];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new TriangleShape(mesh, i);
        return shapes;
    }
}
