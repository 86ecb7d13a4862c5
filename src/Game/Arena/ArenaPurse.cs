using Avtopark.Game.Core;
using Avtopark.Net;

namespace Avtopark.Game.Arena;

/// <summary>
/// The money of one arena game, paid once: whichever comes first of the result pop-up and leaving through
/// the menu pays, and every later showing shows the same figures without paying again.
/// </summary>
public static class ArenaPurse
{
    private sealed class State
    {
        public bool paid;
        public bool isWin;
        public int kills;
        public int earned;
    }

    private static State Current => ContextLocal<State>.Get(() => new State());

    /// <summary>A new arena game starts with nothing paid.</summary>
    public static void Begin()
    {
        var state = Current;
        state.paid = false;
        state.isWin = false;
        state.kills = 0;
        state.earned = 0;
    }

    public static bool Paid => Current.paid;

    /// <summary>
    /// Pays <paramref name="earned"/> for this game unless it was paid already, and returns what this game
    /// paid (outcome, kills and money): on a later call the figures of the first one.
    /// </summary>
    public static (bool isWin, int kills, int earned) PayOnce(bool isWin, int kills, int earned)
    {
        var state = Current;
        if (!state.paid)
        {
            state.paid = true;
            state.isWin = isWin;
            state.kills = kills;
            state.earned = earned;
            PlayerModel.instance.money += earned;
        }
        return (state.isWin, state.kills, state.earned);
    }

    /// <summary>The money of a result: a win takes the winner's money and every kill pays.</summary>
    public static int Earned(bool isWin, int kills)
    {
        var game = GameManager.Instance;
        return (isWin ? game.winnerDefaultMoney : 0) + game.moneyPerKill * kills;
    }

    /// <summary>The "Kills" of a player as a whole number, 0 when it has none.</summary>
    public static int KillsOf(Player? player) =>
        player is not null && player.CustomProperties.TryGetValue("Kills", out var value) && value is int kills ? kills : 0;
}
