/*
 * Reverses the usual comparison result, so an ascending sort yields descending kills.
 */
namespace Avtopark.Game.Online;

/// <summary>Orders dashboard entries by kills, most first.</summary>
public sealed class SortByKills : IComparer<PlayerAndKills>
{
    public static readonly SortByKills Instance = new();

    public int Compare(PlayerAndKills? x, PlayerAndKills? y)
    {
        // A null entry counts as 0 kills, tying with a scoreless player.
        int a = x?.kills ?? 0, b = y?.kills ?? 0;
        return a > b ? -1 : a < b ? 1 : 0;
    }
}
