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

        /// <summary>The cars this game has seen die: their owners' actor numbers, 0 for the robot.</summary>
        public readonly HashSet<int> deaths = [];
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
        state.deaths.Clear();
    }

    /// <summary>The car of <paramref name="victim"/> (0: the robot) died in this game.</summary>
    public static void RecordDeath(int victim) => Current.deaths.Add(victim);

    /// <summary>
    /// How many cars other than <paramref name="actor"/>'s this game has seen die: the deaths it heard of,
    /// the players of the room struck through, and the robot when its master says it is gone. No one can
    /// have more kills than that.
    /// </summary>
    public static int DeathsSeenBy(int actor)
    {
        var dead = new HashSet<int>(Current.deaths);
        if (Nuvex.CurrentRoom is { } room)
        {
            foreach (var player in room.Players.Values)
                if (player.CustomProperties.ContainsKey("destroyed")) dead.Add(player.ActorNumber);
            if (Nuvex.MasterClient is { } master && master.CustomProperties.TryGetValue("robot_destroyed", out var gone) && gone is true) dead.Add(0);
        }
        dead.Remove(actor);
        return dead.Count;
    }

    /// <summary>The most kills the local player can have in this game.</summary>
    public static int MostKills => DeathsSeenBy(Nuvex.LocalPlayer.ActorNumber);

    /// <summary>The most money one arena game can pay: a win with every death it has seen a kill.</summary>
    public static int MostEarned => Earned(true, MostKills);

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
            // Whatever the figures say, a game pays nothing below nothing and no more than it can have earned.
            kills = Math.Clamp(kills, 0, MostKills);
            earned = Math.Clamp(earned, 0, MostEarned);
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

    /// <summary>
    /// The "Kills" of a player as a whole number, 0 when it has none or something else; never below 0 nor
    /// above the deaths of other cars this game has seen.
    /// </summary>
    public static int KillsOf(Player? player) => Believed(player, "Kills", player?.ActorNumber ?? -1);

    /// <summary>The robot's kills on the master client's player, as far as this game believes them.</summary>
    public static int RobotKillsOf(Player? master) => Believed(master, "robot_kills", 0);

    private static int Believed(Player? player, string key, int own) =>
        player is not null && player.CustomProperties.TryGetValue(key, out var value) && value is int kills
            ? Math.Clamp(kills, 0, DeathsSeenBy(own))
            : 0;
}
