using Avtopark.Game.Garage;

namespace Avtopark.Content.Models;

/// <summary>
/// How much of a car is drawn by its size on screen. The distances hold for a picture 720 lines high and
/// scale with the picture drawn (the renderer's rule for <see cref="Renderer.cullDistance"/>):
/// <list type="bullet">
/// <item>close up, nearer than <see cref="CloseUpDistance"/> (the garage, the player's own car at High): the fine
/// wheels with tread, nuts and brake discs, and the coiled springs;</item>
/// <item>near, to <see cref="MidDistance"/>: every part, the wheels and struts in their coarser meshes;</item>
/// <item>mid, to <see cref="FarDistance"/>: the body, its glass and lamps, and one mesh of bumpers, arches and
/// four plain wheels;</item>
/// <item>far: one mesh of the body in its paint, one of the glass and wheels, and the lamps.</item>
/// </list>
/// A car that is never seen close up (the police, the arena's robot) starts at the near level.
/// </summary>
public static class CarDetail
{
    /// <summary>Nearer than this the fine wheels and springs are drawn.</summary>
    public const float CloseUpDistance = 8f;

    /// <summary>From here the wheels, trim, chrome and interior give way to the mid level's one mesh.</summary>
    public const float MidDistance = 30f;

    /// <summary>From here the whole car is the far level's two meshes and its lamps.</summary>
    public const float FarDistance = 70f;

    /// <summary>Names of the level meshes' objects under the car.</summary>
    public const string MidName = "DetailMid", FarBodyName = "DetailFarBody", FarName = "DetailFar";

    /// <summary>The parts that give way to the mid level (the body, glass and lamps go on to the far one).</summary>
    private static readonly string[] NearParts = ["Trim", "Chrome", "Interior"];

    /// <summary>Adds the mid and far levels to a car template built by <see cref="CarModels.BuildBody"/>, and has its parts give way to them.</summary>
    internal static void AddLevels(GameObject car, CarShape shape, CarDataHolder record)
    {
        var t = car.transform;
        foreach (string name in NearParts)
            if (t.Find(name)?.GetComponent<MeshRenderer>() is { } part) part.cullDistance = MidDistance;
        foreach (string name in (ReadOnlySpan<string>)["MainBody", "MainGlass"])
            if (t.Find(name)?.GetComponent<MeshRenderer>() is { } part) part.cullDistance = FarDistance;
        // Round head lamps have fewer sides from mid distance on; the square lamps are boxes at any distance.
        if (shape.RoundLamps && t.Find("HeadLights")?.GetComponent<MeshRenderer>() is { } lamps)
        {
            lamps.farMesh = ModelLibrary.Get("mesh:head-far:" + shape.Name, () => CoarseHeadLamps(shape));
            lamps.farMeshDistance = MidDistance;
        }
        foreach (var r in t.Find("Wheels")?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? [])
            if (r.cullDistance == 0f || r.cullDistance > MidDistance) r.cullDistance = MidDistance;

        var trimColor = shape.Chrome || shape.ChromeBumpers ? new Color(0.8f, 0.81f, 0.84f) : new Color(0.13f, 0.13f, 0.14f);
        var mid = ModelLibrary.Get("mesh:car-mid:" + shape.Name, () => MidMesh(shape, trimColor, record.diskColor));
        var midPart = ModelLibrary.Part(MidName, t, mid, ModelLibrary.VertexColored).GetComponent<MeshRenderer>()!;
        midPart.showFrom = MidDistance;
        midPart.cullDistance = FarDistance;

        var body = t.Find("MainBody")?.GetComponent<MeshRenderer>();
        var farBody = ModelLibrary.Part(FarBodyName, t, ModelLibrary.Get("mesh:car-far-body:" + shape.Name, () => FarBodyMesh(shape)),
            body?.sharedMaterial ?? ModelLibrary.VertexColored);
        farBody.GetComponent<MeshRenderer>()!.showFrom = FarDistance;
        if (body is not null) farBody.AddComponent<SharedPaint>().source = body;
        var farRest = ModelLibrary.Part(FarName, t, ModelLibrary.Get("mesh:car-far:" + shape.Name, () => FarMesh(shape)), ModelLibrary.VertexColored);
        farRest.GetComponent<MeshRenderer>()!.showFrom = FarDistance;
    }

