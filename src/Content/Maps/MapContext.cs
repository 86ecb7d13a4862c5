namespace Avtopark.Content.Maps;

/// <summary>The state shared by the builders of one map while it is generated.</summary>
internal sealed class MapContext
{
    /// <summary>How far the asphalt lies above the town's surface, and the pavements above that.</summary>
    public const float RoadLift = 0.06f;
    public const float PavementLift = 0.2f;

    public MapContext(MapParameters parameters, GameObject root)
    {
        p = parameters;
        theme = parameters.theme;
        rng = new System.Random(parameters.seed);
        this.root = root;
    }

    public readonly MapParameters p;
    public readonly MapTheme theme;
    public readonly System.Random rng;
    public readonly GameObject root;
    public readonly MapMaterials materials = new();
    public readonly MeshBatch batch = new(128f);
    public MapTerrain terrain = null!;

    /// <summary>Points along the roads where cars, coins and markers may go.</summary>
    public readonly List<RoadSpot> spots = new();

    /// <summary>Closed loops along the roads for the computer-driven cars.</summary>
    public readonly List<Vector3> waypoints = new();

    /// <summary>The streets as a graph for computer-driven cars (grid towns have one).</summary>
    public Vehicles.RoadNetwork? roads;

    public readonly List<Light> streetLights = new();

    /// <summary>Places chosen for the free-ride start and the online start positions.</summary>
    public Vector3 start;
    public Vector3 startForward = Vector3.UnitZ;

    private readonly Dictionary<string, Transform> groups = new();

    /// <summary>The parent object of one kind of map object, made on first use.</summary>
    public Transform Group(string name)
    {
        if (!groups.TryGetValue(name, out var t))
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            t = go.transform;
            groups[name] = t;
        }
        return t;
    }

    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public bool Chance(float p) => rng.NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    /// <summary>A colour varied a little in brightness (neighbouring faces of the low-poly look differ).</summary>
    public Color Vary(Color c, float amount = 0.06f)
    {
        float k = 1f + Range(-amount, amount);
        return new Color(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
    }

    /// <summary>A static box collider standing on its centre (buildings, walls, props); walls are tagged so AI drivers know them.</summary>
    public GameObject Collider(string name, Transform parent, Vector3 center, Vector3 size, float yaw, bool barrier = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>().size = size;
        if (barrier) go.tag = MapNames.BarrierTag;
        return go;
    }

    /// <summary>A named point (start, repair point, police start) with a tag, facing along <paramref name="forward"/>.</summary>
    public GameObject Marker(string name, Transform parent, Vector3 position, Vector3 forward, string? tag = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var f = new Vector3(forward.X, 0f, forward.Z);
        if (f.LengthSquared() > 1e-6f) go.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(f));
        if (tag is not null) go.tag = tag;
        return go;
    }
}
