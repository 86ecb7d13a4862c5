/*
 * Assembles the static garage set out of simple meshes when GarageHubScene calls Build. Build sets
 * the scene's light, fog and reflections, then creates a Hall root at the origin and passes it to
 * the private builders, so a position given relative to the hall is also its world position. Solid
 * turns a mesh into an object with one shared material and no collider; builders that need a glow
 * swap the material afterwards, and those that need physics add box colliders themselves.
 * GarageHubScene reads the public platform and circle values to place the car, driver and camera,
 * and makes its page markers through Solid.
 */
namespace Avtopark.Content.Scenes.Garage;

/// <summary>
/// The garage hall the hub stands in: a lit concrete hall with a turntable platform for the car on
/// display, tool shelves, tyre stacks, a workbench, a poster, hanging lamps, the glowing circles beside
/// the car where the driver switches cars, and the markers that open the tuning pages.
/// </summary>
internal static class GarageHall
{
    /// <summary>
    /// Width runs along x and depth along z, both centred on the origin, so the side walls stand at
    /// x = -11 and 11 and the back wall at z = 10. Shelves, tyres and workbench use fixed
    /// coordinates and do not follow a change here.
    /// </summary>
    public const float HallWidth = 22f;
    public const float HallDepth = 20f;
    public const float HallHeight = 7f;

    /// <summary>Where the car on display stands, turned a little towards the entrance.</summary>
    public static readonly Vector3 PlatformCentre = new(0f, 0f, 2f);
    public const float PlatformRadius = 3.4f;
    /// <summary>
    /// GarageHubScene lifts the car's spawn point by this height, so mesh, collider and car stay
    /// level when it changes.
    /// </summary>
    public const float PlatformHeight = 0.16f;

    /// <summary>Circles beside the car, where the switching arrows appear.</summary>
    public static readonly Vector3[] CirclePositions = [new(-4.6f, 0f, 0.6f), new(4.6f, 0f, 0.6f)];

    private static readonly Color Concrete = new(0.42f, 0.42f, 0.44f);
    private static readonly Color Wall = new(0.55f, 0.53f, 0.5f);
    private static readonly Color WallBand = new(0.2f, 0.3f, 0.42f);
    private static readonly Color Steel = new(0.3f, 0.32f, 0.35f);
    private static readonly Color Rubber = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Wood = new(0.52f, 0.36f, 0.2f);

    /// <summary>
    /// Needs a fresh scene, since nothing here looks for an earlier hall before adding objects.
    /// </summary>
    public static void Build(Scene scene)
    {
        var rs = scene.renderSettings;
        rs.skybox = new SkyMaterial(new Color(0.1f, 0.12f, 0.16f), new Color(0.24f, 0.24f, 0.26f), new Color(0.1f, 0.1f, 0.1f), "garage dusk");
        rs.ambientLight = new Color(0.5f, 0.48f, 0.46f);
        rs.fog = true;
        rs.fogColor = new Color(0.16f, 0.16f, 0.18f);
        // The floor's diagonal is about 29.7, so fog starts just beyond the longest distance
        // across it.
        rs.fogStartDistance = 30f;
        rs.fogEndDistance = 80f;

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.9f, 0.78f);
        sun.intensity = 0.75f;
        sun.shadows = LightShadows.Hard;
        sunObject.transform.rotation = Quaternion.Euler(55f, -35f, 0f);
        // Names this light as the scene's sun in the render settings, in addition to its being a
        // directional light.
        rs.sun = sun;

        // Paint and chrome mirror the hall's light walls and ceiling lamps, not the dark sky outside.
        var walls = new Texture2D(1, 1, "garage surroundings");
        // One pixel is enough because the surroundings are a single even colour; Apply must follow
        // SetPixel for the change to reach the texture used for rendering.
        walls.SetPixel(0, 0, new Color(0.8f, 0.77f, 0.72f));
        walls.Apply();
        var probe = new GameObject("HallReflections").AddComponent<ReflectionProbe>();
        probe.customBakedTexture = walls;
        // Far larger than the 22 by 7 by 20 hall, so the car stays inside the probe's box wherever
        // it stands in the hall.
        probe.size = new Vector3(80f, 30f, 80f);
        probe.intensity = 1.2f;

