namespace Avtopark.Content.Maps;

/// <summary>The parameters of every map of the game, by scene name. Each call gives a fresh copy to build from.</summary>
public static class MapCatalog
{
    public static MapParameters Get(string sceneName) => sceneName switch
    {
        MapNames.ModernCity => ModernCity(),
        MapNames.SanFrancisco => SanFrancisco(),
        MapNames.GTA => Gta(),
        MapNames.Winterpark => Winterpark(),
        MapNames.RaceCity => RaceCity(),
        MapNames.Arena => Arena(),
        MapNames.PursuitEasy => Pursuit(sceneName, 301, 4, 16f, [0.25f, 0.45f, 0.2f, 0.1f, 0f, 0f], 6f, 18f),
        MapNames.PursuitNormal => Pursuit(sceneName, 302, 5, 13f, [0.55f, 0.2f, 0.15f, 0.1f, 0f, 0f], 12f, 34f),
        MapNames.PursuitHard => Pursuit(sceneName, 303, 6, 11f, [0.75f, 0.05f, 0.1f, 0.1f, 0f, 0f], 18f, 60f),
        MapNames.Parkour => Parkour(),
        _ => throw new ArgumentException($"No map is called \"{sceneName}\"", nameof(sceneName)),
    };

    /// <summary>A modern grid city: glass towers on a flat grid with avenues, traffic lights and lit plazas.</summary>
    private static MapParameters ModernCity() => new()
    {
        name = MapNames.ModernCity, seed = 101, blocksX = 6, blocksZ = 6, blockSize = 62f, roadWidth = 12f, avenueWidth = 18f, avenueEvery = 3,
        blockMix = [0.72f, 0f, 0.14f, 0.14f, 0f, 0f], minBuildingHeight = 14f, maxBuildingHeight = 70f, ramps = 2, coins = 40, repairPoints = 5,
        theme = new MapTheme
        {
            buildings = [new(0.62f, 0.68f, 0.76f), new(0.82f, 0.83f, 0.85f), new(0.45f, 0.52f, 0.6f), new(0.88f, 0.84f, 0.76f), new(0.55f, 0.6f, 0.58f)],
            glass = new(0.22f, 0.34f, 0.5f),
        },
    };

    /// <summary>A hilly bay city: pastel terraced houses on steep streets running down to the sea.</summary>
    private static MapParameters SanFrancisco() => new()
    {
        name = MapNames.SanFrancisco, seed = 202, blocksX = 5, blocksZ = 6, blockSize = 56f, roadWidth = 11f,
        hillHeight = 16f, hillWavelength = 260f, slopeAlongZ = 0.07f, sea = true,
        blockMix = [0.3f, 0.5f, 0.12f, 0.08f, 0f, 0f], minBuildingHeight = 9f, maxBuildingHeight = 28f, ramps = 2, coins = 40, repairPoints = 5,
        theme = new MapTheme
        {
            buildings = [new(0.95f, 0.82f, 0.7f), new(0.78f, 0.88f, 0.82f), new(0.92f, 0.75f, 0.78f), new(0.8f, 0.82f, 0.93f), new(0.97f, 0.93f, 0.78f)],
            roof = new(0.5f, 0.32f, 0.28f),
            skyHorizon = new(0.84f, 0.88f, 0.92f), fog = new(0.8f, 0.85f, 0.9f), fogStart = 110f, fogEnd = 480f,
            sunAngles = new(38f, 250f, 0f), water = new(0.18f, 0.42f, 0.58f, 0.85f),
        },
    };

    /// <summary>A sprawling sunny city: wide avenues, a highway on its west side, low shops, a village and fields.</summary>
    private static MapParameters Gta() => new()
    {
        name = MapNames.GTA, seed = 303, blocksX = 6, blocksZ = 5, blockSize = 84f, roadWidth = 14f, avenueWidth = 20f, avenueEvery = 2, westEdgeWidth = 26f,
        hillHeight = 3f, hillWavelength = 420f,
        blockMix = [0.32f, 0.26f, 0.1f, 0.1f, 0.22f, 0f], minBuildingHeight = 8f, maxBuildingHeight = 30f, ramps = 2, coins = 45, repairPoints = 5,
        lampSpacing = 44f, outerTrees = 200,
        theme = new MapTheme
        {
            ground = new(0.62f, 0.6f, 0.38f), groundFar = new(0.55f, 0.52f, 0.34f), park = new(0.46f, 0.6f, 0.3f),
            buildings = [new(0.93f, 0.85f, 0.7f), new(0.85f, 0.7f, 0.55f), new(0.95f, 0.92f, 0.85f), new(0.7f, 0.78f, 0.72f)],
            trees = TreeKind.Palm, sunColor = new(1f, 0.9f, 0.72f), sunIntensity = 1.25f, sunAngles = new(58f, 20f, 0f),
            skyTop = new(0.2f, 0.5f, 0.9f), skyHorizon = new(0.9f, 0.88f, 0.8f), fog = new(0.9f, 0.87f, 0.78f), fogEnd = 600f,
            ambient = new(0.56f, 0.54f, 0.5f),
        },
    };

