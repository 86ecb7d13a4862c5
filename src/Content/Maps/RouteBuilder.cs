namespace Avtopark.Content.Maps;

/// <summary>
/// The race road: straight legs through town joined by right-angle corners, turning right and left in
/// turn so it never crosses itself. A chequered start line with the two start places behind it, and at
/// the far end the finish trigger with a barrier past it. Concrete walls close the road in along the
/// back of both pavements and across both ends, with red and white boards where a corner's wall faces
/// a car coming at it, so a car that misses a corner stops there instead of leaving the town. Checkpoints
/// stand along the middle of the road for the race's progress and put-backs.
/// </summary>
internal static class RouteBuilder
{
    /// <summary>
    /// Width of the pavement strip on each side of the road. The terrain distance, the lots and the
    /// end wall use it too, so they move together when it changes.
    /// </summary>
    private const float Pavement = 5f;

    /// <summary>The walls: how high over the road and how far into the ground they reach, how thick, and their longest piece.</summary>
    public const float WallHeight = 2.5f, WallFooting = 0.8f, WallThickness = 0.5f, WallPiece = 20f;

    /// <summary>Checkpoints stand at most this far apart, and no nearer a corner than a road's width.</summary>
    public const float CheckpointSpacing = 80f;

    private static readonly Color Concrete = new(0.7f, 0.7f, 0.68f);

    public static void Build(MapContext ctx, LayoutExtras extras)
    {
        var p = ctx.p;
        float w = p.roadWidth;
        var corners = new List<Vector2> { Vector2.Zero };
        var dir = new Vector2(0, 1);
        float left = p.routeLength;
        bool turnRight = true;
        while (left > 0)
        {
            float leg = MathF.Min(left, ctx.Range(180f, 320f));
            corners.Add(corners[^1] + dir * leg);
            left -= leg;
            dir = turnRight ? new Vector2(dir.Y, -dir.X) : new Vector2(-dir.Y, dir.X);
            turnRight = !turnRight;
        }
        float minX = corners.Min(c => c.X) - w, maxX = corners.Max(c => c.X) + w;
        float minZ = corners.Min(c => c.Y) - w, maxZ = corners.Max(c => c.Y) + w;
        ctx.terrain = new MapTerrain(p, ctx.rng, minX, minZ, maxX, maxZ)
        {
            outsideDistance = (x, z) => MathF.Max(0f, DistanceToRoute(corners, new Vector2(x, z)) - (w * 0.5f + Pavement)),
        };

        var first = Vector2.Normalize(corners[1] - corners[0]);
        var startLine = corners[0] + first * 30f;
        // The two start places stand on level ground behind the line.
        ctx.terrain.LevelAround(startLine - first * 6f);

        for (int k = 0; k < corners.Count - 1; k++)
        {
            var a = corners[k];
            var b = corners[k + 1];
            var d = Vector2.Normalize(b - a);
            // Legs stop half a road short of a corner; the corner is a square pad.
            var sa = k == 0 ? a : a + d * (w * 0.5f);
            var sb = k == corners.Count - 2 ? b : b - d * (w * 0.5f);
            RoadBuilder.Segment(ctx, sa, sb, w, crosswalks: false);
            if (k > 0) RoadBuilder.Pad(ctx, a, w, w);
            Sides(ctx, corners, sa, sb, w);
        }

        ctx.start = RoadBuilder.OnRoad(ctx, startLine - first * 6f);
        ctx.startForward = new Vector3(first.X, 0, first.Y);
        Chequers(ctx, startLine, first, w);

        var lastA = corners[^2];
        var lastB = corners[^1];
        var last = Vector2.Normalize(lastB - lastA);
        var finishAt = lastB - last * 40f;
        Chequers(ctx, finishAt, last, w);
        extras.finish = Finish(ctx, finishAt, last, w);
        extras.noWay = NoWay(ctx, finishAt + last * 14f, last, w);
        var endWall = lastB + last * 1f;
        ctx.Collider("RoadEnd", ctx.Group(MapNames.Buildings), RoadBuilder.OnRoad(ctx, endWall, 1.5f), new Vector3(w + 2 * Pavement, 3f, 1f), Yaw(last));
        ctx.batch.Box(ctx.materials.solid, false, RoadBuilder.OnRoad(ctx, endWall, 1.5f), new Vector3(w + 2 * Pavement, 3f, 1f), Yaw(last), new Color(0.55f, 0.55f, 0.57f));

        Walls(ctx, corners, w);
        Checkpoints(ctx, extras, corners, w, startLine - first * 6f, finishAt);

        for (int k = 0; k < corners.Count - 1; k++)
        {
            var a = corners[k];
            var b = corners[k + 1];
            var d = Vector2.Normalize(b - a);
            var side = new Vector2(d.Y, -d.X) * (w * 0.25f);
            for (float s = 0; s < Vector2.Distance(a, b); s += 25f) ctx.waypoints.Add(RoadBuilder.OnRoad(ctx, a + d * s + side, 0.5f));
        }

        TerrainBuilder.Build(ctx, 420f, 12f);
        TerrainBuilder.ScatterTrees(ctx, p.outerTrees, 30f, 260f);
    }

