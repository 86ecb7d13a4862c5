using Avtopark.Content.Data;

namespace Avtopark.Content.Maps;

/// <summary>The pursuit maps by difficulty (easy, normal, hard), from the pursuit maps data file.</summary>
public static class PursuitMaps
{
    /// <summary>One map per pursuit difficulty.</summary>
    public const int Count = 3;

    /// <summary>The scene names of the running game's data.</summary>
    public static string[] Load() => [.. ContentData.Current.pursuitMaps.scenes];
}
