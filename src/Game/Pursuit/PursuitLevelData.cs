namespace Avtopark.Game.Pursuit;

/// <summary>
/// The pursuit's designer data, loaded whole from "PursuitLevelData": the level table of every car and the
/// pursuit map of each difficulty (easy, normal, hard). Level <see cref="MaxLevel"/> is the endless last level.
/// </summary>
public class PursuitLevelData
{
    /// <summary>Where the game loads the data from.</summary>
    public const string ResourcePath = "PursuitLevelData";

    private static int maxLevel = 6;

    /// <summary>One entry per car that can be driven in a pursuit.</summary>
    [DataLength(1)] public List<CarPursuitLevel> levels = new();

    /// <summary>Scene names of the pursuit maps, indexed by difficulty (Easy, Normal, Hard).</summary>
    [DataLength(3, 3)] public string[] scenes = [];

    /// <summary>The highest level number; its level repeats with its own timer for as long as the car lasts.</summary>
    public static int MaxLevel
    {
        get => maxLevel;
        set => maxLevel = value;
    }

    /// <summary>The level table of the first entry named exactly <paramref name="carName"/> (case counts), or null.</summary>
    public PursuitLevel? this[string carName]
    {
        get
        {
            foreach (var entry in levels)
                if (string.Equals(entry.carName, carName, StringComparison.Ordinal)) return entry.level;
            return null;
        }
    }

    /// <summary>The pursuit map of a difficulty (its number: Easy 0, Normal 1, Hard 2).</summary>
    public string getSceneName(int index) => scenes[index];
}
