using Avtopark.Game.Core;
using Avtopark.Game.Garage;

namespace Avtopark.Content.Models;

/// <summary>
/// The low-poly bodies of the garage's five cars. <see cref="BuildBody"/> gives the hierarchy every car
/// template is made from:
/// <list type="bullet">
/// <item>"MainBody" (the paint) and "MainGlass" (the windows), each with its own material;</item>
/// <item>"Trim", "Interior", "HeadLights" and "TailLights" (lamps glow through their emission colour), "Shadow";</item>
/// <item>"Wheels" with the wheel roots "WheelRoot_" + side (scaled with the wheel size), each holding the wheel
/// parent "Wheel_" + side, which holds the disk and the tyre; the sides in wheel order are
/// <see cref="WheelSides"/>: wheels 0 and 1 on the right, 2 and 3 on the left;</item>
/// <item>"Brakes" with the brake assemblies "Brake_" + side, each with its "Caliper";</item>
/// <item>the points "bottom" (on the ground under the car) and "walk" (where the driver steps out, left side).</item>
/// </list>
/// The root stands on the ground, facing +Z.
/// </summary>
public static class CarModels
{
    /// <summary>The cars of the cars data file, in the car table's order.</summary>
    public static string[] CarNames => GameData.Current.cars.cars.Select(c => c.carName).ToArray();

