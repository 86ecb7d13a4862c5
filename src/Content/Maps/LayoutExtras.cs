namespace Avtopark.Content.Maps;

/// <summary>Objects that only some layouts have (arena platforms, the race finish, the parkour pay-out).</summary>
internal sealed class LayoutExtras
{
    public readonly List<Transform> spawnPlatforms = new();
    public readonly List<Transform> robotSpawnPoints = new();
    public GameObject? finish;
    public GameObject? noWay;
    public GameObject? parkourMode;
}
