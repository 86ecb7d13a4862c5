namespace Avtopark.Content.Maps;

/// <summary>What a built map offers: its root and the objects the game code and the content wiring look for.</summary>
public sealed class MapInfo
{
    public required MapParameters parameters;
    public required GameObject root;
    public required MapLighting lighting;

    /// <summary>The object tagged "StartPosition"; its children are the online start positions.</summary>
    public required Transform startPosition;
    public required Transform[] startPositions;

    /// <summary>The object tagged "PolicePositions"; its children are the police start points.</summary>
    public required Transform policePositions;
    public required GameObject[] repairPoints;

    /// <summary>The object tagged "RepairHolder"; its five children are where health items appear.</summary>
    public required Transform repairHolder;
    public required GameObject[] coins;
    public required Transform[] waypoints;
    public Transform[] spawnPlatforms = [];
    public Transform[] robotSpawnPoints = [];

    /// <summary>The race finish trigger and the barrier behind it (race map only).</summary>
    public GameObject? finish;
    public GameObject? noWay;

    /// <summary>The object the parkour pay-out lives on (parkour map only).</summary>
    public GameObject? parkourMode;

    public int triangleCount;

    /// <summary>Equal for equal parameters: a digest of every generated vertex.</summary>
    public ulong fingerprint;
}
