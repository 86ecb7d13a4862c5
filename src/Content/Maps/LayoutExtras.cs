namespace Avtopark.Content.Maps;

/// <summary>Objects that only some layouts have (arena platforms, the race finish, the parkour pay-out).</summary>
internal sealed class LayoutExtras
{
    public readonly List<Transform> spawnPlatforms = new();
    public readonly List<Transform> robotSpawnPoints = new();
    public GameObject? finish;
    public GameObject? noWay;
    public GameObject? parkourMode;

    /// <summary>The race road: its middle line (start, corners, end, at road height), the checkpoints and where the start places and the finish lie along it.</summary>
    public readonly List<Vector3> raceLine = new();
    public readonly List<Transform> checkpoints = new();
    public readonly List<float> checkpointDistances = new();
    public float raceHalfWidth, startDistance, finishDistance;
}