    /// <summary>A snowy winter park: white ground, pines, frozen lakes, cabins and a few quiet streets.</summary>
    private static MapParameters Winterpark() => new()
    {
        name = MapNames.Winterpark, seed = 404, blocksX = 4, blocksZ = 4, blockSize = 96f, roadWidth = 10f,
        hillHeight = 4f, hillWavelength = 300f,
        blockMix = [0f, 0.25f, 0.45f, 0.1f, 0f, 0.2f], minBuildingHeight = 6f, maxBuildingHeight = 10f, ramps = 2, coins = 40, repairPoints = 4,
        lampSpacing = 40f, outerTrees = 260,
        theme = new MapTheme
        {
            snow = true, trees = TreeKind.Pine,
            ground = new(0.9f, 0.92f, 0.96f), groundFar = new(0.82f, 0.86f, 0.92f), park = new(0.93f, 0.95f, 0.98f),
            sidewalk = new(0.8f, 0.82f, 0.86f), kerb = new(0.95f, 0.96f, 0.98f), road = new(0.3f, 0.31f, 0.34f),
            foliage = new(0.16f, 0.34f, 0.24f), trunk = new(0.35f, 0.25f, 0.2f),
            buildings = [new(0.55f, 0.32f, 0.22f), new(0.7f, 0.5f, 0.32f), new(0.62f, 0.2f, 0.18f)],
            sunColor = new(1f, 0.95f, 0.9f), sunIntensity = 0.95f, sunAngles = new(24f, 150f, 0f),
            skyTop = new(0.4f, 0.55f, 0.78f), skyHorizon = new(0.88f, 0.9f, 0.95f), fog = new(0.86f, 0.89f, 0.94f), fogStart = 90f, fogEnd = 420f,
            ambient = new(0.58f, 0.62f, 0.7f),
        },
    };

    /// <summary>The online race: one road from a start line through town to a finish.</summary>
    private static MapParameters RaceCity() => new()
    {
        name = MapNames.RaceCity, seed = 505, layout = MapLayout.Route, roadWidth = 14f, routeLength = 1400f, startPositions = 2,
        hillHeight = 5f, hillWavelength = 500f, minBuildingHeight = 12f, maxBuildingHeight = 36f, coins = 30, repairPoints = 4, lampSpacing = 40f,
        theme = new MapTheme
        {
            buildings = [new(0.85f, 0.8f, 0.7f), new(0.75f, 0.55f, 0.45f), new(0.9f, 0.88f, 0.82f), new(0.62f, 0.66f, 0.7f)],
            sunAngles = new(30f, 300f, 0f), sunColor = new(1f, 0.86f, 0.68f),
        },
    };

    /// <summary>The online arena: a walled floor for six cars and the robot.</summary>
    private static MapParameters Arena() => new()
    {
        name = MapNames.Arena, seed = 606, layout = MapLayout.Arena, arenaSize = 140f, startPositions = 6, coins = 0, repairPoints = 3, outerTrees = 120,
        theme = new MapTheme { road = new(0.42f, 0.42f, 0.44f), kerb = new(0.6f, 0.6f, 0.62f) },
    };

    /// <summary>Pursuit maps grow from wide suburban streets (easy) to a tight downtown (hard).</summary>
    private static MapParameters Pursuit(string name, int seed, int blocks, float road, float[] mix, float minH, float maxH) => new()
    {
        name = name, seed = seed, blocksX = blocks, blocksZ = blocks, blockSize = 60f, roadWidth = road, avenueWidth = road + 6f, avenueEvery = 3,
        blockMix = mix, minBuildingHeight = minH, maxBuildingHeight = maxH, ramps = 2, coins = 20, repairPoints = 4, policePositions = 6,
        theme = new MapTheme { sunAngles = new(40f, 120f + seed % 10 * 20f, 0f) },
    };

    /// <summary>The parkour ground: ramps, kickers and platforms.</summary>
    private static MapParameters Parkour() => new()
    {
        name = MapNames.Parkour, seed = 707, layout = MapLayout.Course, coins = 20, repairPoints = 4, outerTrees = 140,
        theme = new MapTheme { road = new(0.3f, 0.3f, 0.33f), ground = new(0.5f, 0.58f, 0.34f) },
    };
}