    /// <summary>Whether a car of this name has a body model here (every car of the data file needs one).</summary>
    public static bool HasModel(string carName)
    {
        try
        {
            Shape(carName);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Wheel sides in wheel order: front right, rear right, front left, rear left.</summary>
    public static readonly string[] WheelSides = ["FR", "RR", "FL", "RL"];

    /// <summary>Metres from the camera beyond which a car's interior is not drawn.</summary>
    public const float InteriorCullDistance = 40f;

    /// <summary>Default tint of the window glass on a bare template (the customiser applies the stored glass colour).</summary>
    public static readonly Color TemplateGlass = new(0.12f, 0.16f, 0.2f, 0.42f);

    internal static CarShape Shape(string carName) => carName switch
    {
        "Lada Niva" => new CarShape
        {
            Name = carName, HalfWidth = 0.84f, CabinHalfWidth = 0.77f, Sill = 0.44f, FrontAxle = 1.1f, RearAxle = -1.1f,
            WheelRadius = 0.4f, WheelInset = 0.2f,
            Top = [new(1.86f, 0.44f), new(1.9f, 0.62f), new(1.88f, 0.98f), new(1.6f, 1.02f), new(0.95f, 1.06f), new(-1.66f, 1.08f), new(-1.76f, 1.02f), new(-1.78f, 0.44f)],
            Glasshouse = [new(0.95f, 1.06f), new(0.42f, 1.6f), new(-1.6f, 1.63f), new(-1.74f, 1.08f)],
            Edges = "GRG", Pillars = [-0.28f], SeatZ = 0.05f, RearSeatZ = -0.85f,
            RoundLamps = true, Lamp = new(0.6f, 0.82f), LampSize = 0.095f, TailLampY = 0.82f, ChromeBumpers = true,
        },
        "Gaz-23" => new CarShape
        {
            Name = carName, HalfWidth = 0.9f, CabinHalfWidth = 0.81f, Sill = 0.36f, FrontAxle = 1.3f, RearAxle = -1.4f,
            WheelRadius = 0.35f, WheelInset = 0.22f,
            Top = [new(2.32f, 0.38f), new(2.38f, 0.56f), new(2.34f, 0.84f), new(2.05f, 0.93f), new(1.2f, 0.98f), new(0.62f, 1.0f), new(-1.3f, 1.0f),
                new(-1.6f, 0.98f), new(-2.35f, 0.94f), new(-2.5f, 0.86f), new(-2.53f, 0.56f), new(-2.48f, 0.38f)],
            Glasshouse = [new(0.62f, 1.0f), new(0.12f, 1.5f), new(-0.2f, 1.6f), new(-0.8f, 1.61f), new(-1.05f, 1.52f), new(-1.32f, 1.0f)],
            Edges = "GRRRG", Pillars = [-0.38f], SeatZ = -0.05f, RearSeatZ = -0.95f,
            RoundLamps = true, Lamp = new(0.7f, 0.74f), LampSize = 0.1f, TailLampY = 0.78f, Chrome = true, BumperHeight = 0.13f,
        },
        "Lada Samara" => new CarShape
        {
            Name = carName, HalfWidth = 0.825f, CabinHalfWidth = 0.73f, Sill = 0.3f, FrontAxle = 1.3f, RearAxle = -1.16f,
            WheelRadius = 0.28f, WheelInset = 0.17f,
            Top = [new(2.0f, 0.3f), new(2.06f, 0.5f), new(2.03f, 0.65f), new(1.5f, 0.78f), new(0.85f, 0.9f), new(-1.62f, 0.98f),
                new(-1.86f, 0.98f), new(-1.98f, 0.9f), new(-2.0f, 0.56f), new(-1.96f, 0.3f)],
            Glasshouse = [new(0.85f, 0.9f), new(-0.08f, 1.38f), new(-0.92f, 1.4f), new(-1.82f, 0.99f)],
            Edges = "GRG", Pillars = [-0.6f, -1.22f], SeatZ = -0.25f, RearSeatZ = -1.05f,
            RoundLamps = false, Lamp = new(0.7f, 0.58f), LampInnerX = 0.3f, LampSize = 0.065f, TailLampY = 0.8f, BumperHeight = 0.16f,
        },
        "Izh-2125" => new CarShape
        {
            Name = carName, HalfWidth = 0.775f, CabinHalfWidth = 0.7f, Sill = 0.32f, FrontAxle = 1.25f, RearAxle = -1.15f,
            WheelRadius = 0.28f, WheelInset = 0.16f,
            Top = [new(2.05f, 0.32f), new(2.1f, 0.5f), new(2.08f, 0.74f), new(1.3f, 0.81f), new(0.8f, 0.85f), new(-1.95f, 0.88f),
                new(-2.08f, 0.82f), new(-2.12f, 0.5f), new(-2.08f, 0.32f)],
            Glasshouse = [new(0.8f, 0.85f), new(0.18f, 1.37f), new(-0.5f, 1.4f), new(-1.95f, 0.9f)],
            Edges = "GRG", Pillars = [-0.42f, -1.2f], SeatZ = -0.15f, RearSeatZ = -0.95f,
            RoundLamps = false, Lamp = new(0.66f, 0.62f), LampInnerX = 0.36f, LampSize = 0.07f, TailLampY = 0.7f, Chrome = true,
        },
        "Uaz 390995" => new CarShape
        {
            Name = carName, HalfWidth = 0.97f, CabinHalfWidth = 0.93f, Sill = 0.52f, FrontAxle = 1.1f, RearAxle = -1.2f,
            WheelRadius = 0.4f, WheelInset = 0.24f,
            Top = [new(2.02f, 0.52f), new(2.08f, 0.72f), new(2.07f, 1.12f), new(1.97f, 1.25f), new(-2.18f, 1.25f), new(-2.26f, 1.12f), new(-2.26f, 0.52f)],
            Glasshouse = [new(1.97f, 1.25f), new(1.86f, 1.88f), new(1.7f, 2.04f), new(-2.02f, 2.06f), new(-2.18f, 1.93f), new(-2.22f, 1.25f)],
            Edges = "GRRRG", Pillars = [1.32f, 0.55f, -0.3f, -1.1f, -1.8f], SeatZ = 1.35f, RearSeatZ = -0.4f,
            RoundLamps = true, Lamp = new(0.68f, 0.95f), LampSize = 0.1f, TailLampY = 0.78f, BumperHeight = 0.13f,
        },
        _ => throw new ArgumentException($"No car model named '{carName}'", nameof(carName)),
    };

    /// <summary>
    /// The body hierarchy of one car, dressed with its stock paint, disks and tyres as the customiser
    /// would set them on a fresh profile.
    /// </summary>
    public static GameObject BuildBody(string carName)
    {
        var shape = Shape(carName);
        var record = CarDataHolder.CreateCarTable()[carName];
        var root = new GameObject(carName);
        var t = root.transform;

        var body = ModelLibrary.Get("mesh:body:" + carName, () => BodyMesh(shape));
        ModelLibrary.Part("MainBody", t, body, new Material(record.bodyColor, carName + " Body") { smoothness = 0.65f, metallic = 0.25f });
        var glass = ModelLibrary.Get("mesh:glass:" + carName, () => GlassMesh(shape));
        var glassPart = ModelLibrary.Part("MainGlass", t, glass, new Material(TemplateGlass, carName + " Glass") { transparent = true, doubleSided = true, smoothness = 0.95f, glass = true });
        glassPart.GetComponent<MeshRenderer>()!.castShadows = false;
        ModelLibrary.Part("Trim", t, ModelLibrary.Get("mesh:trim:" + carName, () => TrimMesh(shape)), ModelLibrary.VertexColored);
        ModelLibrary.Part("Chrome", t, ModelLibrary.Get("mesh:chrome:" + carName, () => ChromeMesh(shape)), ModelLibrary.Chrome);
        // Seats and dashboard behind tinted glass are lost to the eye a few car lengths away.
        ModelLibrary.Part("Interior", t, ModelLibrary.Get("mesh:interior:" + carName, () => InteriorMesh(shape)), ModelLibrary.VertexColored)
            .GetComponent<MeshRenderer>()!.cullDistance = InteriorCullDistance;
        ModelLibrary.Part("HeadLights", t, ModelLibrary.Get("mesh:head:" + carName, () => HeadLampMesh(shape)),
            ModelLibrary.Lamp(new Color(0.95f, 0.95f, 0.88f), new Color(0.3f, 0.29f, 0.24f), "HeadLamp"));
        ModelLibrary.Part("TailLights", t, ModelLibrary.Get("mesh:tail:" + carName, () => TailLampMesh(shape)),
            ModelLibrary.Lamp(new Color(0.85f, 0.08f, 0.06f), new Color(0.3f, 0.02f, 0.01f), "TailLamp"));
        ModelLibrary.Shadow(t, shape.HalfWidth * 2 + 0.45f, shape.Front - shape.Rear + 0.5f).transform.localPosition =
            new Vector3(0, 0.012f, (shape.Front + shape.Rear) * 0.5f);

        BuildWheels(root, shape, record);

        var bottom = new GameObject("bottom");
        bottom.transform.SetParent(t, false);
        var walk = new GameObject("walk");
        walk.transform.SetParent(t, false);
        walk.transform.localPosition = new Vector3(-(shape.HalfWidth + 0.75f), 0, shape.SeatZ + 0.2f);
        return root;
    }

    private static void BuildWheels(GameObject root, CarShape shape, CarDataHolder record)
    {
        float rootScale = record.wheelSizeMinMax[1];
        float parentScale = record.wheelSizeInPercents[record.defaultTyreIndex] / 100f;
        float offset = 1f / 18f;
        var wheels = new GameObject("Wheels");
        wheels.transform.SetParent(root.transform, false);
        var brakes = new GameObject("Brakes");
        brakes.transform.SetParent(root.transform, false);
        var caliper = new Material(record.caliperColor, record.carName + " Caliper") { smoothness = 0.5f };
        var diskPaint = new Material(record.diskColor, record.carName + " Disk") { smoothness = 0.7f, metallic = 0.3f };

        for (int i = 0; i < WheelSides.Length; i++)
        {
            string side = WheelSides[i];
            bool right = i < 2, front = i % 2 == 0;
            var centre = new Vector3((right ? 1 : -1) * (shape.HalfWidth - shape.WheelInset), shape.WheelRadius, front ? shape.FrontAxle : shape.RearAxle);
            // The left side's disks and tyres are turned half round so their faces look outwards.
            var turn = right ? Quaternion.Identity : new Quaternion(0, 1, 0, 0);
            float d = right ? offset : -offset;

            var wheelRoot = new GameObject("WheelRoot_" + side);
            wheelRoot.transform.SetParent(wheels.transform, false);
            wheelRoot.transform.localPosition = centre;
            wheelRoot.transform.localScale = new Vector3(rootScale);
            var wheelParent = new GameObject("Wheel_" + side);
            wheelParent.transform.SetParent(wheelRoot.transform, false);
            wheelParent.transform.localScale = new Vector3(parentScale);

            var disk = WheelModels.BuildDisk(record.defaultDiskIndex);
            disk.GetComponent<MeshRenderer>()!.sharedMaterial = diskPaint;
            var tyre = WheelModels.BuildTyre(record.defaultTyreIndex);
            foreach (var part in (ReadOnlySpan<GameObject>)[disk, tyre])
            {
                part.transform.SetParent(wheelParent.transform, false);
                part.transform.localPosition = new Vector3(d, 0, 0);
                part.transform.localRotation = turn;
            }

            var brake = WheelModels.BuildBrake("Brake_" + side, caliper);
            brake.transform.SetParent(brakes.transform, false);
            brake.transform.localPosition = centre;
            brake.transform.localRotation = turn;
            brake.transform.localScale = new Vector3(rootScale);
        }
    }

    private static readonly Matrix4x4 SideToCar = new(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);

    /// <summary>An outline in the side plane (z, y) made solid across the car from x0 to x1.</summary>
    private static void Slab(ModelMesh m, IReadOnlyList<Vector2> outline, float x0, float x1)
    {
        var mesh = MeshBuilder.Extrude(outline, x1 - x0);
        m.Add(mesh, SideToCar * Matrix4x4.CreateTranslation((x0 + x1) * 0.5f, 0, 0));
    }

    private static Vector3 At(float x, Vector2 zy) => new(x, zy.Y, zy.X);

    private static Mesh BodyMesh(CarShape s)
    {
        var m = new ModelMesh();
        var outline = s.BodyOutline();
        // Below the shoulder line the sides stand a little proud of the upper body, as pressed panels do.
        Slab(m, outline, -s.HalfWidth + 0.035f, s.HalfWidth - 0.035f);
        Slab(m, Clip(outline, s.Belt - 0.12f, false), -s.HalfWidth, s.HalfWidth);

        // Roof panels, pillars and rails of the glasshouse: its openings are glass.
        float cw = s.CabinHalfWidth;
        var g = s.Glasshouse;
        for (int i = 0; i + 1 < g.Length; i++)
        {
            var a = g[i];
            var b = g[i + 1];
            foreach (float x in (ReadOnlySpan<float>)[cw, -cw])
                m.Beam(At(x, a), At(x, b), 0.07f, 0.06f, new Vector3(0, -(b.X - a.X), b.Y - a.Y));
            if (s.Edges[i] == 'R')
            {
                var along = At(0, b) - At(0, a);
                var normal = Vector3.Normalize(new Vector3(0, -(a.X - b.X), -(b.Y - a.Y)));
                if (normal.Y < 0) normal = -normal;
                m.Box(At(0, (a + b) * 0.5f) - normal * 0.02f, new Vector3(2 * cw + 0.04f, 0, 0), normal * 0.05f, along * 1.02f);
            }
        }
        foreach (float z in s.Pillars)
        {
            float top = s.RoofAt(z);
            foreach (float x in (ReadOnlySpan<float>)[cw, -cw])
                m.Beam(new Vector3(x, s.Belt, z), new Vector3(x, top, z), 0.09f, 0.06f, Vector3.UnitZ);
        }
        // The belt line where the glasshouse meets the body.
        foreach (float x in (ReadOnlySpan<float>)[cw, -cw])
            m.Beam(At(x, g[0]), At(x, g[^1]), 0.06f, 0.07f, Vector3.UnitY);
        return m.ToMesh(s.Name + " Body");
    }

    /// <summary>The part of a polygon above (or below) a horizontal line.</summary>
    private static List<Vector2> Clip(List<Vector2> polygon, float y, bool above)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            bool ina = (a.Y >= y) == above, inb = (b.Y >= y) == above;
            if (ina) result.Add(a);
            if (ina != inb) result.Add(Vector2.Lerp(a, b, (y - a.Y) / (b.Y - a.Y)));
        }
        return result;
    }

