namespace Avtopark.Content.Maps;

/// <summary>How a map's roads are laid out.</summary>
public enum MapLayout
{
    /// <summary>A grid of streets around city blocks (the free-ride cities and the pursuit maps).</summary>
    Grid,

    /// <summary>One road from a start line to a finish, through town (the online race).</summary>
    Route,

    /// <summary>A walled square with obstacles (the online arena).</summary>
    Arena,

    /// <summary>Ramps, kickers and platforms on open ground (the parkour map).</summary>
    Course,
}