    /// <summary>
    /// For a car never seen close up: every part's near mesh becomes its only one, so nothing swaps at
    /// <see cref="CloseUpDistance"/> and the parts can be merged.
    /// </summary>
    public static void DropCloseUp(Transform car)
    {
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.farMesh is not { } near || r.farMeshDistance != CloseUpDistance) continue;
            if (r.GetComponent<MeshFilter>() is { } filter) filter.sharedMesh = near;
            r.farMesh = null;
            r.farMeshDistance = 0f;
        }
    }

    private static IEnumerable<(Vector3 centre, bool right)> Wheels(CarShape s) =>
        from axle in new[] { s.FrontAxle, s.RearAxle }
        from side in new[] { 1f, -1f }
        select (new Vector3(side * (s.HalfWidth - s.WheelInset), s.WheelRadius, axle), side > 0f);

    /// <summary>A plain wheel of <paramref name="sides"/> sides: its tread and outer face in the tyre's colour, the disk a plate on it.</summary>
    private static void PlainWheel(ModelMesh m, Vector3 centre, bool right, float radius, int sides, Color? disk)
    {
        var w = new ModelMesh { color = new Color(0.1f, 0.1f, 0.11f) };
        const float half = 0.1f;
        w.Tube(-half, half, radius, sides, false);
        w.Ring(half, disk is null ? 0f : radius * 0.62f, radius, sides, true);
        if (disk is { } paint)
        {
            w.color = paint;
            w.Ring(half + 0.004f, 0f, radius * 0.62f, sides, true);
        }
        var tyre = w.ToMesh("plain wheel");
        var place = (right ? Matrix4x4.Identity : Matrix4x4.CreateRotationY(MathF.PI)) * Matrix4x4.CreateTranslation(centre);
        m.color = Color.white;
        AddColoured(m, tyre, place);
    }

    /// <summary>Adds a mesh's faces keeping their own colours.</summary>
    private static void AddColoured(ModelMesh m, Mesh mesh, Matrix4x4 place)
    {
        var v = mesh.vertices;
        var tri = mesh.triangles;
        var c = mesh.colors;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            var a = Vector3.Transform(v[tri[i]], place);
            var b = Vector3.Transform(v[tri[i + 1]], place);
            var d = Vector3.Transform(v[tri[i + 2]], place);
            var col = c[tri[i]];
            m.color = new Color(col.r / 255f, col.g / 255f, col.b / 255f);
            m.Triangle(a, b, d, Vector3.Cross(b - a, d - a));
        }
    }

    /// <summary>The mid level's own mesh: bumpers, grille, the dark arches and four plain wheels of eight sides.</summary>
    private static Mesh MidMesh(CarShape s, Color trim, Color disk)
    {
        var m = new ModelMesh();
        float w = s.HalfWidth + 0.03f, by = s.Sill + 0.12f, bh = s.BumperHeight;
        m.color = trim;
        m.Box(new Vector3(0, by, s.Front + 0.05f), new Vector3(2 * w, 0, 0), new Vector3(0, bh, 0), new Vector3(0, 0, 0.12f));
        m.Box(new Vector3(0, by, s.Rear - 0.05f), new Vector3(2 * w, 0, 0), new Vector3(0, bh, 0), new Vector3(0, 0, 0.12f));
        m.color = new Color(0.04f, 0.04f, 0.045f);
        foreach (float axle in (ReadOnlySpan<float>)[s.FrontAxle, s.RearAxle])
            m.Box(new Vector3(0, s.WheelRadius + s.ArchRadius * 0.45f, axle), new Vector3(2 * (s.HalfWidth - s.WheelInset - 0.17f), 0, 0), new Vector3(0, s.ArchRadius * 0.9f, 0), new Vector3(0, 0, s.ArchRadius * 1.9f));
        float gx = s.RoundLamps ? s.Lamp.X - s.LampSize - 0.05f : s.LampInnerX - 0.02f;
        float gh = s.RoundLamps ? s.LampSize * 2.2f : s.LampSize * 2f;
        m.Quad(new Vector3(-gx, s.Lamp.Y - gh / 2, s.Front + 0.02f), new Vector3(gx, s.Lamp.Y - gh / 2, s.Front + 0.02f),
            new Vector3(gx, s.Lamp.Y + gh / 2, s.Front + 0.02f), new Vector3(-gx, s.Lamp.Y + gh / 2, s.Front + 0.02f), Vector3.UnitZ);
        foreach (var (centre, right) in Wheels(s)) PlainWheel(m, centre, right, s.WheelRadius, 8, disk);
        return m.ToMesh(s.Name + " mid");
    }

    /// <summary>The body's outline with each wheel arch cut in three steps.</summary>
    private static List<Vector2> CoarseOutline(CarShape s)
    {
        var pts = new List<Vector2>(s.Top);
        foreach (var axle in (ReadOnlySpan<float>)[s.RearAxle, s.FrontAxle])
        {
            float k = Math.Clamp((s.Sill - s.WheelRadius) / s.ArchRadius, -0.95f, 0.95f);
            float a0 = MathF.Asin(k);
            const int steps = 3;
            for (int i = 0; i <= steps; i++)
            {
                float phi = MathF.PI - a0 - (MathF.PI - 2 * a0) * i / steps;
                pts.Add(new Vector2(axle + s.ArchRadius * MathF.Cos(phi), s.WheelRadius + s.ArchRadius * MathF.Sin(phi)));
            }
        }
        return pts;
    }

    private static readonly Matrix4x4 SideToCar = new(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);

    /// <summary>The far level's paint: the lower body and the cabin as two solid slabs (white: the body's material colours them).</summary>
    private static Mesh FarBodyMesh(CarShape s)
    {
        var m = new ModelMesh();
        m.Add(MeshBuilder.Extrude(CoarseOutline(s), 2 * s.HalfWidth), SideToCar);
        m.Add(MeshBuilder.Extrude(s.Glasshouse, 2 * s.CabinHalfWidth - 0.02f), SideToCar);
        var mesh = m.ToMesh(s.Name + " far body");
        mesh.uv = new Vector2[mesh.vertexCount];
        return mesh;
    }

    /// <summary>The far level's glass (dark side windows, windscreen and rear window) and four plain wheels of six sides.</summary>
    private static Mesh FarMesh(CarShape s)
    {
        var m = new ModelMesh { color = new Color(0.2f, 0.24f, 0.3f) };
        var g = s.Glasshouse;
        var centre = Vector2.Zero;
        foreach (var p in g) centre += p;
        centre /= g.Length;
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            float x = side * (s.CabinHalfWidth + 0.005f);
            Vector3 At(Vector2 p) => new(x, centre.Y + (p.Y - centre.Y) * 0.82f, centre.X + (p.X - centre.X) * 0.9f);
            for (int i = 1; i + 1 < g.Length; i++) m.Triangle(At(g[0]), At(g[i]), At(g[i + 1]), new Vector3(side, 0, 0));
        }
        for (int i = 0; i + 1 < g.Length; i++)
        {
            if (s.Edges[i] != 'G') continue;
            var a = g[i];
            var b = g[i + 1];
            var normal = new Vector3(0, b.X - a.X, -(b.Y - a.Y));
            if (Vector3.Dot(normal, new Vector3(0, 0, (a.X + b.X) * 0.5f - centre.X)) < 0) normal = -normal;
            var lift = Vector3.Normalize(normal) * 0.01f;
            float cw = s.CabinHalfWidth * 0.9f;
            m.Quad(new Vector3(-cw, a.Y, a.X) + lift, new Vector3(cw, a.Y, a.X) + lift, new Vector3(cw, b.Y, b.X) + lift, new Vector3(-cw, b.Y, b.X) + lift, normal);
        }
        foreach (var (wheel, right) in Wheels(s)) PlainWheel(m, wheel + new Vector3(right ? 0.01f : -0.01f, 0, 0), right, s.WheelRadius, 6, null);
        return m.ToMesh(s.Name + " far");
    }

    /// <summary>The round head lamps from mid distance on: six sides.</summary>
    private static Mesh CoarseHeadLamps(CarShape s)
    {
        var m = new ModelMesh { color = Color.white };
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var lamp = MeshBuilder.Cylinder(s.LampSize, 0.05f, 6);
            m.Add(lamp, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * s.Lamp.X, s.Lamp.Y, s.Front + 0.005f));
        }
        return m.ToMesh(s.Name + " HeadLamps far");
    }
}

/// <summary>
/// Keeps a level mesh in the same material as the part it stands for (the body's paint, which the customiser
/// and an online owner's colours replace after the car is built).
/// </summary>
public sealed class SharedPaint : Behaviour
{
    public Renderer? source;
    private Renderer? own;

    protected override void Awake() => own = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (own is null || source is null) return;
        var paint = source.sharedMaterial;
        if (!ReferenceEquals(own.sharedMaterial, paint)) own.sharedMaterial = paint;
    }
}
