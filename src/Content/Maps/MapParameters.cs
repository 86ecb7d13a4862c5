namespace Avtopark.Content.Maps;

/// <summary>
/// Everything a map is generated from. The same parameters (seed included) always give the same map.
/// Sizes are in metres (world units).
/// </summary>
public sealed class MapParameters
{
    public string name = "Map";
    public int seed = 1;
    public MapLayout layout = MapLayout.Grid;
    public MapTheme theme = new();

    /// <summary>Grid maps: blocks across (X) and along (Z), and the side of a block.</summary>
    public int blocksX = 5;
    public int blocksZ = 5;
    public float blockSize = 64f;

    /// <summary>Width of an ordinary street; every <see cref="avenueEvery"/>-th street is an avenue of <see cref="avenueWidth"/>.</summary>
    public float roadWidth = 12f;
    public float avenueWidth = 18f;
    public int avenueEvery = 0;

    /// <summary>Width of the street along the west edge of a grid (a highway when it is wide).</summary>
    public float westEdgeWidth = 0f;

    /// <summary>Height of the rolling hills and their wavelength; 0 keeps the ground flat.</summary>
    public float hillHeight;
    public float hillWavelength = 220f;

    /// <summary>Hills rise steadily along Z by this slope (steep streets one way, level ones the other).</summary>
    public float slopeAlongZ;

    /// <summary>The sea lies east of the city (the ground drops below the water line past the last street).</summary>
    public bool sea;

    /// <summary>Chances of the block kinds, in the order of <see cref="BlockKind"/>.</summary>
    public float[] blockMix = [0.6f, 0.1f, 0.15f, 0.15f, 0f, 0f];

    public float minBuildingHeight = 10f;
    public float maxBuildingHeight = 40f;

    /// <summary>Fraction of windows that are lit at night.</summary>
    public float litWindows = 0.55f;

    /// <summary>Street lamps every this many metres along a street.</summary>
    public float lampSpacing = 36f;

    /// <summary>Trees outside the town (on the open ground round it).</summary>
    public int outerTrees = 160;

    public int ramps = 4;
    public int coins = 40;
    public int repairPoints = 4;
    public int policePositions = 3;

    /// <summary>Route maps: length of the race road.</summary>
    public float routeLength = 1400f;

    /// <summary>Arena maps: side of the walled floor.</summary>
    public float arenaSize = 140f;

    /// <summary>Start positions offered to online cars (race and arena).</summary>
    public int startPositions = 1;

    /// <summary>A shallow copy to vary (the map view and tests change the seed).</summary>
    public MapParameters Copy() => (MapParameters)MemberwiseClone();
}
