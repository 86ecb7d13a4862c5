/*
 * Lays a grid of coloured ground triangles over the terrain bounds plus a margin, adds water tiles
 * when the map has a sea, and scatters trees outside the town. Heights and distances come from the
 * context's terrain, and the ground and water go into its shared batch. The ground build calls the
 * sea build itself, while tree scattering is a separate entry point that samples the terrain
 * directly and does not need the grid.
 */
namespace Avtopark.Content.Maps;

/// <summary>The ground round and under the town, the sea where there is one, and the trees outside the town.</summary>
internal static class TerrainBuilder
{
    public static void Build(MapContext ctx, float margin, float cell)
    {
        var t = ctx.terrain;
        float x0 = t.MinX - margin, x1 = t.MaxX + margin, z0 = t.MinZ - margin, z1 = t.MaxZ + margin;
        // Rounding up keeps the far edges covered: a span of 1010 with cell 20 gives 51 cells, so
        // the mesh overshoots by 10.
        int nx = (int)MathF.Ceiling((x1 - x0) / cell), nz = (int)MathF.Ceiling((z1 - z0) / cell);
        var grid = new Vector3[nx + 1, nz + 1];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
            {
                float x = x0 + i * cell, z = z0 + j * cell;
                grid[i, j] = new Vector3(x, t.Ground(x, z), z);
            }
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                Vector3 a = grid[i, j], b = grid[i, j + 1], c = grid[i + 1, j + 1], d = grid[i + 1, j];
                // Alternate the diagonal so the faceted ground does not show a regular grain.
                if (((i + j) & 1) == 0)
                {
                    ctx.batch.Triangle(ctx.materials.solid, true, a, b, c, Vector3.UnitY, GroundColor(ctx, (a + b + c) / 3f));
                    ctx.batch.Triangle(ctx.materials.solid, true, a, c, d, Vector3.UnitY, GroundColor(ctx, (a + c + d) / 3f));
                }
                else
                {
                    ctx.batch.Triangle(ctx.materials.solid, true, a, b, d, Vector3.UnitY, GroundColor(ctx, (a + b + d) / 3f));
                    ctx.batch.Triangle(ctx.materials.solid, true, b, c, d, Vector3.UnitY, GroundColor(ctx, (b + c + d) / 3f));
                }
            }
        if (ctx.p.sea) BuildSea(ctx, z0, z1);
    }

    private static Color GroundColor(MapContext ctx, Vector3 at)
    {
        var th = ctx.theme;
        if (ctx.p.sea && at.X > ctx.terrain.SeaX - 10f && at.Y < 2.2f) return ctx.Vary(th.sand, 0.04f);
        // Blends from town to distant colour by distance outside: 0 up to 60, 0.5 at 160, 1 from
        // 260 on.
        float far = Math.Clamp((ctx.terrain.Outside(at.X, at.Z) - 60f) / 200f, 0f, 1f);
        return ctx.Vary(Color.Lerp(th.ground, th.groundFar, far), 0.05f);
    }

    private static void BuildSea(MapContext ctx, float z0, float z1)
    {
        // Starts 10 short of SeaX, the same line where GroundColor begins to allow sand, so water
        // and beach overlap.
        float x0 = ctx.terrain.SeaX - 10f, x1 = ctx.terrain.SeaX + 1400f;
        var y = MapTerrain.WaterLevel;
        var c = ctx.theme.water;
        // A band of tiles rather than one sheet: each tile is culled on its own and sorted by distance.
        for (float x = x0; x < x1; x += 200f)
            for (float z = z0 - 600f; z < z1 + 600f; z += 200f)
                ctx.batch.Quad(ctx.materials.water, false, new(x, y, z), new(x, y, z + 200f), new(x + 200f, y, z + 200f), new(x + 200f, y, z), Vector3.UnitY, c);
    }

    /// <summary>Trees on the open ground between the town and the hills.</summary>
    public static void ScatterTrees(MapContext ctx, int count, float near, float far)
    {
        var t = ctx.terrain;
        int placed = 0, tries = 0;
        // Rejected spots use up tries too, so a count of 100 samples at most 800 points and may
        // place fewer trees.
        while (placed < count && tries++ < count * 8)
        {
            float x = ctx.Range(t.MinX - far, t.MaxX + far), z = ctx.Range(t.MinZ - far, t.MaxZ + far);
            float d = t.Outside(x, z);
            if (d < near) continue;
            float y = t.Ground(x, z);
            if (ctx.p.sea && (x > t.SeaX - 15f || y < 1.5f)) continue;
            // Sunk by 0.2 because the drawn facets only approximate Ground between grid points;
            // trees 90 or more out get no collider.
            PropBuilder.Tree(ctx, new Vector3(x, y - 0.2f, z), ctx.Range(0.8f, 1.5f), collider: d < 90f);
            placed++;
        }
    }
}