    /// <summary>
    /// Heading in degrees, with 0 along +Z and 90 along +X.
    /// </summary>
    private static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;

    private static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>
    /// The walls along the back of both pavements, mitred at the corners, and across the start's end of
    /// the road (the far end has its own). At every corner the stretch of wall straight ahead of a car
    /// coming into it carries red and white boards.
    /// </summary>
    private static void Walls(MapContext ctx, List<Vector2> corners, float w)
    {
        float h = w * 0.5f + Pavement + WallThickness * 0.5f;
        var legs = new List<Vector2>();
        for (int k = 0; k < corners.Count - 1; k++) legs.Add(Vector2.Normalize(corners[k + 1] - corners[k]));
        var group = ctx.Group(MapNames.Walls);
        foreach (float s in new[] { 1f, -1f })
        {
            var line = new List<Vector2> { corners[0] - legs[0] * 1f + Right(legs[0]) * (s * h) };
            for (int k = 1; k < corners.Count - 1; k++) line.Add(corners[k] + (Right(legs[k - 1]) + Right(legs[k])) * (s * h));
            line.Add(corners[^1] + legs[^1] * 1.5f + Right(legs[^1]) * (s * h));
            for (int k = 0; k + 1 < line.Count; k++) Wall(ctx, group, line[k], line[k + 1]);
        }
        var back = corners[0] - legs[0] * (1f + WallThickness * 0.5f);
        Wall(ctx, group, back - Right(legs[0]) * (h + WallThickness * 0.5f), back + Right(legs[0]) * (h + WallThickness * 0.5f));

        for (int k = 1; k < corners.Count - 1; k++)
        {
            var into = legs[k - 1];
            var outOf = legs[k];
            // The outside of the turn: left of a right turn, right of a left one.
            float outside = Vector2.Dot(outOf, Right(into)) > 0f ? -1f : 1f;
            var face = corners[k] + Right(outOf) * (outside * (h - WallThickness * 0.5f - 0.03f));
            const float board = 1.5f;
            int n = (int)(2f * (w * 0.5f + Pavement) / board);
            for (int i = 0; i < n; i++)
            {
                var at = face + outOf * (-(w * 0.5f + Pavement) + board * (i + 0.5f));
                float y = ctx.terrain.Height(at.X, at.Y) + WallHeight * 0.5f + 0.1f;
                var colour = i % 2 == 0 ? new Color(0.85f, 0.1f, 0.1f) : Color.white;
                ctx.batch.Box(ctx.materials.sign, false, new Vector3(at.X, y, at.Y), new Vector3(0.06f, WallHeight * 0.7f, board), Yaw(outOf), colour);
            }
        }
    }

