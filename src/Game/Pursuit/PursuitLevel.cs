namespace Avtopark.Game.Pursuit;

/// <summary>
/// One car's level table: the timer of each level (seconds, levels 0 to <see cref="PursuitLevelData.MaxLevel"/>)
/// and the money paid when each level is passed (levels 0 to <see cref="PursuitLevelData.MaxLevel"/> - 1).
/// </summary>
public sealed class PursuitLevel
{
    /// <summary>The timer of each level, in seconds.</summary>
    [DataRange(0.1, 86_400)] public float[] levelTimes = [];
    /// <summary>The money paid when each level is passed.</summary>
    [DataRange(0, int.MaxValue)] public int[] moneyBonuses = [];
}
