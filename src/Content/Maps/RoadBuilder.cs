namespace Avtopark.Content.Maps;

/// <summary>
/// Asphalt that follows the ground: straight segments with their lane marks and crossings as square pads.
/// Segment ends and pad corners share their vertices, so the surface has no cracks on hills.
/// </summary>
internal static class RoadBuilder
{
    private const float Step = 6f;

    public static Vector3 OnRoad(MapContext ctx, Vector2 p, float lift = MapContext.RoadLift)
        => new(p.X, ctx.terrain.Height(p.X, p.Y) + lift, p.Y);

    /// <summary>A crossing (or a corner of the race road): one flat-faced square between its four corners.</summary>
    public static void Pad(MapContext ctx, Vector2 center, float sizeX, float sizeZ)
    {
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        ctx.batch.Quad(ctx.materials.solid, true,
            OnRoad(ctx, center + new Vector2(-hx, -hz)), OnRoad(ctx, center + new Vector2(-hx, hz)),
            OnRoad(ctx, center + new Vector2(hx, hz)), OnRoad(ctx, center + new Vector2(hx, -hz)), Vector3.UnitY, ctx.Vary(ctx.theme.road, 0.03f));
    }

    /// <summary>A straight road from <paramref name="a"/> to <paramref name="b"/>, with marks, optional zebra crossings at the ends, and spots for markers.</summary>
    public static void Segment(MapContext ctx, Vector2 a, Vector2 b, float width, bool crosswalks)
    {
        float length = Vector2.Distance(a, b);
        if (length < 0.5f) return;
        var dir = (b - a) / length;
        var side = new Vector2(dir.Y, -dir.X) * (width * 0.5f);
        int n = Math.Max(1, (int)MathF.Ceiling(length / Step));
        var road = ctx.Vary(ctx.theme.road, 0.03f);
        for (int k = 0; k < n; k++)
        {
            var p0 = Vector2.Lerp(a, b, (float)k / n);
            var p1 = Vector2.Lerp(a, b, (float)(k + 1) / n);
            ctx.batch.Quad(ctx.materials.solid, true, OnRoad(ctx, p0 - side), OnRoad(ctx, p1 - side), OnRoad(ctx, p1 + side), OnRoad(ctx, p0 + side), Vector3.UnitY, road);
        }
        Marks(ctx, a, dir, length, width, crosswalks);

        var forward3 = new Vector3(dir.X, 0, dir.Y);
        for (float s = 8f; s < length - 8f; s += 12f)
        {
            var c = a + dir * s;
            var c3 = OnRoad(ctx, c, 0f);
            ctx.spots.Add(new RoadSpot(c3, forward3, width));
            ctx.spots.Add(new RoadSpot(c3, -forward3, width));
        }
    }

    private static void Marks(MapContext ctx, Vector2 a, Vector2 dir, float length, float width, bool crosswalks)
    {
        var paint = ctx.theme.roadMark;
        var side = new Vector2(dir.Y, -dir.X);
        const float lift = MapContext.RoadLift + 0.025f;
        void Stripe(Vector2 from, Vector2 to, float w, Color c)
        {
            var hw = side * (w * 0.5f);
            ctx.batch.Quad(ctx.materials.solid, false, OnRoad(ctx, from - hw, lift), OnRoad(ctx, to - hw, lift), OnRoad(ctx, to + hw, lift), OnRoad(ctx, from + hw, lift), Vector3.UnitY, c);
        }
        float start = crosswalks ? 5f : 1f, end = length - start;
        if (width >= 16f)
        {
            // Two lanes each way: a double line in the middle and dashes between the lanes.
            var yellow = new Color(0.95f, 0.78f, 0.2f);
            Stripe(a + dir * start + side * 0.2f, a + dir * end + side * 0.2f, 0.15f, yellow);
            Stripe(a + dir * start - side * 0.2f, a + dir * end - side * 0.2f, 0.15f, yellow);
            foreach (float off in new[] { -width * 0.25f, width * 0.25f })
                for (float s = start; s + 3f < end; s += 9f)
                    Stripe(a + dir * s + side * off, a + dir * (s + 3f) + side * off, 0.15f, paint);
        }
        else
        {
            for (float s = start + 1f; s + 3f < end; s += 7f)
                Stripe(a + dir * s, a + dir * (s + 3f), 0.16f, paint);
        }
        foreach (float off in new[] { -width * 0.5f + 0.35f, width * 0.5f - 0.35f })
            Stripe(a + dir * 1f + side * off, a + dir * (length - 1f) + side * off, 0.12f, paint * 0.9f);
        if (!crosswalks) return;
        foreach (float s in new[] { 1f, length - 4f })
            for (float w = -width * 0.5f + 1f; w < width * 0.5f - 0.8f; w += 1.2f)
            {
                var c = a + dir * s + side * w;
                var hw = side * 0.3f;
                ctx.batch.Quad(ctx.materials.solid, false, OnRoad(ctx, c - hw, lift), OnRoad(ctx, c - hw + dir * 3f, lift), OnRoad(ctx, c + hw + dir * 3f, lift), OnRoad(ctx, c + hw, lift), Vector3.UnitY, paint);
            }
    }

    /// <summary>
    /// A raised block surface (pavement, lawn, snow) with kerbs round it, following the ground; its top is
    /// where buildings and trees stand.
    /// </summary>
    public static void Block(MapContext ctx, float x0, float z0, float x1, float z1, Color top, Color kerb)
    {
        const float lift = MapContext.PavementLift;
        int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / 8f)), nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / 8f));
        Vector3 T(int i, int j) => OnRoad(ctx, new Vector2(x0 + (x1 - x0) * i / nx, z0 + (z1 - z0) * j / nz), lift);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                ctx.batch.Quad(ctx.materials.solid, true, T(i, j), T(i, j + 1), T(i + 1, j + 1), T(i + 1, j), Vector3.UnitY, ctx.Vary(top, 0.025f));
        void Wall(Vector3 a, Vector3 b, Vector3 outward)
        {
            var down = new Vector3(0, lift - MapContext.RoadLift + 0.08f, 0);
            ctx.batch.Quad(ctx.materials.solid, true, a - down, a, b, b - down, outward, kerb);
        }
        for (int i = 0; i < nx; i++)
        {
            Wall(T(i, 0), T(i + 1, 0), -Vector3.UnitZ);
            Wall(T(i, nz), T(i + 1, nz), Vector3.UnitZ);
        }
        for (int j = 0; j < nz; j++)
        {
            Wall(T(0, j), T(0, j + 1), -Vector3.UnitX);
            Wall(T(nx, j), T(nx, j + 1), Vector3.UnitX);
        }
    }

    /// <summary>The height of a block's top at a point.</summary>
    public static float BlockTop(MapContext ctx, float x, float z) => ctx.terrain.Height(x, z) + MapContext.PavementLift;
}