        var hall = new GameObject("Hall").transform;
        Solid("Floor", MeshBuilder.Plane(HallWidth, HallDepth, 11, 10, Concrete), new Vector3(0f, 0f, 0f), hall);
        // Painted lines mark the bays on the concrete.
        foreach (float x in new[] { -6.5f, 6.5f })
            Solid("BayLine", MeshBuilder.Box(new Vector3(0.12f, 0.01f, 12f), new Color(0.9f, 0.75f, 0.2f)), new Vector3(x, 0.005f, 1f), hall);
        Solid("BackWall", MeshBuilder.Box(new Vector3(HallWidth, HallHeight, 0.3f), Wall), new Vector3(0f, HallHeight / 2f, HallDepth / 2f), hall);
        // The wall is 0.3 thick, so its inner face is at z = 9.85. The band spans 9.805 to 9.855:
        // its front stands clear of the wall and its back sinks in slightly, which avoids
        // flickering between coplanar faces. The side bands use the same 0.17 offset.
        Solid("BackWallBand", MeshBuilder.Box(new Vector3(HallWidth, 1.2f, 0.05f), WallBand), new Vector3(0f, 0.6f, HallDepth / 2f - 0.17f), hall);
        Solid("LeftWall", MeshBuilder.Box(new Vector3(0.3f, HallHeight, HallDepth), Wall), new Vector3(-HallWidth / 2f, HallHeight / 2f, 0f), hall);
        Solid("RightWall", MeshBuilder.Box(new Vector3(0.3f, HallHeight, HallDepth), Wall), new Vector3(HallWidth / 2f, HallHeight / 2f, 0f), hall);
        Solid("LeftWallBand", MeshBuilder.Box(new Vector3(0.05f, 1.2f, HallDepth), WallBand), new Vector3(-HallWidth / 2f + 0.17f, 0.6f, 0f), hall);
        Solid("RightWallBand", MeshBuilder.Box(new Vector3(0.05f, 1.2f, HallDepth), WallBand), new Vector3(HallWidth / 2f - 0.17f, 0.6f, 0f), hall);
        for (int i = 0; i < 4; i++)
            Solid("RoofBeam", MeshBuilder.Box(new Vector3(HallWidth, 0.35f, 0.3f), Steel), new Vector3(0f, HallHeight - 0.2f, -6f + i * 5f), hall);

