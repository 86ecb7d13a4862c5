/*
 * Lays a street grid out of the map's parameters as an iterator that yields null between parts.
 * Build turns street widths into street centres, and those arrays place the crossings, segments,
 * lamps, blocks, road graph and waypoint loop. Streets are indexed 0 to n and blocks 0 to n - 1,
 * so block i lies between streets i and i + 1. Random choices draw on the context's one generator,
 * so reordering the steps that use it changes the map a seed gives. Results such as the start, the
 * roads and the waypoints are left in the context for MapBuilder.
 */
namespace Avtopark.Content.Maps;

/// <summary>
/// A town on a grid of streets: crossings, street segments with marks, raised blocks filled with towers,
/// houses, parks, plazas with ramps, fields or frozen lakes, lamps along every street, and a waypoint loop
/// round the outer streets. The start lies next to the central plaza.
/// </summary>
internal static class GridCityBuilder
{
    /// <summary>Builds the town a part at a time: each <c>yield return</c> ends one part (a row of streets or of blocks).</summary>
    public static IEnumerable<MapInfo?> Build(MapContext ctx)
    {
        var p = ctx.p;
        float[] wx = Widths(p, p.blocksX, west: true), wz = Widths(p, p.blocksZ, west: false);
        float[] xs = Centres(wx, p.blockSize), zs = Centres(wz, p.blockSize);
        int nx = p.blocksX, nz = p.blocksZ;
        // The terrain gets the outer edges of the outer streets, not their centre lines: five 64 m
        // blocks with 12 m streets have centres from -190 to 190, so the town spans -196 to 196.
        ctx.terrain = new MapTerrain(p, ctx.rng, xs[0] - wx[0] / 2, zs[0] - wz[0] / 2, xs[nx] + wx[nx] / 2, zs[nz] + wz[nz] / 2);

        // The start: the street running north past the central plaza, on its right lane, on level ground.
        int si = nx / 2, sj = Math.Max(0, nz / 2 - 1);
        // A quarter of the width east of the centre line is the middle of the lane heading +Z. In
        // a 5 by 5 town this is street 2, midway between cross streets 1 and 2, with block [2, 1]
        // on its east side. ChooseBlocks finds the plaza with the same index sums, so change both
        // together.
        var startXZ = new Vector2(xs[si] + wx[si] / 4f, (zs[sj] + zs[sj + 1]) * 0.5f);
        ctx.terrain.LevelAround(startXZ);

        var kinds = ChooseBlocks(ctx, nx, nz);
        bool urban = p.blockMix[(int)BlockKind.Towers] + p.blockMix[(int)BlockKind.Houses] > 0.4f;

        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
                RoadBuilder.Pad(ctx, new Vector2(xs[i], zs[j]), wx[i], wz[j]);
        yield return null;
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // Segments run between the facing edges of two crossings, so they meet the pads
                // without overlapping them. Heading +X, the left side is +Z, which has a block
                // unless this is the last street, j == nz.
                var a = new Vector2(xs[i] + wx[i] / 2, zs[j]);
                var b = new Vector2(xs[i + 1] - wx[i + 1] / 2, zs[j]);
                RoadBuilder.Segment(ctx, a, b, wz[j], urban);
                Lamps(ctx, a, b, wz[j], leftBlock: j < nz, rightBlock: j > 0);
            }
        yield return null;
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var a = new Vector2(xs[i], zs[j] + wz[j] / 2);
                var b = new Vector2(xs[i], zs[j + 1] - wz[j + 1] / 2);
                RoadBuilder.Segment(ctx, a, b, wx[i], urban);
                Lamps(ctx, a, b, wx[i], leftBlock: i > 0, rightBlock: i < nx);
            }
        if (urban) TrafficLights(ctx, xs, zs, wx, wz);
        yield return null;

        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                float x0 = xs[i] + wx[i] / 2, x1 = xs[i + 1] - wx[i + 1] / 2, z0 = zs[j] + wz[j] / 2, z1 = zs[j + 1] - wz[j + 1] / 2;
                BlockFiller.Fill(ctx, kinds[i, j], x0, z0, x1, z1);
            }
            yield return null;
        }

        ctx.roads = Streets(ctx, xs, zs);
        ctx.start = RoadBuilder.OnRoad(ctx, startXZ);
        ctx.startForward = Vector3.UnitZ;

        // A quarter of the width inwards from the outer centre lines, in the corner order below,
        // makes the loop run clockwise in the right-hand lane.
        float o = 0.25f;
        var corners = new[]
        {
            new Vector2(xs[0] + wx[0] * o, zs[0] + wz[0] * o), new Vector2(xs[0] + wx[0] * o, zs[nz] - wz[nz] * o),
            new Vector2(xs[nx] - wx[nx] * o, zs[nz] - wz[nz] * o), new Vector2(xs[nx] - wx[nx] * o, zs[0] + wz[0] * o),
        };
        for (int c = 0; c < 4; c++)
        {
            var a = corners[c];
            var b = corners[(c + 1) % 4];
            // The cast rounds down: a 374 m side gives 14 steps of about 26.7 m. The end corner is
            // left out of each side because the next side adds it as its first point.
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 25f));
            for (int k = 0; k < steps; k++) ctx.waypoints.Add(RoadBuilder.OnRoad(ctx, Vector2.Lerp(a, b, (float)k / steps), 0.5f));
        }

        TerrainBuilder.Build(ctx, 420f, 12f);
        yield return null;
        // Runs when the caller asks for the step after the last yield, so the sequence has to be
        // read to its end to get the outer trees.
        TerrainBuilder.ScatterTrees(ctx, p.outerTrees, 8f, 230f);
    }

    /// <summary>Every crossing of the grid, joined to its neighbours along the streets.</summary>
    private static Vehicles.RoadNetwork Streets(MapContext ctx, float[] xs, float[] zs)
    {
        var roads = new Vehicles.RoadNetwork();
        var ids = new int[xs.Length, zs.Length];
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j < zs.Length; j++) ids[i, j] = roads.AddNode(RoadBuilder.OnRoad(ctx, new Vector2(xs[i], zs[j])));
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j < zs.Length; j++)
            {
                // Linking just towards +X and +Z adds each street once; 6 by 6 crossings give 60
                // streets.
                if (i + 1 < xs.Length) roads.AddStreet(ids[i, j], ids[i + 1, j]);
                if (j + 1 < zs.Length) roads.AddStreet(ids[i, j], ids[i, j + 1]);
            }
        return roads;
    }

    private static float[] Widths(MapParameters p, int blocks, bool west)
    {
        var w = new float[blocks + 1];
        for (int i = 0; i <= blocks; i++)
        {
            // With avenueEvery at 4, streets 2, 6 and 10 are avenues: the pattern starts half a
            // period in. The west edge width, when set, overrides this for street 0.
            w[i] = p.avenueEvery > 0 && i % p.avenueEvery == p.avenueEvery / 2 ? p.avenueWidth : p.roadWidth;
            if (west && i == 0 && p.westEdgeWidth > 0) w[i] = p.westEdgeWidth;
        }
        return w;
    }

    private static float[] Centres(float[] widths, float block)
    {
        var c = new float[widths.Length];
        for (int i = 1; i < widths.Length; i++) c[i] = c[i - 1] + widths[i - 1] / 2 + block + widths[i] / 2;
        // Shifting by half the total puts the first and last centre equally far from the origin,
        // even if the edge streets differ in width.
        float mid = c[^1] / 2;
        for (int i = 0; i < c.Length; i++) c[i] -= mid;
        return c;
    }

    private static BlockKind[,] ChooseBlocks(MapContext ctx, int nx, int nz)
    {
        var kinds = new BlockKind[nx, nz];
        float total = ctx.p.blockMix.Sum();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                // A weighted pick that works for any total. With weights 0.6, 0.1, 0.15 and 0.15,
                // a draw of 0.75 drops to 0.15, then 0.05, and stops at kind 2. The loop's length
                // check keeps k on the last kind if rounding leaves a remainder.
                float r = ctx.Range(0f, total);
                int k = 0;
                while (k < ctx.p.blockMix.Length - 1 && r >= ctx.p.blockMix[k]) r -= ctx.p.blockMix[k++];
                kinds[i, j] = (BlockKind)k;
            }
        // The block beside the start is always an open plaza with ramps, so a ride begins with a jump in view.
        kinds[nx / 2, Math.Max(0, nz / 2 - 1)] = BlockKind.Plaza;
        return kinds;
    }

    /// <summary>Lamps along a segment on the sides that have a block (the outer streets light only their town side).</summary>
    private static void Lamps(MapContext ctx, Vector2 a, Vector2 b, float width, bool leftBlock, bool rightBlock)
    {
        float length = Vector2.Distance(a, b);
        var dir = (b - a) / length;
        var right = new Vector2(dir.Y, -dir.X);
        int k = 0;
        // Half-spacing steps with alternating sides put lamps on one side a full spacing apart. At
        // spacing 36 on a 64 m segment they stand at 18, 36 and 54 m: right, left, right. With a
        // block on one side only, all three go there.
        for (float s = ctx.p.lampSpacing * 0.5f; s < length - 4f; s += ctx.p.lampSpacing * 0.5f, k++)
        {
            bool onRight = k % 2 == 0;
            if (onRight && !rightBlock) onRight = false;
            if (!onRight && !leftBlock) { if (!rightBlock) return; onRight = true; }
            var side = onRight ? right : -right;
            var foot2 = a + dir * s + side * (width * 0.5f + 0.9f);
            var foot = new Vector3(foot2.X, RoadBuilder.BlockTop(ctx, foot2.X, foot2.Y), foot2.Y);
            PropBuilder.StreetLamp(ctx, foot, new Vector3(-side.X, 0, -side.Y));
        }
    }

    private static void TrafficLights(MapContext ctx, float[] xs, float[] zs, float[] wx, float[] wz)
    {
        for (int i = 1; i < xs.Length - 1; i++)
            for (int j = 1; j < zs.Length - 1; j++)
            {
                // Skips every other crossing in a chequerboard, so (1, 1) gets lights and (1, 2)
                // does not. The loop bounds already leave out the outer streets.
                if (((i + j) & 1) == 1) continue;
                var c1 = new Vector2(xs[i] + wx[i] / 2 + 0.8f, zs[j] - wz[j] / 2 - 0.8f);
                var c2 = new Vector2(xs[i] - wx[i] / 2 - 0.8f, zs[j] + wz[j] / 2 + 0.8f);
                PropBuilder.TrafficLight(ctx, new Vector3(c1.X, RoadBuilder.BlockTop(ctx, c1.X, c1.Y), c1.Y), -Vector3.UnitZ);
                PropBuilder.TrafficLight(ctx, new Vector3(c2.X, RoadBuilder.BlockTop(ctx, c2.X, c2.Y), c2.Y), Vector3.UnitZ);
            }
    }
}
