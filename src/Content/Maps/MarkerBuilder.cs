using Avtopark.Game.Play;

namespace Avtopark.Content.Maps;

/// <summary>
/// The points the game code looks for: the start, police starts, repair points, the health-item holder,
/// coins and the computer cars' waypoints, chosen on the roads from the map's spots.
/// </summary>
internal static class MarkerBuilder
{
    private static readonly Mesh CoinMesh = MeshBuilder.Merge([MeshPart.At(MeshBuilder.Cylinder(0.55f, 0.12f, 12), Vector3.Zero, new Vector3(90f, 0f, 0f))], "coin");

    /// <summary>The tagged start with its children: the places of the online cars, side by side behind the line.</summary>
    public static GameObject StartPositions(MapContext ctx, int count, float spacing = 4.5f)
    {
        var start = ctx.Marker(MapNames.StartPosition, ctx.root.transform, ctx.start, ctx.startForward, MapNames.StartPositionTag);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ctx.startForward));
        // Each place stands as high over the ground as the start does (on the road, or on the jump park's deck).
        float lift = ctx.terrain is null ? 0f : ctx.start.Y - ctx.terrain.Height(ctx.start.X, ctx.start.Z);
        for (int k = 0; k < count; k++)
        {
            float off = (k - (count - 1) * 0.5f) * spacing;
            var at = ctx.start + right * off;
            if (ctx.terrain is not null && ctx.p.layout != MapLayout.Arena) at.Y = ctx.terrain.Height(at.X, at.Z) + lift;
            ctx.Marker(MapNames.StartPosition + "_" + k, start.transform, at, ctx.startForward);
        }
        return start;
    }

    public static GameObject PolicePositions(MapContext ctx, int count)
    {
        var holder = ctx.Marker(MapNames.PolicePositions, ctx.root.transform, ctx.start, ctx.startForward, MapNames.PolicePositionsTag);
        // Out of the player's first view (not in the 120 degrees ahead of the start), each facing along its
        // street the way that leads toward the start, so a police car sets off without a U-turn.
        var chosen = Spread(ctx, count, 60f, 240f, 30f, s => Vector3.Dot(Vector3.Normalize(Flat3(s.center - ctx.start)), ctx.startForward) < 0.5f);
        for (int k = 0; k < chosen.Count; k++)
        {
            var spot = chosen[k];
            if (Vector3.Dot(spot.forward, ctx.start - spot.center) < 0f) spot = spot with { forward = -spot.forward };
            ctx.Marker("PolicePosition_" + k, holder.transform, spot.RightLane(ctx.terrain) + Vector3.UnitY * 0.3f, spot.forward);
        }
        return holder;
    }

    public static List<GameObject> RepairPoints(MapContext ctx, int count)
    {
        var list = new List<GameObject>();
        var parent = ctx.Group(MapNames.RepairPoints);
        foreach (var s in Spread(ctx, count, 35f, float.MaxValue, 120f))
        {
            var at = s.RightLane(ctx.terrain);
            list.Add(ctx.Marker(MapNames.RepairPoint, parent, at, s.forward, MapNames.RepairPointTag));
            var foot = at + s.right * (s.width * 0.25f + 2.5f);
            foot.Y = ctx.terrain.Height(foot.X, foot.Z) + s.lift + (s.lift < MapContext.PavementLift ? MapContext.PavementLift : 0f);
            PropBuilder.Post(ctx, foot, new Color(0.35f, 0.36f, 0.38f), 2.6f);
            RepairSign(ctx, foot + Vector3.UnitY * 3.2f);
            // A green cross painted on the lane shows where the refresh puts the car.
            var right = s.right;
            var f = s.forward;
            var y = Vector3.UnitY * 0.04f;
            var green = new Color(0.2f, 0.85f, 0.4f);
            ctx.batch.Quad(ctx.materials.sign, false, at + y - right * 0.5f - f * 1.6f, at + y - right * 0.5f + f * 1.6f, at + y + right * 0.5f + f * 1.6f, at + y + right * 0.5f - f * 1.6f, Vector3.UnitY, green);
            ctx.batch.Quad(ctx.materials.sign, false, at + y - right * 1.6f - f * 0.5f, at + y - right * 1.6f + f * 0.5f, at + y + right * 1.6f + f * 0.5f, at + y + right * 1.6f - f * 0.5f, Vector3.UnitY, green);
        }
        return list;
    }

    private static readonly Mesh SignMesh = MeshBuilder.Merge(
    [
        MeshPart.At(MeshBuilder.Box(new Vector3(1.4f, 1.4f, 0.06f), Color.white), Vector3.Zero),
        MeshPart.At(MeshBuilder.Box(new Vector3(0.3f, 1f, 0.04f), new Color(0.15f, 0.75f, 0.35f)), new Vector3(0, 0, -0.05f)),
        MeshPart.At(MeshBuilder.Box(new Vector3(1f, 0.3f, 0.04f), new Color(0.15f, 0.75f, 0.35f)), new Vector3(0, 0, -0.05f)),
    ], "repair sign");

    private const float SignHideDistance = 7f;

    /// <summary>A board with a green cross over the roadside that turns to face the camera, so repair points are found from afar.</summary>
    private static void RepairSign(MapContext ctx, Vector3 at)
    {
        var go = new GameObject("RepairSign");
        go.transform.SetParent(ctx.Group(MapNames.Labels), false);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = SignMesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = ctx.materials.sign;
        // Over the chase camera's head as the car passes, the board would fill the view: there it is not drawn.
        go.AddComponent<LookAtCamera>().hideWithin = SignHideDistance;
    }

    public static GameObject RepairHolder(MapContext ctx)
    {
        var holder = ctx.Marker(MapNames.RepairHolder, ctx.root.transform, ctx.start, ctx.startForward, MapNames.RepairHolderTag);
        var chosen = Spread(ctx, 5, 50f, 300f, 40f);
        for (int k = 0; k < chosen.Count; k++)
            ctx.Marker("HealthItemPoint_" + k, holder.transform, chosen[k].RightLane(ctx.terrain) + Vector3.UnitY, chosen[k].forward);
        return holder;
    }

    /// <summary>Rows of five coins hovering over the right lane.</summary>
    public static void CoinRows(MapContext ctx, int coins)
    {
        var rows = Spread(ctx, Math.Max(1, coins / 5), 25f, float.MaxValue, 50f);
        int left = coins;
        foreach (var s in rows)
            for (int k = 0; k < 5 && left > 0; k++, left--)
            {
                var at = s.RightLane(ctx.terrain) + s.forward * (k * 4f - 8f);
                at.Y = ctx.terrain.Height(at.X, at.Z) + 1.2f;
                Coin(ctx, at);
            }
    }

    public static GameObject Coin(MapContext ctx, Vector3 at)
    {
        var go = new GameObject(MapNames.Coin);
        go.transform.SetParent(ctx.Group(MapNames.Coins), false);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = CoinMesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = ctx.materials.coin;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = 0.9f;
        trigger.isTrigger = true;
        return go;
    }

    public static void Waypoints(MapContext ctx)
    {
        var parent = ctx.Group(MapNames.Waypoints);
        for (int k = 0; k < ctx.waypoints.Count; k++)
            ctx.Marker("Waypoint_" + k, parent, ctx.waypoints[k], ctx.waypoints[(k + 1) % ctx.waypoints.Count] - ctx.waypoints[k]);
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z + (v.X == 0f && v.Z == 0f ? 1f : 0f));

    /// <summary>
    /// Up to <paramref name="count"/> road spots between <paramref name="near"/> and <paramref name="far"/>
    /// from the start, each at least <paramref name="apart"/> from the others (relaxed when the map is too small).
    /// </summary>
    private static List<RoadSpot> Spread(MapContext ctx, int count, float near, float far, float apart, Func<RoadSpot, bool>? prefer = null)
    {
        var pool = ctx.spots.Where(s => Flat(s.center - ctx.start) is var d && d >= near && d <= far).ToList();
        if (prefer is not null && pool.Count(prefer) >= count) pool = pool.Where(prefer).ToList();
        if (pool.Count == 0) pool = ctx.spots.ToList();
        var chosen = new List<RoadSpot>();
        for (float gap = apart; chosen.Count < count && gap >= 1f; gap *= 0.5f)
        {
            for (int tries = 0; tries < pool.Count * 2 && chosen.Count < count; tries++)
            {
                var s = pool[ctx.rng.Next(pool.Count)];
                if (chosen.All(c => Flat(c.center - s.center) >= gap)) chosen.Add(s);
            }
        }
        return chosen;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
