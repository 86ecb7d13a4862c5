namespace Avtopark.Content.Maps;

/// <summary>
/// The ground's height everywhere on a map. Roads and block pavements lie on <see cref="Height"/>; the
/// bare ground under the town sinks a little below them so it never pokes through, and outside the town
/// it rises into a ring of hills that the fog hides the world's edge behind.
/// </summary>
internal sealed class MapTerrain
{
    private readonly MapParameters p;
    private readonly float phaseX, phaseZ;

    public MapTerrain(MapParameters parameters, System.Random rng, float minX, float minZ, float maxX, float maxZ)
    {
        p = parameters;
        phaseX = (float)rng.NextDouble() * MathF.Tau;
        phaseZ = (float)rng.NextDouble() * MathF.Tau;
        MinX = minX; MinZ = minZ; MaxX = maxX; MaxZ = maxZ;
        SeaX = maxX + 30f;
    }

    /// <summary>The town's rectangle (streets and blocks).</summary>
    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX { get; }
    public float MaxZ { get; }

    /// <summary>
    /// Distance from a point to the built-up area (0 inside it). By default the town's rectangle; a race
    /// road replaces it with the distance to the road's edge, so the valley follows the road.
    /// </summary>
    public Func<float, float, float>? outsideDistance;

    /// <summary>Where the shore begins on a map with sea.</summary>
    public float SeaX { get; }

    public const float WaterLevel = 0f;

    /// <summary>Radius of the level ground round the start, and how far beyond it the ground eases back into its hills.</summary>
    public const float LevelRadius = 14f, LevelBlend = 40f;

    private Vector2? level;
    private float levelHeight;

    /// <summary>
    /// Makes the ground level round a point (the start), so a car put there stands still on its own,
    /// however the town around it climbs. Call it before anything is built on the ground.
    /// </summary>
    public void LevelAround(Vector2 point)
    {
        level = null;
        levelHeight = Height(point.X, point.Y);
        level = point;
    }

    /// <summary>The surface the town is built on.</summary>
    public float Height(float x, float z)
    {
        float h = Natural(x, z);
        if (level is not { } l) return h;
        float d = Vector2.Distance(new Vector2(x, z), l);
        if (d >= LevelRadius + LevelBlend) return h;
        return levelHeight + (h - levelHeight) * Smooth((d - LevelRadius) / LevelBlend);
    }

    private float Natural(float x, float z)
    {
        float h = 0f;
        if (p.hillHeight > 0f)
        {
            float k = MathF.Tau / p.hillWavelength;
            h += p.hillHeight * (0.5f + 0.3f * MathF.Sin(z * k + phaseZ) + 0.2f * MathF.Sin(x * k * 0.7f + phaseX));
        }
        if (p.slopeAlongZ != 0f) h += p.slopeAlongZ * (Math.Clamp(z, MinZ - 60f, MaxZ + 60f) - MinZ);
        if (p.sea) h = 2f + MathF.Max(h, 0f);
        return h;
    }

    /// <summary>The bare ground: below the town's surface inside it, hills and shore outside.</summary>
    public float Ground(float x, float z)
    {
        float h = Height(x, z);
        float outside = Outside(x, z);
        if (outside <= 0.5f) return h - 0.6f;
        if (p.sea && x > SeaX)
        {
            float t = Smooth((x - SeaX) / 70f);
            return h + (-7f - h) * t;
        }
        float rim = Smooth((outside - 50f) / 260f);
        return h - 0.6f * Smooth(1f - outside / 6f) + rim * rim * 45f * (0.7f + 0.3f * MathF.Sin(x * 0.013f + phaseX) * MathF.Cos(z * 0.011f + phaseZ));
    }

    public float Outside(float x, float z)
    {
        if (outsideDistance is not null) return outsideDistance(x, z);
        float dx = MathF.Max(MathF.Max(MinX - x, x - MaxX), 0f);
        float dz = MathF.Max(MathF.Max(MinZ - z, z - MaxZ), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
