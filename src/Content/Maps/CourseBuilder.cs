namespace Avtopark.Content.Maps;

/// <summary>
/// The parkour ground: a wide apron of asphalt with a line of ramps of growing size, a long climb to
/// raised platforms with a gap to jump, a kicker over a gap onto a table, a ring of kickers, a half-pipe
/// and coins along the jumps' arcs. At night lamps stand at every feature and the lips and the
/// half-pipe's copings glow.
/// </summary>
internal static class CourseBuilder
{
    public static void Build(MapContext ctx, LayoutExtras extras)
    {
        const float h = 130f;
        ctx.terrain = new MapTerrain(ctx.p, ctx.rng, -h, -h, h, h);
        RoadBuilder.Block(ctx, -h, -h, h, h, ctx.theme.road, ctx.theme.kerb);
        float y = MapContext.PavementLift;
        var paint = ctx.theme.roadMark;
        for (float z = -h + 10f; z < h - 10f; z += 8f)
            ctx.batch.Quad(ctx.materials.solid, false, new(-0.15f, y + 0.02f, z), new(-0.15f, y + 0.02f, z + 4f), new(0.15f, y + 0.02f, z + 4f), new(0.15f, y + 0.02f, z), Vector3.UnitY, paint);

        // The jump line along the middle: each ramp bigger than the last, with coins over its arc.
        float[] heights = [1.2f, 2f, 3f, 4f];
        float zr = -h + 40f;
        foreach (var rh in heights)
        {
            float length = rh * 3.5f;
            RampBuilder.Ramp(ctx, new Vector3(0, y, zr), 0f, 6f, length, rh);
            for (int c = 0; c < 4; c++) MarkerBuilder.Coin(ctx, new Vector3(0, y + rh + 1.5f + c * 0.3f - c * c * 0.25f, zr + length + 3f + c * 4f));
            zr += length + 38f;
        }

        // A climb to a row of platforms 4 m up, a gap between them, and a ramp back down.
        const float top = 4f;
        float px = -60f;
        RampBuilder.Ramp(ctx, new Vector3(px, y, -90f), 0f, 8f, 22f, top);
        var deck = new Color(0.3f, 0.45f, 0.65f);
        RampBuilder.Platform(ctx, new Vector3(px, y + top, -53f), new Vector3(8f, top, 30f), 0f, deck);
        RampBuilder.Platform(ctx, new Vector3(px, y + top, -18f), new Vector3(8f, top, 24f), 0f, deck);
        RampBuilder.Platform(ctx, new Vector3(px, y + top, 14f), new Vector3(8f, top, 24f), 0f, deck);
        RampBuilder.Ramp(ctx, new Vector3(px, y, 48f), 180f, 8f, 22f, top);
        for (int c = 0; c < 3; c++) MarkerBuilder.Coin(ctx, new Vector3(px, y + top + 1.5f, -36f + c * 1.5f));
        for (int c = 0; c < 3; c++) MarkerBuilder.Coin(ctx, new Vector3(px, y + top + 1.5f, -3f + c * 1.5f));

        var ring = new Vector3(65f, y, 0f);

        // A kicker over a 14 m gap onto a raised table, and a ramp down off its far end.
        const float gx = -30f, table = 2.5f;
        RampBuilder.Ramp(ctx, new Vector3(gx, y, -100f), 0f, 7f, 9f, table);
        RampBuilder.Platform(ctx, new Vector3(gx, y + table, -72f), new Vector3(7f, table, 10f), 0f, new Color(0.75f, 0.3f, 0.25f));
        RampBuilder.Ramp(ctx, new Vector3(gx, y, -58f), 180f, 7f, 9f, table);
        for (int c = 0; c < 4; c++) MarkerBuilder.Coin(ctx, new Vector3(gx, y + table + 2.2f - (c - 1.5f) * (c - 1.5f) * 0.3f, -89f + c * 3.5f));

        // A half-pipe along the far side: drive in at either end and ride up its walls.
        var pipeStart = new Vector3(30f, y, 100f);
        RampBuilder.HalfPipe(ctx, pipeStart, Vector3.UnitX, 75f, 8f, 5f);
        for (int c = 0; c < 5; c++) MarkerBuilder.Coin(ctx, pipeStart + new Vector3(10f + c * 13f, 4f, c % 2 == 0 ? -7.5f : 7.5f));

        // Lamps beside every feature, so the course can be flown at night too.
        Vector3[] lamps =
        [
            new(-5f, y, -84f), new(5f, y, -40f), new(-5f, y, 5f), new(5f, y, 55f), new(-5f, y, 90f),
            new(px + 6f, y, -70f), new(px + 6f, y, -2f), new(px - 6f, y, 40f),
            new(gx + 5f, y, -95f), new(gx - 5f, y, -66f),
            new(ring.X, y, ring.Z + 44f), new(ring.X + 44f, y, ring.Z), new(ring.X, y, ring.Z - 44f), new(ring.X - 44f, y, ring.Z),
            new(45f, y, 87f), new(80f, y, 87f), new(62f, y, 113f),
        ];
        foreach (var lamp in lamps)
        {
            var toward = new Vector3(-lamp.X, 0f, -lamp.Z);
            PropBuilder.StreetLamp(ctx, lamp, toward.LengthSquared() > 1e-3f ? Vector3.Normalize(toward) : Vector3.UnitZ, 8f);
        }

        // A ring of kickers: drive round the circle and hop from one to the next.
        const int kickers = 8;
        for (int k = 0; k < kickers; k++)
        {
            float a = k * MathF.Tau / kickers;
            var at = ring + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 38f;
            var tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            RampBuilder.Ramp(ctx, at, MathF.Atan2(tangent.X, tangent.Z) * MathUtil.Rad2Deg, 5f, 5f, 1.5f);
            MarkerBuilder.Coin(ctx, at + tangent * 9f + new Vector3(0, 2.6f, 0));
        }
        ctx.batch.Box(ctx.materials.solid, false, ring + new Vector3(0, 1f, 0), new Vector3(12f, 2f, 12f), 45f, new Color(0.95f, 0.55f, 0.12f));
        ctx.Collider("Island", ctx.Group(MapNames.Buildings), ring + new Vector3(0, 1f, 0), new Vector3(12f, 2f, 12f), 45f);

        for (int side = 0; side < 4; side++)
            for (float s = -h + 15f; s < h - 10f; s += 45f)
            {
                var rot = Quaternion.Euler(0, side * 90f, 0);
                var foot = Vector3.Transform(new Vector3(s, 0, h - 1f), rot) + new Vector3(0, y, 0);
                PropBuilder.StreetLamp(ctx, foot, Vector3.Transform(-Vector3.UnitZ, rot), 9f);
            }

        // Lined up with the first ramp, so driving straight off the start takes the first jump.
        ctx.start = new Vector3(0f, y + MapContext.RoadLift, -h + 12f);
        ctx.startForward = Vector3.UnitZ;
        for (float x = -h + 20f; x < h - 20f; x += 30f)
            for (float z = -h + 20f; z < h - 20f; z += 30f)
            {
                if (MathF.Abs(x) < 10f || MathF.Abs(x - px) < 10f || Vector3.Distance(new Vector3(x, y, z), ring) < 48f) continue;
                if (MathF.Abs(x - gx) < 10f && z < -50f) continue;
                if (x > 20f && x < 115f && z > 85f) continue;
                ctx.spots.Add(new RoadSpot(new Vector3(x, 0, z), Vector3.UnitZ, 8f, MapContext.PavementLift));
            }
        Vector2[] loop = [new(-115, -115), new(-115, 115), new(115, 115), new(115, -115)];
        for (int c = 0; c < loop.Length; c++)
            for (int k = 0; k < 9; k++)
            {
                var at = Vector2.Lerp(loop[c], loop[(c + 1) % loop.Length], k / 9f);
                ctx.waypoints.Add(new Vector3(at.X, y + 0.5f, at.Y));
            }

        var mode = new GameObject(MapNames.ParkourMode);
        mode.transform.SetParent(ctx.root.transform, false);
        extras.parkourMode = mode;

        TerrainBuilder.Build(ctx, 380f, 14f);
        TerrainBuilder.ScatterTrees(ctx, ctx.p.outerTrees, 10f, 220f);
    }
}
