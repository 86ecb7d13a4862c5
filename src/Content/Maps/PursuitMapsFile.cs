namespace Avtopark.Content.Maps;

/// <summary>The pursuit maps data file: the map of each pursuit difficulty.</summary>
public sealed class PursuitMapsFile
{
    /// <summary>Scene names by difficulty: easy, normal, hard.</summary>
    [DataLength(PursuitMaps.Count, PursuitMaps.Count)] public string[] scenes = [];
}
