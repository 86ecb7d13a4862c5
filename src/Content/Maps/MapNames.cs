/*
 * Holds the shared strings by which map builders and game code find the same scenes, objects and
 * tags. The builders use many of the object names as keys for MapContext.Group, so two pieces of
 * code that pass the same constant work under the same parent. The values are compile-time
 * constants, so assemblies that use them must be rebuilt after a change.
 */
namespace Avtopark.Content.Maps;

/// <summary>The scene names of the maps and the names and tags of the objects the game looks for on them.</summary>
public static class MapNames
{
    public const string ModernCity = "ModernCity";
    public const string SanFrancisco = "SanFrancisco";
    public const string GTA = "GTA";
    public const string Winterpark = "Winterpark";
    /// <summary>
    /// The text differs from the constant's name and contains a space, so refer to the constant and
    /// don't retype it.
    /// </summary>
    public const string RaceCity = "Russian city";
    public const string Arena = "Arena";
    public const string PursuitEasy = "PursuitEasy";
    public const string PursuitNormal = "PursuitNormal";
    public const string PursuitHard = "PursuitHard";
    public const string Parkour = "Parkour";

    /// <summary>Prefix of the look-around scenes: "MapView/" + map name (add "/Night" for the night look).</summary>
    public const string ViewPrefix = "MapView/";
    public const string NightSuffix = "/Night";

    public const string StartPositionTag = "StartPosition";
    public const string PolicePositionsTag = "PolicePositions";
    public const string RepairPointTag = "RepairPoint";
    public const string RepairHolderTag = "RepairHolder";
    /// <summary>
    /// Lower case, unlike the other tags. MapContext.Collider sets it unless told that the box is
    /// no barrier.
    /// </summary>
    public const string BarrierTag = "barrier";

    public const string Root = "Map";
    /// <summary>
    /// Same text as the tag above but a separate constant: one names the object, the other tags it.
    /// </summary>
    public const string StartPosition = "StartPosition";
    public const string PolicePositions = "PolicePositions";
    public const string RepairPoints = "RepairPoints";
    public const string RepairPoint = "RepairPoint";
    public const string RepairHolder = "RepairHolder";
    public const string Coins = "Coins";
    public const string Coin = "Coin";
    public const string Waypoints = "Waypoints";
    public const string Ramps = "Ramps";
    public const string Lighting = "Lighting";
    public const string DayLight = "DayLight";
    public const string NightLight = "NightLight";
    public const string StreetLights = "StreetLights";
    public const string Buildings = "Buildings";
    public const string PlayerSpawnPlatforms = "PlayerSpawnPlatforms";
    public const string RobotSpawnPoints = "RobotSpawnPoints";
    public const string Finish = "Finish";
    public const string NoWay = "NoWay";
    public const string ParkourMode = "ParkourMode";
    public const string Labels = "Labels";
    public const string Walls = "Walls";
    public const string Checkpoints = "Checkpoints";
    public const string RaceRoute = "RaceRoute";
}
