namespace Avtopark.Content.Maps;

/// <summary>
/// Everything a map is generated from. The same parameters (seed included) always give the same map.
/// Sizes are in metres (world units). In the maps data file every field but the name may be left out.
/// </summary>
[DataOptional]
public sealed class MapParameters
{
    /// <summary>The map's scene name.</summary>
    [DataName, DataRequired] public string name = "Map";
    /// <summary>Seed of every random choice the map is built with.</summary>
    public int seed = 1;
    /// <summary>What kind of map: a grid town, a race route, an arena or a stunt course.</summary>
    public MapLayout layout = MapLayout.Grid;
    /// <summary>Its colours and light.</summary>
    public MapTheme theme = new();

    /// <summary>Grid maps: blocks across (X) and along (Z), and the side of a block.</summary>
    [DataRange(1, 32)] public int blocksX = 5;
    /// <summary>Grid maps: blocks along (Z).</summary>
    [DataRange(1, 32)] public int blocksZ = 5;
    /// <summary>Grid maps: the side of a block.</summary>
    [DataRange(10, 500)] public float blockSize = 64f;

    /// <summary>Width of an ordinary street; every <see cref="avenueEvery"/>-th street is an avenue of <see cref="avenueWidth"/>.</summary>
    [DataRange(4, 60)] public float roadWidth = 12f;
    /// <summary>Width of an avenue.</summary>
    [DataRange(4, 80)] public float avenueWidth = 18f;
    /// <summary>Every this many streets is an avenue; 0: none.</summary>
    [DataRange(0, 32)] public int avenueEvery = 0;

    /// <summary>Width of the street along the west edge of a grid (a highway when it is wide).</summary>
    [DataRange(0, 100)] public float westEdgeWidth = 0f;

    /// <summary>Height of the rolling hills and their wavelength; 0 keeps the ground flat.</summary>
    [DataRange(0, 200)] public float hillHeight;
    /// <summary>Wavelength of the rolling hills.</summary>
    [DataRange(10, 10000)] public float hillWavelength = 220f;

    /// <summary>Hills rise steadily along Z by this slope (steep streets one way, level ones the other).</summary>
    [DataRange(-0.5, 0.5)] public float slopeAlongZ;

    /// <summary>The sea lies east of the city (the ground drops below the water line past the last street).</summary>
    public bool sea;

    /// <summary>Chances of the block kinds, in the order of <see cref="BlockKind"/>.</summary>
    [DataRange(0, 1)] public float[] blockMix = [0.6f, 0.1f, 0.15f, 0.15f, 0f, 0f];

    /// <summary>Height of the lowest building.</summary>
    [DataRange(1, 500)] public float minBuildingHeight = 10f;
    /// <summary>Height of the tallest building.</summary>
    [DataRange(1, 500)] public float maxBuildingHeight = 40f;

    /// <summary>Fraction of windows that are lit at night.</summary>
    [DataRange(0, 1)] public float litWindows = 0.55f;

    /// <summary>Street lamps every this many metres along a street.</summary>
    [DataRange(5, 1000)] public float lampSpacing = 36f;

    /// <summary>Trees outside the town (on the open ground round it).</summary>
    [DataRange(0, 5000)] public int outerTrees = 160;

    /// <summary>Ramps and kickers on the streets.</summary>
    [DataRange(0, 100)] public int ramps = 4;
    /// <summary>Coins to pick up.</summary>
    [DataRange(0, 1000)] public int coins = 40;
    /// <summary>Repair points on the right lane.</summary>
    [DataRange(1, 100)] public int repairPoints = 4;
    /// <summary>Police starts.</summary>
    [DataRange(3, 32)] public int policePositions = 3;

    /// <summary>Route maps: length of the race road.</summary>
    [DataRange(200, 20000)] public float routeLength = 1400f;

    /// <summary>Arena maps: side of the walled floor.</summary>
    [DataRange(40, 2000)] public float arenaSize = 140f;

    /// <summary>Start positions offered to online cars (race and arena).</summary>
    [DataRange(1, 16)] public int startPositions = 1;

    /// <summary>A copy to vary (the map view and tests change the seed); the shared data stays as it was.</summary>
    public MapParameters Copy()
    {
        var copy = (MapParameters)MemberwiseClone();
        copy.theme = theme.Copy();
        copy.blockMix = [.. blockMix];
        return copy;
    }
}