    private static Mesh GlassMesh(CarShape s)
    {
        var m = new ModelMesh();
        float cw = s.CabinHalfWidth;
        var g = s.Glasshouse;
        foreach (float x in (ReadOnlySpan<float>)[cw - 0.005f, -cw + 0.005f])
            Slab(m, g, x - 0.006f, x + 0.006f);
        for (int i = 0; i + 1 < g.Length; i++)
        {
            if (s.Edges[i] != 'G') continue;
            var a = g[i];
            var b = g[i + 1];
            var along = At(0, b) - At(0, a);
            var normal = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitX));
            m.Box(At(0, (a + b) * 0.5f), new Vector3(2 * cw, 0, 0), normal * 0.012f, along);
        }
        return m.ToMesh(s.Name + " Glass");
    }

    private static Mesh TrimMesh(CarShape s)
    {
        var m = new ModelMesh();
        var bright = s.Chrome ? new Color(0.86f, 0.87f, 0.9f) : new Color(0.13f, 0.13f, 0.14f);
        float w = s.HalfWidth + 0.03f, by = s.Sill + 0.12f, bh = s.BumperHeight;

        if (!s.Chrome && !s.ChromeBumpers)
        {
            m.color = bright;
            m.Box(new Vector3(0, by, s.Front + 0.05f), new Vector3(2 * w, 0, 0), new Vector3(0, bh, 0), new Vector3(0, 0, 0.12f));
            m.Box(new Vector3(0, by, s.Rear - 0.05f), new Vector3(2 * w, 0, 0), new Vector3(0, bh, 0), new Vector3(0, 0, 0.12f));
        }

        // Grille between the lamps (its chrome frame belongs to the chrome part).
        var (gx, gy, gh) = Grille(s);
        if (!s.Chrome)
        {
            m.color = bright;
            m.Box(new Vector3(0, gy, s.Front + 0.015f), new Vector3(2 * gx + 0.04f, 0, 0), new Vector3(0, gh + 0.04f, 0), new Vector3(0, 0, 0.03f));
        }
        m.color = new Color(0.05f, 0.05f, 0.06f);
        int bars = s.Chrome ? 9 : 4;
        for (int i = 0; i < bars; i++)
        {
            float y = gy - gh * 0.5f + gh * (i + 0.5f) / bars;
            m.Box(new Vector3(0, y, s.Front + 0.032f), new Vector3(2 * gx, 0, 0), new Vector3(0, gh / bars * 0.55f, 0), new Vector3(0, 0, 0.01f));
        }

        // Number plates front and back.
        m.color = new Color(0.95f, 0.95f, 0.93f);
        m.Box(new Vector3(0, by, s.Front + 0.115f), new Vector3(0.52f, 0, 0), new Vector3(0, 0.11f, 0), new Vector3(0, 0, 0.01f));
        m.Box(new Vector3(0, s.TailLampY - 0.12f, s.Rear - 0.01f), new Vector3(0.52f, 0, 0), new Vector3(0, 0.11f, 0), new Vector3(0, 0, 0.02f));

        // Door mirrors at the foot of the windscreen.
        m.color = new Color(0.13f, 0.13f, 0.14f);
        var foot = s.Glasshouse[0];
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            m.Beam(new Vector3(side * s.CabinHalfWidth, s.Belt + 0.02f, foot.X - 0.2f), new Vector3(side * (s.HalfWidth + 0.1f), s.Belt + 0.08f, foot.X - 0.22f), 0.03f, 0.03f, Vector3.UnitY);
            m.Box(new Vector3(side * (s.HalfWidth + 0.12f), s.Belt + 0.11f, foot.X - 0.22f), new Vector3(0.05f, 0, 0), new Vector3(0, 0.09f, 0), new Vector3(0, 0, 0.13f));
        }

        // Dark inner arches so the wheels never show the sky through the body.
        m.color = new Color(0.04f, 0.04f, 0.045f);
        foreach (float axle in (ReadOnlySpan<float>)[s.FrontAxle, s.RearAxle])
            m.Box(new Vector3(0, s.WheelRadius + s.ArchRadius * 0.45f, axle), new Vector3(2 * (s.HalfWidth - s.WheelInset - 0.17f), 0, 0), new Vector3(0, s.ArchRadius * 0.9f, 0), new Vector3(0, 0, s.ArchRadius * 1.9f));
        return m.ToMesh(s.Name + " Trim");
    }

    private static (float halfWidth, float y, float height) Grille(CarShape s) =>
        (s.RoundLamps ? s.Lamp.X - s.LampSize - 0.05f : s.LampInnerX - 0.02f, s.Lamp.Y, s.RoundLamps ? s.LampSize * 2.2f : s.LampSize * 2f);

    /// <summary>
    /// The bright metal of the older cars: bumpers with over-riders, the grille frame, the strips along the
    /// flanks, the window surrounds and rings round the round lamps. A car without any has an empty part.
    /// </summary>
    private static Mesh ChromeMesh(CarShape s)
    {
        var m = new ModelMesh { color = Color.white };
        float w = s.HalfWidth + 0.03f, by = s.Sill + 0.12f, bh = s.BumperHeight;
        if (s.Chrome || s.ChromeBumpers)
        {
            foreach (var (z, dir) in (ReadOnlySpan<(float, float)>)[(s.Front + 0.05f, 1f), (s.Rear - 0.05f, -1f)])
            {
                m.Box(new Vector3(0, by, z), new Vector3(2 * w, 0, 0), new Vector3(0, bh, 0), new Vector3(0, 0, 0.12f));
                // The bumper's ends wrap round the corners.
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                    m.Box(new Vector3(side * (w - 0.02f), by, z - dir * 0.13f), new Vector3(0.06f, 0, 0), new Vector3(0, bh, 0), new Vector3(0, 0, 0.2f));
                if (s.Chrome)
                {
                    foreach (float x in (ReadOnlySpan<float>)[0.42f, -0.42f])
                        m.Box(new Vector3(x, by + bh * 0.5f, z + dir * 0.04f), new Vector3(0.07f, 0, 0), new Vector3(0, bh * 2f, 0), new Vector3(0, 0, 0.1f));
                }
            }
        }
        if (s.Chrome)
        {
            var (gx, gy, gh) = Grille(s);
            m.Box(new Vector3(0, gy, s.Front + 0.015f), new Vector3(2 * gx + 0.06f, 0, 0), new Vector3(0, gh + 0.06f, 0), new Vector3(0, 0, 0.03f));
            foreach (float x in (ReadOnlySpan<float>)[s.HalfWidth + 0.006f, -s.HalfWidth - 0.006f])
            {
                // A strip along each flank at the height of the lamps, and the sill trim.
                m.Box(new Vector3(x, s.Lamp.Y - 0.05f, (s.Front + s.Rear) * 0.5f), new Vector3(0.014f, 0, 0), new Vector3(0, 0.03f, 0), new Vector3(0, 0, (s.Front - s.Rear) * 0.8f));
                m.Box(new Vector3(x, s.Sill + 0.03f, (s.FrontAxle + s.RearAxle) * 0.5f), new Vector3(0.014f, 0, 0), new Vector3(0, 0.025f, 0), new Vector3(0, 0, (s.FrontAxle - s.RearAxle) - 2 * s.ArchRadius - 0.1f));
            }
            // Window surrounds: a bright frame along the glasshouse on both sides.
            var g = s.Glasshouse;
            foreach (float x in (ReadOnlySpan<float>)[s.CabinHalfWidth + 0.012f, -s.CabinHalfWidth - 0.012f])
                for (int i = 0; i + 1 < g.Length; i++)
                    m.Beam(At(x, g[i]) + new Vector3(0, -0.035f, 0), At(x, g[i + 1]) + new Vector3(0, -0.035f, 0), 0.02f, 0.02f, Vector3.UnitX);
        }
        if (s.RoundLamps && (s.Chrome || s.ChromeBumpers))
        {
            var ring = new ModelMesh { color = Color.white };
            ring.Lathe([new Vector2(-0.02f, s.LampSize), new Vector2(0.02f, s.LampSize), new Vector2(0.02f, s.LampSize + 0.025f), new Vector2(-0.02f, s.LampSize + 0.025f)], 16, true);
            var rim = ring.ToMesh("LampRim");
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                m.Add(rim, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * s.Lamp.X, s.Lamp.Y, s.Front + 0.02f));
        }
        return m.ToMesh(s.Name + " Chrome");
    }

    private static Mesh InteriorMesh(CarShape s)
    {
        var m = new ModelMesh();
        float belt = s.Belt, cw = s.CabinHalfWidth;
        // Upholstery light enough to make out behind the tinted glass.
        var seat = s.Name switch
        {
            "Gaz-23" => new Color(0.55f, 0.42f, 0.3f),
            "Uaz 390995" => new Color(0.33f, 0.3f, 0.26f),
            _ => new Color(0.42f, 0.36f, 0.32f),
        };
        m.color = seat;
        foreach (float x in (ReadOnlySpan<float>)[0.36f, -0.36f])
        {
            m.Box(new Vector3(x, belt + 0.12f, s.SeatZ - 0.02f), new Vector3(0.44f, 0, 0), new Vector3(0, 0.5f, 0.05f), new Vector3(0, -0.03f, 0.1f));
            m.Box(new Vector3(x, belt + 0.44f, s.SeatZ - 0.05f), new Vector3(0.24f, 0, 0), new Vector3(0, 0.14f, 0), new Vector3(0, 0, 0.09f));
        }
        if (s.RearSeatZ is { } rear)
            m.Box(new Vector3(0, belt + 0.08f, rear), new Vector3(2 * cw - 0.2f, 0, 0), new Vector3(0, 0.42f, 0.05f), new Vector3(0, -0.03f, 0.1f));

        // Dashboard under the windscreen and the steering wheel before the left seat.
        var foot = s.Glasshouse[0];
        m.color = new Color(0.12f, 0.12f, 0.13f);
        m.Box(new Vector3(0, belt + 0.03f, foot.X - 0.22f), new Vector3(2 * cw - 0.04f, 0, 0), new Vector3(0, 0.12f, 0), new Vector3(0, 0, 0.36f));
        m.color = new Color(0.06f, 0.06f, 0.06f);
        var ring = new ModelMesh { color = m.color };
        ring.Lathe([new Vector2(-0.015f, 0.17f), new Vector2(0.015f, 0.17f), new Vector2(0.015f, 0.2f), new Vector2(-0.015f, 0.2f)], 14, true);
        var wheel = ring.ToMesh("SteeringWheel");
        var place = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateTranslation(-0.36f, belt + 0.16f, s.SeatZ + 0.42f);
        m.Add(wheel, place);
        return m.ToMesh(s.Name + " Interior");
    }

    private static Mesh HeadLampMesh(CarShape s)
    {
        var m = new ModelMesh();
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            if (s.RoundLamps)
            {
                var lamp = MeshBuilder.Cylinder(s.LampSize, 0.05f, 14);
                m.Add(lamp, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * s.Lamp.X, s.Lamp.Y, s.Front + 0.005f));
            }
            else
            {
                float x0 = s.LampInnerX, x1 = s.Lamp.X + 0.06f;
                m.Box(new Vector3(side * (x0 + x1) * 0.5f, s.Lamp.Y, s.Front + 0.005f), new Vector3(x1 - x0, 0, 0), new Vector3(0, s.LampSize * 2, 0), new Vector3(0, 0, 0.05f));
            }
        }
        return m.ToMesh(s.Name + " HeadLamps");
    }

    private static Mesh TailLampMesh(CarShape s)
    {
        var m = new ModelMesh();
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            float x = side * (s.HalfWidth - 0.16f);
            m.Box(new Vector3(x, s.TailLampY, s.Rear - 0.005f), new Vector3(0.24f, 0, 0), new Vector3(0, 0.13f, 0), new Vector3(0, 0, 0.05f));
        }
        return m.ToMesh(s.Name + " TailLamps");
    }

    /// <summary>The garage's picture of a car: its side in stock paint with dark glass and its wheels.</summary>
    public static Sprite Icon(string carName)
    {
        var s = Shape(carName);
        var paint = CarDataHolder.CreateCarTable()[carName].bodyColor;
        var body = s.BodyOutline();
        var glass = s.Glasshouse;
        float length = s.Front - s.Rear + 0.3f, height = s.Height + 0.1f;
        float scale = MathF.Max(length / 256f, height / 128f);
        float midZ = (s.Front + s.Rear) * 0.5f;
        var tex = IconPainter.Paint(256, 128, carName, (u, v) =>
        {
            // Seen from the left: the front is on the left of the picture.
            var p = new Vector2(midZ - (u - 0.5f) * 256f * scale, v * 128f * scale - 0.02f);
            foreach (float axle in (ReadOnlySpan<float>)[s.FrontAxle, s.RearAxle])
            {
                float d = Vector2.Distance(p, new Vector2(axle, s.WheelRadius));
                if (d < s.WheelRadius * 0.55f) return new Color(0.7f, 0.72f, 0.75f);
                if (d < s.WheelRadius) return new Color(0.08f, 0.08f, 0.09f);
            }
            float light = 0.75f + 0.4f * p.Y / height;
            var lit = new Color(MathF.Min(1, paint.r * light + 0.08f * p.Y / height), MathF.Min(1, paint.g * light + 0.08f * p.Y / height), MathF.Min(1, paint.b * light + 0.08f * p.Y / height));
            if (IconPainter.Inside(body, p)) return lit;
            if (IconPainter.Inside(glass, p))
            {
                foreach (float z in s.Pillars)
                    if (MathF.Abs(p.X - z) < 0.045f) return lit;
                return new Color(0.16f, 0.22f, 0.3f);
            }
            return Color.clear;
        });
        return new Sprite(tex, carName);
    }
}
