/*
 * Paves one rectangular block and then populates it according to its kind. Fill picks the surface
 * colour, lays the block and hands the same rectangle to one filler method, which draws sizes,
 * gaps and colours at random from the map context. Fillers ask RoadBuilder.BlockTop for the ground
 * height where they put things, and buildings and the lake go through Base to get one level for a
 * whole footprint. Corners are expected in ascending order, x0 below x1 and z0 below z1. The class
 * holds no state; the output goes into the context.
 */
namespace Avtopark.Content.Maps;

/// <summary>Fills one block of a grid town according to its kind.</summary>
internal static class BlockFiller
{
    /// <summary>
    /// Strip left free along each side before Towers and Houses divide the block into lots, so a
    /// block must be wider than twice this for its lots to have any size.
    /// </summary>
    private const float Sidewalk = 3.5f;

    public static void Fill(MapContext ctx, BlockKind kind, float x0, float z0, float x1, float z1)
    {
        var th = ctx.theme;
        // Towers and Plaza share the default sidewalk colour. A kind added to the enum without a
        // case here and below would get a plain paved block with nothing on it.
        var top = kind switch
        {
            BlockKind.Park or BlockKind.Lake => th.park,
            BlockKind.Field => th.ground,
            BlockKind.Houses => Color.Lerp(th.park, th.sidewalk, 0.35f),
            _ => th.sidewalk,
        };
        RoadBuilder.Block(ctx, x0, z0, x1, z1, top, th.kerb);
        switch (kind)
        {
            case BlockKind.Towers: Towers(ctx, x0, z0, x1, z1); break;
            case BlockKind.Houses: Houses(ctx, x0, z0, x1, z1); break;
            case BlockKind.Park: Park(ctx, x0, z0, x1, z1); break;
            case BlockKind.Plaza: Plaza(ctx, x0, z0, x1, z1); break;
            case BlockKind.Field: Field(ctx, x0, z0, x1, z1); break;
            case BlockKind.Lake: Lake(ctx, x0, z0, x1, z1); break;
        }
    }

    private static float Base(MapContext ctx, float ax, float az, float bx, float bz)
    {
        // The lowest of the four corners wins, so on a slope no corner of a building hangs in the
        // air: tops of 1.0, 1.4, 1.2 and 1.9 give 1.0. Ground between the corners is not sampled.
        float h = float.MaxValue;
        foreach (var (x, z) in new[] { (ax, az), (ax, bz), (bx, az), (bx, bz) }) h = MathF.Min(h, RoadBuilder.BlockTop(ctx, x, z));
        return h;
    }

    private static void Towers(MapContext ctx, float x0, float z0, float x1, float z1)
    {
        // An 80 by 60 m block becomes 3 by 2 lots of about 24.3 by 26.5 m; a side of exactly 70 m
        // still gives two.
        int lx = (x1 - x0) > 70f ? 3 : 2, lz = (z1 - z0) > 70f ? 3 : 2;
        float cx = (x1 - x0 - 2 * Sidewalk) / lx, cz = (z1 - z0 - 2 * Sidewalk) / lz;
        for (int i = 0; i < lx; i++)
            for (int j = 0; j < lz; j++)
            {
                if (ctx.Chance(0.12f)) continue;
                // At 92% of the lot at most, a centred tower leaves at least 4% free on each side,
                // so neighbours don't touch.
                float w = cx * ctx.Range(0.72f, 0.92f), d = cz * ctx.Range(0.72f, 0.92f);
                var c = new Vector2(x0 + Sidewalk + cx * (i + 0.5f), z0 + Sidewalk + cz * (j + 0.5f));
                float t = (float)ctx.rng.NextDouble();
                // Squaring t favours low towers: with limits of 10 and 50 m, t = 0.5 gives 20 m
                // rather than 30, and only values near 1 come close to the maximum.
                float h = ctx.p.minBuildingHeight + (ctx.p.maxBuildingHeight - ctx.p.minBuildingHeight) * t * t;
                BuildingBuilder.Tower(ctx, c, w, d, h, Base(ctx, c.X - w / 2, c.Y - d / 2, c.X + w / 2, c.Y + d / 2), ctx.Vary(ctx.Pick(ctx.theme.buildings), 0.05f));
            }
    }

