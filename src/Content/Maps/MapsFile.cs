namespace Avtopark.Content.Maps;

/// <summary>The maps data file: every world map the game can build, and the maps the free ride offers.</summary>
public sealed class MapsFile
{
    /// <summary>One record per map; a field left out keeps the value of a new <see cref="MapParameters"/>.</summary>
    [DataLength(1)] public MapParameters[] maps = [];

    /// <summary>The maps of the free ride's map selection, in the order it offers them.</summary>
    [DataLength(1)] public OfferedMap[] freeRide = [];
}
