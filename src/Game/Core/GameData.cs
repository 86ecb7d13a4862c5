using Avtopark.Game.Garage;

namespace Avtopark.Game.Core;

/// <summary>
/// The designers' data the game's own code reads: the cars and the wheel catalogue. The content loads
/// and checks the data files and hands them over with <see cref="Use"/> (one running game) or
/// <see cref="SetDefault"/> (every game of the process that was given none).
/// </summary>
public sealed class GameData
{
    private static GameData? fallback;

    public required CarsFile cars { get; init; }
    public required WheelsFile wheels { get; init; }

    /// <summary>The data of the running game.</summary>
    public static GameData Current => ContextLocal<GameData>.Peek()
        ?? Volatile.Read(ref fallback)
        ?? throw new InvalidOperationException("The game's data files are not loaded: the content hands them over when it is registered");

    /// <summary>Makes <paramref name="data"/> the running game's data.</summary>
    public static void Use(GameData data) => ContextLocal<GameData>.Set(data);

    /// <summary>The data of every game that was given none of its own.</summary>
    public static void SetDefault(GameData data) => Volatile.Write(ref fallback, data);

    /// <summary>The car record named <paramref name="carName"/>, or null.</summary>
    public CarSpec? Car(string carName) => Array.Find(cars.cars, c => c.carName == carName);
}