    /// <summary>One straight run of wall, in pieces short enough to follow the ground's rise and fall.</summary>
    private static void Wall(MapContext ctx, Transform group, Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        if (length < 0.01f) return;
        var d = (b - a) / length;
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / WallPiece));
        float piece = length / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var mid = a + d * (piece * (i + 0.5f));
            float ground = ctx.terrain.Height(mid.X, mid.Y);
            // Each piece reaches half a wall's thickness past its ends, so the pieces and the corners close up.
            var size = new Vector3(WallThickness, WallHeight + WallFooting, piece + WallThickness);
            var centre = new Vector3(mid.X, ground + (WallHeight - WallFooting) * 0.5f, mid.Y);
            ctx.Collider("Wall", group, centre, size, Yaw(d));
            ctx.batch.Box(ctx.materials.solid, false, centre, size, Yaw(d), ctx.Vary(Concrete, 0.03f), top: new Color(0.8f, 0.8f, 0.78f));
        }
    }

    /// <summary>
    /// The checkpoints in race order: the start places first, then along each leg at most
    /// <see cref="CheckpointSpacing"/> apart and clear of the corners, and last the finish line; each on the
    /// road's middle, facing along it. Also the road's middle line for the race's progress.
    /// </summary>
    private static void Checkpoints(MapContext ctx, LayoutExtras extras, List<Vector2> corners, float w, Vector2 start, Vector2 finish)
    {
        foreach (var c in corners) extras.raceLine.Add(RoadBuilder.OnRoad(ctx, c, 0f));
        extras.raceHalfWidth = w * 0.5f + Pavement;
        var group = ctx.Group(MapNames.Checkpoints);
        float run = 0f;
        var spots = new List<(float along, Vector2 at, Vector2 d)>();
        for (int k = 0; k < corners.Count - 1; k++)
        {
            var a = corners[k];
            var d = Vector2.Normalize(corners[k + 1] - a);
            float length = Vector2.Distance(a, corners[k + 1]);
            if (k == 0) extras.startDistance = Vector2.Dot(start - a, d);
            if (k == corners.Count - 2) extras.finishDistance = run + Vector2.Dot(finish - a, d);
            float from = k == 0 ? extras.startDistance : w;
            float to = k == corners.Count - 2 ? Vector2.Dot(finish - a, d) : length - w;
            int gaps = Math.Max(1, (int)MathF.Ceiling((to - from) / CheckpointSpacing));
            for (int i = 0; i <= gaps; i++)
            {
                float s = from + (to - from) * i / gaps;
                // A leg's first spot is near the last spot of the leg before only across a corner: both stay.
                spots.Add((run + s, a + d * s, d));
            }
            run += length;
        }
        for (int i = 0; i < spots.Count; i++)
        {
            var (along, at, d) = spots[i];
            extras.checkpoints.Add(ctx.Marker("Checkpoint_" + i, group, RoadBuilder.OnRoad(ctx, at, 0f), new Vector3(d.X, 0f, d.Y)).transform);
            extras.checkpointDistances.Add(along);
        }
    }

    /// <summary>Pavements along both sides of a leg, lamps on them, and buildings behind where they fit.</summary>
    private static void Sides(MapContext ctx, List<Vector2> corners, Vector2 a, Vector2 b, float w)
    {
        var d = Vector2.Normalize(b - a);
        var right = new Vector2(d.Y, -d.X);
        float length = Vector2.Distance(a, b);
        foreach (float sign in new[] { 1f, -1f })
        {
            var n = right * sign;
            var inner = n * (w * 0.5f);
            var outer = n * (w * 0.5f + Pavement);
            var p0 = a + inner;
            var p1 = b + outer;
            RoadBuilder.Block(ctx, MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y), ctx.theme.sidewalk, ctx.theme.kerb);
            for (float s = sign > 0 ? 10f : 28f; s < length - 6f; s += ctx.p.lampSpacing)
            {
                var foot = a + d * s + n * (w * 0.5f + 0.9f);
                PropBuilder.StreetLamp(ctx, new Vector3(foot.X, RoadBuilder.BlockTop(ctx, foot.X, foot.Y), foot.Y), new Vector3(-n.X, 0, -n.Y));
            }
            for (float s = 6f; s < length - 6f;)
            {
                float front = ctx.Range(14f, 26f), deep = ctx.Range(12f, 20f);
                var c = a + d * (s + front * 0.5f) + n * (w * 0.5f + Pavement + 1.5f + deep * 0.5f);
                float bx = MathF.Abs(d.X) > 0.5f ? front : deep, bz = MathF.Abs(d.X) > 0.5f ? deep : front;
                // Near a corner a lot may reach over the next leg of the road: such lots stay empty.
                bool fits = s + front < length - 6f;
                foreach (var (cx, cz) in new[] { (-0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (0f, 0f) })
                {
                    var q = c + new Vector2(bx * cx, bz * cz);
                    fits &= DistanceToRoute(corners, q) > w * 0.5f + Pavement + 0.5f;
                    // Nor round a corner's outside, where the walls meet at the corner of the square.
                    fits &= corners.All(k => MathF.Max(MathF.Abs(q.X - k.X), MathF.Abs(q.Y - k.Y)) > w * 0.5f + Pavement + WallThickness + 0.5f);
                }
                if (fits)
                {
                    float baseY = RoadBuilder.BlockTop(ctx, c.X, c.Y) - 0.5f;
                    var color = ctx.Vary(ctx.Pick(ctx.theme.buildings), 0.06f);
                    if (ctx.Chance(0.35f)) BuildingBuilder.House(ctx, c, bx, bz, ctx.Range(6f, 10f), baseY, color);
                    else BuildingBuilder.Tower(ctx, c, bx, bz, ctx.Range(ctx.p.minBuildingHeight, ctx.p.maxBuildingHeight), baseY, color);
                }
                s += front + ctx.Range(2f, 6f);
            }
        }
    }

    private static void Chequers(MapContext ctx, Vector2 at, Vector2 d, float w)
    {
        var right = new Vector2(d.Y, -d.X);
        const float cell = 1f;
        int n = (int)(w / cell);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < 2; j++)
            {
                var c = at + right * (-w * 0.5f + cell * (i + 0.5f)) + d * (cell * (j - 0.5f));
                var h = cell * 0.5f;
                var col = ((i + j) & 1) == 0 ? Color.white : new Color(0.08f, 0.08f, 0.08f);
                // Slightly higher than the lane marks, which also run through here, so the squares
                // cover them.
                const float lift = MapContext.RoadLift + 0.03f;
                ctx.batch.Quad(ctx.materials.solid, false,
                    RoadBuilder.OnRoad(ctx, c - right * h - d * h, lift), RoadBuilder.OnRoad(ctx, c - right * h + d * h, lift),
                    RoadBuilder.OnRoad(ctx, c + right * h + d * h, lift), RoadBuilder.OnRoad(ctx, c + right * h - d * h, lift), Vector3.UnitY, col);
            }
    }

    private static GameObject Finish(MapContext ctx, Vector2 at, Vector2 d, float w)
    {
        var center = RoadBuilder.OnRoad(ctx, at, 2f);
        var go = new GameObject(MapNames.Finish);
        go.transform.SetParent(ctx.root.transform, false);
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0f, Yaw(d), 0f);
        var trigger = go.AddComponent<BoxCollider>();
        // The centre is 2 above the ground, so a height of 4 reaches from the ground upwards.
        trigger.size = new Vector3(w, 4f, 2f);
        trigger.isTrigger = true;
        // An arch over the line: two posts and a banner.
        var right = new Vector3(d.Y, 0, -d.X);
        var orange = new Color(0.95f, 0.5f, 0.1f);
        foreach (float s in new[] { -1f, 1f })
        {
            // Centred 3.5 above the ground, a post 7 high stands on it.
            var post = center + right * (s * (w * 0.5f + 0.6f)) + new Vector3(0, 1.5f, 0);
            ctx.batch.Box(ctx.materials.solid, false, post, new Vector3(0.6f, 7f, 0.6f), Yaw(d), orange);
        }
        ctx.batch.Box(ctx.materials.sign, false, center + new Vector3(0, 4.6f, 0), new Vector3(w + 1.8f, 1.2f, 0.3f), Yaw(d), new Color(0.1f, 0.1f, 0.12f));
        // The banner's face is 0.15 from its centre; this panel spans 0.16 to 0.18 on the side
        // drivers approach from, just clear of it.
        ctx.batch.Box(ctx.materials.sign, false, center + new Vector3(0, 4.6f, 0) - new Vector3(d.X, 0, d.Y) * 0.17f, new Vector3(w * 0.6f, 0.5f, 0.02f), Yaw(d), Color.white);
        return go;
    }

    private static GameObject NoWay(MapContext ctx, Vector2 at, Vector2 d, float w)
    {
        var go = ctx.Collider(MapNames.NoWay, ctx.root.transform, RoadBuilder.OnRoad(ctx, at, 1.5f), new Vector3(w, 3f, 0.6f), Yaw(d));
        var bar = new GameObject("Boom");
        // As a child with its own mesh, outside the batch, the bar follows the returned object
        // when that is moved or switched off.
        bar.transform.SetParent(go.transform, false);
        bar.AddComponent<MeshFilter>().sharedMesh = StripedBar(w);
        bar.AddComponent<MeshRenderer>().sharedMaterial = ctx.materials.solid;
        return go;
    }

    private static Mesh StripedBar(float w)
    {
        var parts = new List<MeshPart>();
        int n = (int)(w / 1.5f);
        for (int i = 0; i < n; i++)
        {
            float x = -w * 0.5f + 1.5f * (i + 0.5f);
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(1.5f, 0.35f, 0.2f), i % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : Color.white), new Vector3(x, -0.4f, 0)));
        }
        return MeshBuilder.Merge(parts, "no way");
    }

    private static float DistanceToRoute(List<Vector2> corners, Vector2 p)
    {
        float best = float.MaxValue;
        for (int k = 0; k < corners.Count - 1; k++)
        {
            var a = corners[k];
            var ab = corners[k + 1] - a;
            // Clamping keeps the nearest point on the leg. For a leg from (0, 0) to (0, 250) and
            // the point (30, 290), t is 1.16, clamped to 1, and the distance is 50. It is measured
            // to the centre line, so callers allow for the road's half width.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
