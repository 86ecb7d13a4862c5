/*
 * Lays out the arena map around the origin, working from half the arena size. Build sets the
 * terrain, paves the floor, then adds walls, obstacles, spawn markers, road spots and waypoints to
 * the map context, and finishes with the outer terrain, trees and spawn platforms. PlaceStarts is
 * a separate step that moves existing start objects onto those platforms. Both the platforms and
 * the starts take their positions from StartPlaces, so a change there moves them together. Results
 * go into the context and the layout extras; nothing is returned.
 */
namespace Avtopark.Content.Maps;

/// <summary>
/// The arena: a walled concrete floor with containers, blocks, pillars and kickers, stands outside the
/// walls and floodlights over them. Six start places sit on raised spawn platforms along two walls,
/// facing the middle; the robot starts from points near the middle.
/// </summary>
internal static class ArenaBuilder
{
    /// <summary>
    /// Height of the platforms' upper face; the slab's centre and the start positions are both
    /// derived from it, so cars stay on top when it changes.
    /// </summary>
    private const float PlatformTop = 3f;

    public static void Build(MapContext ctx, LayoutExtras extras)
    {
        float s = ctx.p.arenaSize, h = s * 0.5f;
        ctx.terrain = new MapTerrain(ctx.p, ctx.rng, -h, -h, h, h);
        RoadBuilder.Block(ctx, -h, -h, h, h, ctx.theme.road, ctx.theme.kerb);
        // Painted rings on the floor.
        for (int k = 0; k < 48; k++)
        {
            float a0 = k * MathF.Tau / 48, a1 = (k + 1) * MathF.Tau / 48;
            foreach (float r in new[] { h * 0.3f, h * 0.62f })
            {
                // The extra 0.02 keeps the paint just above the paving, so the two surfaces don't
                // flicker into each other.
                Vector3 P(float a, float rr) => new(MathF.Cos(a) * rr, MapContext.PavementLift + 0.02f, MathF.Sin(a) * rr);
                ctx.batch.Quad(ctx.materials.solid, false, P(a0, r), P(a0, r + 0.5f), P(a1, r + 0.5f), P(a1, r), Vector3.UnitY, ctx.theme.roadMark);
            }
        }

        var wall = new Color(0.55f, 0.56f, 0.58f);
        const float wallH = 4f;
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            var rot = Quaternion.Euler(0, yaw, 0);
            // Each side is the +Z wall turned by the yaw. Its centre is half a metre beyond h, so
            // the 1 m thick wall has its inner face exactly on the floor's edge, and the 2 m of
            // extra length closes the corners.
            var c = Vector3.Transform(new Vector3(0, wallH * 0.5f, h + 0.5f), rot);
            ctx.batch.Box(ctx.materials.solid, false, c, new Vector3(s + 2f, wallH, 1f), yaw, wall);
            ctx.Collider("Wall", ctx.Group(MapNames.Buildings), c, new Vector3(s + 2f, wallH, 1f), yaw);
            for (int row = 0; row < 5; row++)
            {
                // Each row of the stands is 1.1 m higher and 2 m further back than the one before:
                // centres run from 1.2 m up at h + 3 to 5.6 m up at h + 11. They are drawn without
                // a collider.
                var step = Vector3.Transform(new Vector3(0, 1.2f + row * 1.1f, h + 3f + row * 2f), rot);
                ctx.batch.Box(ctx.materials.solid, false, step, new Vector3(s + 10f, 1.1f + row * 0.05f, 2f), yaw, ctx.Vary(row % 2 == 0 ? new Color(0.3f, 0.42f, 0.62f) : new Color(0.75f, 0.76f, 0.78f), 0.03f));
            }
            var tower = Vector3.Transform(new Vector3(h * 0.9f, 0, h + 2.5f), rot);
            PropBuilder.StreetLamp(ctx, tower, Vector3.Normalize(-new Vector3(tower.X, 0, tower.Z)), 16f);
        }

        Color[] containerColors = [new(0.75f, 0.25f, 0.18f), new(0.2f, 0.45f, 0.7f), new(0.25f, 0.55f, 0.3f), new(0.85f, 0.6f, 0.15f)];
        for (int k = 0; k < 8; k++)
        {
            // The radius range keeps container centres between the two painted rings at 0.3 and
            // 0.62 of h.
            float a = k * MathF.Tau / 8 + 0.2f, r = h * ctx.Range(0.4f, 0.52f);
            var c = new Vector3(MathF.Cos(a) * r, MapContext.PavementLift + 1.3f, MathF.Sin(a) * r);
            float yaw = a * MathUtil.Rad2Deg + ctx.Range(-20f, 20f);
            ctx.batch.Box(ctx.materials.solid, false, c, new Vector3(2.4f, 2.6f, 6f), yaw, containerColors[k % 4]);
            ctx.Collider("Container", ctx.Group(MapNames.Buildings), c, new Vector3(2.4f, 2.6f, 6f), yaw);
        }
        for (int k = 0; k < 4; k++)
        {
            // Pillars stand on the diagonals at 45, 135, 225 and 315 degrees; adding another 45
            // degrees below puts the kickers on the axes between them.
            float a = k * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var c = new Vector3(MathF.Cos(a) * h * 0.78f, MapContext.PavementLift + 3f, MathF.Sin(a) * h * 0.78f);
            ctx.batch.Box(ctx.materials.solid, false, c, new Vector3(2.5f, 6f, 2.5f), 45f, new Color(0.6f, 0.6f, 0.6f));
            ctx.Collider("Pillar", ctx.Group(MapNames.Buildings), c, new Vector3(2.5f, 6f, 2.5f), 45f);
            // Kickers round the middle, each launching cars away from it.
            float ka = a + MathF.PI * 0.25f;
            // The yaw on the next line is Atan2(x, z), because yaw 0 points along +Z: a kicker on
            // the +Z axis gets 0 degrees, one on the +X axis gets 90.
            var foot = new Vector3(MathF.Cos(ka) * h * 0.16f, MapContext.PavementLift, MathF.Sin(ka) * h * 0.16f);
            RampBuilder.Ramp(ctx, foot, MathF.Atan2(MathF.Cos(ka), MathF.Sin(ka)) * MathUtil.Rad2Deg, 4.5f, 6f, 1.6f);
        }

