using Avtopark.Content.Data;

namespace Avtopark.Content.Maps;

/// <summary>The parameters of every map of the game (the maps data file), by scene name.</summary>
public static class MapCatalog
{
    /// <summary>The scene names of every map, in the data file's order.</summary>
    public static string[] Names => ContentData.Current.maps.maps.Select(m => m.name).ToArray();

    /// <summary>A fresh copy of a map's parameters to build from (or to vary).</summary>
    public static MapParameters Get(string sceneName)
        => ContentData.Current.Map(sceneName)?.Copy() ?? throw new ArgumentException($"No map is called \"{sceneName}\"", nameof(sceneName));
}