    private static void Houses(MapContext ctx, float x0, float z0, float x1, float z1)
    {
        // About one lot per 20 m, but at least two. A block needs three lots in both directions
        // before it has any inner garden lots.
        int lx = Math.Max(2, (int)((x1 - x0) / 20f)), lz = Math.Max(2, (int)((z1 - z0) / 20f));
        float cx = (x1 - x0 - 2 * Sidewalk) / lx, cz = (z1 - z0 - 2 * Sidewalk) / lz;
        for (int i = 0; i < lx; i++)
            for (int j = 0; j < lz; j++)
            {
                var c = new Vector2(x0 + Sidewalk + cx * (i + 0.5f), z0 + Sidewalk + cz * (j + 0.5f));
                // Only the lots on the block's edge get houses; the middle is gardens.
                bool edge = i == 0 || j == 0 || i == lx - 1 || j == lz - 1;
                // Inner lots, and a tenth of the edge lots, go without a house; six in ten of
                // those get a tree instead.
                if (!edge || ctx.Chance(0.1f))
                {
                    if (ctx.Chance(0.6f)) PropBuilder.Tree(ctx, new Vector3(c.X, RoadBuilder.BlockTop(ctx, c.X, c.Y), c.Y), ctx.Range(0.7f, 1.1f));
                    continue;
                }
                float w = cx * ctx.Range(0.55f, 0.75f), d = cz * ctx.Range(0.55f, 0.75f);
                // The fixed floors keep houses usable when the map's minimum is small: a minimum
                // of 5 gives 4 to 6 m, a minimum of 20 gives 10 to 20 m.
                float h = ctx.Range(MathF.Max(4f, ctx.p.minBuildingHeight * 0.5f), MathF.Max(6f, ctx.p.minBuildingHeight));
                BuildingBuilder.House(ctx, c, w, d, h, Base(ctx, c.X - w / 2, c.Y - d / 2, c.X + w / 2, c.Y + d / 2), ctx.Vary(ctx.Pick(ctx.theme.buildings), 0.06f));
            }
    }

    private static void Park(MapContext ctx, float x0, float z0, float x1, float z1)
    {
        // One tree per 160 square metres, rounded down: a 60 by 60 m park gets 22. Positions are
        // independent, so trees may stand close together.
        int trees = (int)((x1 - x0) * (z1 - z0) / 160f);
        for (int k = 0; k < trees; k++)
        {
            float x = ctx.Range(x0 + 4f, x1 - 4f), z = ctx.Range(z0 + 4f, z1 - 4f);
            PropBuilder.Tree(ctx, new Vector3(x, RoadBuilder.BlockTop(ctx, x, z), z), ctx.Range(0.8f, 1.4f));
        }
        for (int k = 0; k < 3; k++)
        {
            float x = ctx.Range(x0 + 3f, x1 - 3f);
            PropBuilder.Bench(ctx, new Vector3(x, RoadBuilder.BlockTop(ctx, x, z0 + 2.2f), z0 + 2.2f), 180f);
        }
    }

    private static void Plaza(MapContext ctx, float x0, float z0, float x1, float z1)
    {
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        float y = RoadBuilder.BlockTop(ctx, cx, cz);
        // A fountain in the middle, ramps on either side of it pointing along the block.
        ctx.batch.Mesh(ctx.materials.solid, false, MeshBuilder.Cylinder(3.2f, 0.8f, 10), Matrix4x4.CreateTranslation(cx, y + 0.4f, cz), new Color(0.72f, 0.72f, 0.7f));
        // Centred 0.82 above the ground, the water shows just over the rim of the 0.8 m basin.
        ctx.batch.Mesh(ctx.materials.water, false, MeshBuilder.Cylinder(2.8f, 0.1f, 10), Matrix4x4.CreateTranslation(cx, y + 0.82f, cz), ctx.theme.water);
        ctx.Collider("Fountain", ctx.Group(MapNames.Buildings), new Vector3(cx, y + 0.4f, cz), new Vector3(6f, 0.8f, 6f), 0f);
        // Clamped to one or two: a setting of 0 still builds the ramp at +9, and 5 builds no more
        // than the pair.
        int ramps = Math.Max(1, Math.Min(ctx.p.ramps, 2));
        for (int k = 0; k < ramps; k++)
        {
            float rx = cx + (k == 0 ? 9f : -9f);
            float length = ctx.Range(7f, 10f), height = ctx.Range(1.6f, 2.6f);
            float fz = z0 + 6f;
            RampBuilder.Ramp(ctx, new Vector3(rx, RoadBuilder.BlockTop(ctx, rx, fz), fz), 0f, 5f, length, height);
            // Coins along the jump's arc, past the lip.
            for (int c = 0; c < 4; c++)
            {
                // Coins lie 3, 6, 9 and 12 m past the lip. For a 2 m ramp they hang 3.2, 2.8, 2.4
                // and 2.0 m above the ground beneath each one.
                float z = fz + length + 3f + c * 3f;
                MarkerBuilder.Coin(ctx, new Vector3(rx, RoadBuilder.BlockTop(ctx, rx, z) + height + 1.2f - c * 0.4f, z));
            }
        }
        for (int k = 0; k < 6; k++)
        {
            // Dividing by 5 puts the first and last of the six posts exactly 2 m inside the
            // block's ends.
            float x = x0 + 2f + (x1 - x0 - 4f) * k / 5f;
            PropBuilder.Post(ctx, new Vector3(x, RoadBuilder.BlockTop(ctx, x, z1 - 1.5f), z1 - 1.5f), new Color(0.3f, 0.3f, 0.32f));
        }
    }