        // Equals the third place of StartPlaces (k = 2: south side, x = 0), so the default start
        // also lies on a platform. Keep the two in step.
        ctx.start = new Vector3(0, PlatformTop + MapContext.RoadLift, -h + 8f);
        ctx.startForward = Vector3.UnitZ;
        var robots = ctx.Group(MapNames.RobotSpawnPoints);
        for (int k = 0; k < 3; k++)
        {
            // Three points 120 degrees apart on the inner painted ring, each given the ring's
            // tangent as its direction.
            float a = k * MathF.Tau / 3 + 0.5f;
            extras.robotSpawnPoints.Add(ctx.Marker("RobotSpawnPoint_" + k, robots, new Vector3(MathF.Cos(a) * h * 0.3f, MapContext.PavementLift + 0.5f, MathF.Sin(a) * h * 0.3f), new Vector3(-MathF.Sin(a), 0, MathF.Cos(a))).transform);
        }
        for (int k = 0; k < 16; k++)
        {
            // The circle at 0.7 of h passes between the containers (up to 0.52) and the pillars
            // (0.78). Spots keep y at 0 and carry the lift separately, while waypoints have it
            // added in.
            float a = k * MathF.Tau / 16;
            var at = new Vector3(MathF.Cos(a) * h * 0.7f, 0f, MathF.Sin(a) * h * 0.7f);
            var tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            ctx.spots.Add(new RoadSpot(at, tangent, 8f, MapContext.PavementLift));
            ctx.waypoints.Add(at + new Vector3(0, MapContext.PavementLift + 0.5f, 0));
        }
        TerrainBuilder.Build(ctx, 380f, 14f);
        TerrainBuilder.ScatterTrees(ctx, ctx.p.outerTrees, 20f, 220f);
        ArenaPlatforms(ctx, extras);
    }

    private static void ArenaPlatforms(MapContext ctx, LayoutExtras extras)
    {
        var parent = ctx.Group(MapNames.PlayerSpawnPlatforms);
        foreach (var (at, forward) in StartPlaces(ctx))
        {
            var go = new GameObject("SpawnPlatform");
            go.transform.SetParent(parent, false);
            // Half the 0.5 m slab is subtracted, so its upper face ends at PlatformTop. The
            // collider below has the slab's size and must follow any change to the mesh.
            go.transform.position = new Vector3(at.X, PlatformTop - 0.25f, at.Z);
            go.transform.rotation = Quaternion.LookRotation(forward);
            go.AddComponent<MeshFilter>().sharedMesh = PlatformMesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = ctx.materials.solid;
            go.AddComponent<BoxCollider>().size = new Vector3(5f, 0.5f, 7f);
            extras.spawnPlatforms.Add(go.transform);
        }
    }

    /// <summary>
    /// One mesh shared by all the platforms. The dark plate is centred 0.26 up, so its underside
    /// rests on the slab's upper face at 0.25.
    /// </summary>
    private static readonly Mesh PlatformMesh = MeshBuilder.Merge(
    [
        MeshPart.At(MeshBuilder.Box(new Vector3(5f, 0.5f, 7f), new Color(0.95f, 0.55f, 0.12f)), Vector3.Zero),
        MeshPart.At(MeshBuilder.Box(new Vector3(4.4f, 0.02f, 6.4f), new Color(0.15f, 0.15f, 0.17f)), new Vector3(0, 0.26f, 0)),
    ], "spawn platform");

    /// <summary>Three places along the south wall and three along the north wall, all facing the middle.</summary>
    private static IEnumerable<(Vector3 at, Vector3 forward)> StartPlaces(MapContext ctx)
    {
        float h = ctx.p.arenaSize * 0.5f;
        for (int k = 0; k < 6; k++)
        {
            bool south = k % 2 == 0;
            // Integer division pairs the places: k = 0 and 1 give -1, 2 and 3 give 0, 4 and 5 give
            // 1. With an arena size of 100, x is -22.5, 0 or 22.5 and z is -42 or 42, so
            // consecutive places face each other.
            float x = ((k / 2) - 1) * h * 0.45f;
            yield return (new Vector3(x, PlatformTop + MapContext.RoadLift, south ? -h + 8f : h - 8f), south ? Vector3.UnitZ : -Vector3.UnitZ);
        }
    }

    /// <summary>Moves the start's children onto the spawn platforms.</summary>
    public static void PlaceStarts(MapContext ctx, Transform start)
    {
        // Children are matched to places by their order. Fewer than six ends the loop early; any
        // beyond the sixth stay where they were.
        int k = 0;
        foreach (var (at, forward) in StartPlaces(ctx))
        {
            if (k >= start.childCount) break;
            var t = start.GetChild(k++);
            t.position = at;
            t.rotation = Quaternion.LookRotation(forward);
        }
    }
}
