using Avtopark.Content.Maps;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.Content.Data;

/// <summary>Every designer data file of the game, read and checked against each other.</summary>
public sealed class ContentDataSet
{
    public required CarsFile cars { get; init; }
    public required WheelsFile wheels { get; init; }
    public required MapsFile maps { get; init; }
    public required QualityFile quality { get; init; }
    public required BehaviorPresets presets { get; init; }
    public required PursuitLevelData pursuit { get; init; }

    /// <summary>The part the game's own code reads.</summary>
    public GameData Game => game ??= new GameData { cars = cars, wheels = wheels };

    private GameData? game;

    /// <summary>The map record of <paramref name="sceneName"/>, or null.</summary>
    public MapParameters? Map(string sceneName) => Array.Find(maps.maps, m => m.name == sceneName);
}
