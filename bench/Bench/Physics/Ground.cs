/*
 * Flat lays out (n + 1) squared vertices row by row along Z, centred on the origin, and splits
 * each cell into two triangles wound to face up.
 */
namespace Avtopark.Bench.Physics;

/// <summary>Ground as a square grid of triangles, the way maps are built.</summary>
public sealed record Ground(Vector3[] vertices, int[] indices)
{
    public static Ground Flat(float size, float cell)
    {
        // Cells a side: 1600 by 10 gives 160, hence 51,200 triangles.
        int n = (int)(size / cell);
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                v[z * (n + 1) + x] = new Vector3(-size / 2 + x * cell, 0f, -size / 2 + z * cell);
        var idx = new List<int>(n * n * 6);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                idx.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
            }
        return new Ground(v, idx.ToArray());
    }
}