    private static void Field(MapContext ctx, float x0, float z0, float x1, float z1)
    {
        var th = ctx.theme;
        // Rows repeat every 4 m with a 2.6 m strip, leaving 1.4 m of bare ground between. A 60 m
        // wide block has 13 rows; one under 12 m has none.
        int rows = (int)((x1 - x0 - 8f) / 4f);
        for (int r = 0; r < rows; r++)
        {
            float a = x0 + 4f + r * 4f, b = a + 2.6f;
            var c = r % 2 == 0 ? th.field1 : th.field2;
            int n = Math.Max(1, (int)((z1 - z0 - 8f) / 8f));
            for (int k = 0; k < n; k++)
            {
                // Strips are cut into pieces of roughly 8 m, each corner taking its own ground
                // height, so they follow slopes. A piece ends where the next begins, which leaves
                // no gaps.
                float za = z0 + 4f + (z1 - z0 - 8f) * k / n, zb = z0 + 4f + (z1 - z0 - 8f) * (k + 1) / n;
                const float lift = 0.05f;
                ctx.batch.Quad(ctx.materials.solid, false,
                    new Vector3(a, RoadBuilder.BlockTop(ctx, a, za) + lift, za), new Vector3(a, RoadBuilder.BlockTop(ctx, a, zb) + lift, zb),
                    new Vector3(b, RoadBuilder.BlockTop(ctx, b, zb) + lift, zb), new Vector3(b, RoadBuilder.BlockTop(ctx, b, za) + lift, za), Vector3.UnitY, ctx.Vary(c, 0.05f));
            }
        }
        // The Base footprint must match the 9 by 14 m house: 4.5 and 7 are its half sizes.
        float hx = x1 - 12f, hz = z1 - 12f;
        BuildingBuilder.House(ctx, new Vector2(hx, hz), 9f, 14f, 5f, Base(ctx, hx - 4.5f, hz - 7f, hx + 4.5f, hz + 7f), new Color(0.62f, 0.22f, 0.18f));
    }

    private static void Lake(MapContext ctx, float x0, float z0, float x1, float z1)
    {
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        // The ice stops 8 m short of the block's edges, so a block must be more than 16 m across.
        // The trees below use half of that margin.
        float rx = (x1 - x0) * 0.5f - 8f, rz = (z1 - z0) * 0.5f - 8f;
        // One level for the whole sheet keeps the ice flat, whatever the ground does.
        float y = Base(ctx, cx - rx, cz - rz, cx + rx, cz + rz) + 0.03f;
        const int sides = 14;
        var ice = new Color(0.72f, 0.86f, 0.95f);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = new Vector3(cx + MathF.Cos(a0) * rx, y, cz + MathF.Sin(a0) * rz);
            var p1 = new Vector3(cx + MathF.Cos(a1) * rx, y, cz + MathF.Sin(a1) * rz);
            ctx.batch.Triangle(ctx.materials.ice, false, new Vector3(cx, y, cz), p0, p1, Vector3.UnitY, ctx.Vary(ice, 0.04f));
        }
        // The ice is slippery: its own thin collider with almost no grip lies over the block's surface.
        var go = ctx.Collider("Ice", ctx.Group(MapNames.Buildings), new Vector3(cx, y - 0.05f, cz), new Vector3(rx * 1.4f, 0.1f, rz * 1.4f), 0f, barrier: false);
        // The box's upper face is level with the drawn ice. Its half sides are 0.7 of the radii,
        // so its corners stay just within the ellipse (0.49 + 0.49 = 0.98).
        go.GetComponent<BoxCollider>()!.friction = 0.05f;
        for (int k = 0; k < 18; k++)
        {
            // Trees are 20 degrees apart and shift by at most 0.1 radian, under 6 degrees, so they
            // can't swap places or meet.
            float a = k * MathF.Tau / 18f + ctx.Range(-0.1f, 0.1f);
            float x = cx + MathF.Cos(a) * (rx + 4f), z = cz + MathF.Sin(a) * (rz + 4f);
            PropBuilder.Tree(ctx, new Vector3(x, RoadBuilder.BlockTop(ctx, x, z), z), ctx.Range(0.8f, 1.3f));
        }
    }
}
