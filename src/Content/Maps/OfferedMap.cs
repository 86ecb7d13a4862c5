namespace Avtopark.Content.Maps;

/// <summary>One map the free ride offers: the map, its title and description, and the colours of its picture.</summary>
public sealed class OfferedMap
{
    /// <summary>The map's scene name (a record of the maps list).</summary>
    [DataName] public string scene = "";

    /// <summary>The title the map selection shows.</summary>
    public string title = "";
    /// <summary>The description the map selection shows under the title.</summary>
    public string info = "";

    /// <summary>Sky and ground colours of the picture on the map selection.</summary>
    public Color sky, ground;
}