        BuildPlatform(hall);
        BuildShelf(hall, new Vector3(-9.6f, 0f, 6.5f), 90f);
        BuildShelf(hall, new Vector3(-9.6f, 0f, 2.5f), 90f);
        BuildTyreStack(hall, new Vector3(8.8f, 0f, 7.6f), 4);
        BuildTyreStack(hall, new Vector3(9.3f, 0f, 6.2f), 3);
        BuildTyreStack(hall, new Vector3(8.4f, 0f, 5.0f), 2);
        BuildWorkbench(hall, new Vector3(4.5f, 0f, 9.2f));
        BuildPoster(hall, new Vector3(-3.5f, 3.2f, HallDepth / 2f - 0.16f));
        BuildDoor(hall);
        BuildLamp(hall, new Vector3(0f, 6.2f, 2f), 2.2f);
        BuildLamp(hall, new Vector3(-6f, 6.2f, 6f), 1.3f);
        BuildLamp(hall, new Vector3(6f, 6.2f, 6f), 1.3f);
        BuildLamp(hall, new Vector3(0f, 6.2f, -5f), 1.1f);
        for (int i = 0; i < CirclePositions.Length; i++) BuildCircle(hall, CirclePositions[i], i);
        BuildColliders(hall);
    }

    /// <summary>
    /// Builds the visible disc, a slightly wider glowing rim at its foot, and a separate collider
    /// whose top matches the disc's.
    /// </summary>
    private static void BuildPlatform(Transform hall)
    {
        Solid("Platform", MeshBuilder.Cylinder(PlatformRadius, PlatformHeight, 40, new Color(0.24f, 0.25f, 0.28f)),
            PlatformCentre + new Vector3(0f, PlatformHeight / 2f, 0f), hall);
        var rim = Solid("PlatformRim", MeshBuilder.Cylinder(PlatformRadius + 0.08f, 0.05f, 40, Color.white), PlatformCentre + new Vector3(0f, 0.03f, 0f), hall);
        // The rim's mesh is white so that this material alone gives the colour. Assigning a new
        // material leaves the shared matte one untouched.
        rim.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(1f, 0.42f, 0.07f), "platform rim") { emissionColor = new Color(0.7f, 0.25f, 0.03f) };
        var collider = new GameObject("PlatformCollider");
        collider.transform.SetParent(hall, false);
        collider.transform.localPosition = PlatformCentre + new Vector3(0f, PlatformHeight / 2f, 0f);
        // A square stands in for the round disc: its side is 3.4 * 1.6 = 5.44, so the edges lie
        // 2.72 from the centre and the corners about 3.85.
        collider.AddComponent<BoxCollider>().size = new Vector3(PlatformRadius * 1.6f, PlatformHeight, PlatformRadius * 1.6f);
    }

    /// <summary>
    /// Parts are laid out along the shelf's own x axis; the yaw of 90 that Build passes turns that
    /// length along the left wall.
    /// </summary>
    private static void BuildShelf(Transform hall, Vector3 at, float yaw)
    {
        var shelf = new GameObject("ToolShelf").transform;
        shelf.SetParent(hall, false);
        shelf.localPosition = at;
        shelf.localRotation = Quaternion.Euler(0f, yaw, 0f);
        foreach (float x in new[] { -1.4f, 1.4f })
            Solid("Post", MeshBuilder.Box(new Vector3(0.08f, 2.6f, 0.6f), Steel), new Vector3(x, 1.3f, 0f), shelf);
        Color[] boxes = [new(0.8f, 0.2f, 0.15f), new(0.2f, 0.45f, 0.75f), new(0.85f, 0.65f, 0.15f), new(0.3f, 0.55f, 0.3f)];
        for (int level = 0; level < 4; level++)
        {
            // Boards sit at 0.3, 1.05, 1.8 and 2.55, the last just below the top of the 2.6 high
            // posts.
            float y = 0.3f + level * 0.75f;
            Solid("Board", MeshBuilder.Box(new Vector3(2.9f, 0.05f, 0.62f), Wood), new Vector3(0f, y, 0f), shelf);
            for (int b = 0; b < 3; b++)
            {
                // The remainders vary the boxes in a fixed pattern, so the hall looks the same on
                // each build. For level 1 and b = 2 the sum is 3, giving width 0.65, height 0.3
                // and the fourth colour. The widest box, 0.65, still fits the 0.9 spacing.
                var size = new Vector3(0.45f + (b + level) % 2 * 0.2f, 0.3f + (level + b) % 3 * 0.08f, 0.42f);
                // Half the box's height plus 0.03 puts its underside just above the board, whose
                // top is 0.025 over y.
                Solid("Box", MeshBuilder.Box(size, boxes[(b + level) % boxes.Length]), new Vector3(-0.9f + b * 0.9f, y + size.Y / 2f + 0.03f, 0f), shelf);
            }
        }
    }

    private static void BuildTyreStack(Transform hall, Vector3 at, int count)
    {
        // Both meshes are made once and shared by the whole stack.
        var tyre = MeshBuilder.Cylinder(0.36f, 0.24f, 16, Rubber);
        var rim = MeshBuilder.Cylinder(0.2f, 0.25f, 12, new Color(0.6f, 0.62f, 0.65f));
        for (int i = 0; i < count; i++)
        {
            // Tyres are 0.24 high but stacked every 0.25, leaving a thin visible gap; the 0.25
            // high rims fill it. The first centre, 0.12, rests the bottom tyre on the floor.
            var p = at + new Vector3(0f, 0.12f + i * 0.25f, 0f);
            Solid("Tyre", tyre, p, hall);
            Solid("TyreRim", rim, p, hall);
        }
    }

    private static void BuildWorkbench(Transform hall, Vector3 at)
    {
        var bench = new GameObject("Workbench").transform;
        bench.SetParent(hall, false);
        bench.localPosition = at;
        // The top spans 0.9 to 1.0, so it rests on the 0.9 high legs and tools stand at about 1.0.
        Solid("Top", MeshBuilder.Box(new Vector3(3f, 0.1f, 1f), Wood), new Vector3(0f, 0.95f, 0f), bench);
        foreach (var (x, z) in new[] { (-1.4f, -0.4f), (1.4f, -0.4f), (-1.4f, 0.4f), (1.4f, 0.4f) })
            Solid("Leg", MeshBuilder.Box(new Vector3(0.08f, 0.9f, 0.08f), Steel), new Vector3(x, 0.45f, z), bench);
        Solid("Toolbox", MeshBuilder.Box(new Vector3(0.7f, 0.35f, 0.4f), new Color(0.8f, 0.12f, 0.1f)), new Vector3(-0.8f, 1.18f, 0f), bench);
        Solid("Vice", MeshBuilder.Box(new Vector3(0.3f, 0.25f, 0.3f), new Color(0.2f, 0.35f, 0.55f)), new Vector3(0.9f, 1.12f, -0.2f), bench);
        Solid("Pegboard", MeshBuilder.Box(new Vector3(3f, 1.4f, 0.05f), new Color(0.62f, 0.5f, 0.36f)), new Vector3(0f, 2.1f, 0.48f), bench);
        // Tool lengths repeat as 0.5, 0.4 and 0.3, and their backs sink 0.005 into the pegboard so
        // they look attached.
        for (int i = 0; i < 6; i++)
            Solid("Tool", MeshBuilder.Box(new Vector3(0.06f, 0.5f - i % 3 * 0.1f, 0.04f), new Color(0.7f, 0.72f, 0.75f)), new Vector3(-1.1f + i * 0.45f, 2.1f, 0.44f), bench);
    }

    /// <summary>
    /// Expects the position of the paper's centre. Build's 0.16 offset puts the back of the 0.02
    /// thick paper flush with the wall's inner face.
    /// </summary>
    private static void BuildPoster(Transform hall, Vector3 at)
    {
        var poster = new GameObject("Poster").transform;
        poster.SetParent(hall, false);
        poster.localPosition = at;
        Solid("Paper", MeshBuilder.Box(new Vector3(2.4f, 1.6f, 0.02f), new Color(0.95f, 0.92f, 0.84f)), Vector3.Zero, poster);
        // The printed shapes are thicker than the paper and shifted towards the room, so their
        // fronts stand 0.015 before it and are not hidden.
        Solid("Stripe", MeshBuilder.Box(new Vector3(2.4f, 0.35f, 0.03f), new Color(0.85f, 0.15f, 0.12f)), new Vector3(0f, 0.5f, -0.01f), poster);
        Solid("CarSilhouette", MeshBuilder.Box(new Vector3(1.4f, 0.3f, 0.03f), new Color(0.15f, 0.15f, 0.18f)), new Vector3(0f, -0.2f, -0.01f), poster);
        Solid("CarRoof", MeshBuilder.Box(new Vector3(0.7f, 0.22f, 0.03f), new Color(0.15f, 0.15f, 0.18f)), new Vector3(-0.1f, 0.05f, -0.01f), poster);
    }

    private static void BuildDoor(Transform hall)
    {
        // The roller door on the right wall, with its warning stripes.
        Solid("RollerDoor", MeshBuilder.Box(new Vector3(0.06f, 4.2f, 5f), new Color(0.62f, 0.64f, 0.66f)), new Vector3(HallWidth / 2f - 0.2f, 2.1f, 4f), hall);
        // Ribs run from 0.4 to 3.9 up the 4.2 high door and stand 0.04 out from its face towards
        // the room.
        for (int i = 0; i < 8; i++)
            Solid("DoorRib", MeshBuilder.Box(new Vector3(0.08f, 0.05f, 5f), Steel), new Vector3(HallWidth / 2f - 0.23f, 0.4f + i * 0.5f, 4f), hall);
    }

    /// <summary>
    /// The position is the centre of the shade; the cable's length is worked out from it, so it
    /// must lie below HallHeight. At y = 6.2 the cable is 0.8 long and ends at the ceiling.
    /// </summary>
    private static void BuildLamp(Transform hall, Vector3 at, float intensity)
    {
        var lamp = new GameObject("CeilingLamp").transform;
        lamp.SetParent(hall, false);
        lamp.localPosition = at;
        Solid("Cable", MeshBuilder.Box(new Vector3(0.03f, HallHeight - at.Y, 0.03f), Rubber), new Vector3(0f, (HallHeight - at.Y) / 2f, 0f), lamp);
        Solid("Shade", MeshBuilder.Cylinder(0.5f, 0.22f, 16, Steel), Vector3.Zero, lamp);
        var bulb = Solid("Bulb", MeshBuilder.Box(new Vector3(1.2f, 0.06f, 0.22f), Color.white), new Vector3(0f, -0.13f, 0f), lamp);
        // Unlit keeps the tube bright although its own light sits below it and does not reach it
        // as a lamp would.
        bulb.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(1f, 0.96f, 0.86f), "lamp tube") { emissionColor = new Color(1f, 0.93f, 0.8f), unlit = true };
        var light = new GameObject("LampLight");
        light.transform.SetParent(lamp, false);
        // Hangs the light source below shade and tube, so that it starts clear of their meshes.
        light.transform.localPosition = new Vector3(0f, -0.4f, 0f);
        var l = light.AddComponent<Light>();
        l.type = LightType.Point;
        l.range = 13f;
        l.intensity = intensity;
        l.color = new Color(1f, 0.93f, 0.82f);
    }

    private static void BuildCircle(Transform hall, Vector3 at, int index)
    {
        // The layer is set on the object that carries the trigger, not on the ring; the index in
        // the name follows the order of CirclePositions.
        var circle = new GameObject("ChangeCarCircle" + index) { layer = Game.Garage.GaragePlayerScript.CircleLayer };
        circle.transform.SetParent(hall, false);
        circle.transform.localPosition = at;
        var ring = Solid("Ring", MeshBuilder.Cylinder(0.9f, 0.02f, 32, Color.white), new Vector3(0f, 0.012f, 0f), circle.transform);
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.27f, 0.51f, 0.71f, 0.7f), "circle glow")
        {
            emissionColor = new Color(0.15f, 0.35f, 0.55f),
            transparent = true,
        };
        var trigger = circle.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1.8f, 2f, 1.8f);
        // Raises the 2 high box by half its height so it reaches from the floor to y = 2 around a
        // driver standing in the ring. As a trigger it detects him without blocking his way.
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.isTrigger = true;
    }

    private static void BuildColliders(Transform hall)
    {
        var floor = new GameObject("FloorCollider");
        floor.transform.SetParent(hall, false);
        // Half the collider's thickness below zero, which puts its top exactly at the visible
        // floor.
        floor.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(HallWidth, 1f, HallDepth);
    }

    /// <summary>
    /// With a null parent the local position is a world position, as for GarageHubScene's markers,
    /// which are moved afterwards. The object gets no collider, so callers add one where it is
    /// needed.
    /// </summary>
    public static GameObject Solid(string name, Mesh mesh, Vector3 localPosition, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = VertexColoured;
        return go;
    }

    /// <summary>
    /// Shared by the pieces Solid makes in the same context. Give a piece its own material to
    /// recolour it; editing this one would change the others too.
    /// </summary>
    private static Material VertexColoured => ContextLocal<MaterialHolder>.Get(() => new MaterialHolder()).material;

    private sealed class MaterialHolder
    {
        /// <summary>
        /// White, so the colours built into the meshes show unchanged.
        /// </summary>
        public readonly Material material = new(Color.white, "garage matte");
    }
}
