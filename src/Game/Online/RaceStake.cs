using Avtopark.Game.Core;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The bet of one online race. The count-down's end takes it (as much of it as the player has) and starts the
/// race; each player tells the other it has paid through its own "bet" property. A result settles it; a race
/// that never got a result (the opponent left before both bets were in, the server went away) gives it back.
/// </summary>
public static class RaceStake
{
    /// <summary>The player property that says this player's bet is taken (the amount).</summary>
    public const string BetKey = "bet";

    private sealed class State
    {
        public int taken;
        public bool started;
        public bool settled;
        public bool countDown;
    }

    private static State Current => ContextLocal<State>.Get(() => new State());

    /// <summary>
    /// A new race: nothing taken, not started. The last race's "bet" goes from this player's properties too,
    /// which the client would otherwise carry into the next room as a bet already taken.
    /// </summary>
    public static void Begin()
    {
        ContextLocal<State>.Set(new State());
        if (Nuvex.LocalPlayer.CustomProperties.ContainsKey(BetKey))
            Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [BetKey] = null });
    }

    /// <summary>The race's count-down has begun here: the room is no longer waiting for its start.</summary>
    public static bool CountDownBegan
    {
        get => Current.countDown;
        set => Current.countDown = value;
    }

    /// <summary>This player's count-down has ended and its bet is taken.</summary>
    public static bool Started => Current.started;

    /// <summary>What the bet took from this player's money.</summary>
    public static int Taken => Current.taken;

    /// <summary>The count-down's end: the bet leaves the money (never below nothing) and the other player is told.</summary>
    public static int TakeBet(int bet)
    {
        var state = Current;
        if (state.started) return 0;
        var profile = PlayerModel.instance;
        int take = Math.Clamp(bet, 0, profile.money);
        profile.money -= take;
        state.taken = take;
        state.started = true;
        if (Nuvex.InRoom) Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [BetKey] = bet });
        return take;
    }

    /// <summary>Whether <paramref name="player"/> has said its bet is taken.</summary>
    public static bool HasBet(Player? player) =>
        player is not null && player.CustomProperties.TryGetValue(BetKey, out var value) && value is int amount && amount > 0;

    /// <summary>Whether the race is on for real: this player's bet and the opponent's are both taken.</summary>
    public static bool BothBetsTaken(Player? opponent) => Started && HasBet(opponent);

    /// <summary>The race had its result: the bet stays where the result put it.</summary>
    public static void Settle() => Current.settled = true;

    /// <summary>The race ended without a result: what the bet took goes back to the money, once.</summary>
    public static int Refund()
    {
        var state = Current;
        if (state.settled) return 0;
        state.settled = true;
        if (state.taken > 0) PlayerModel.instance.money += state.taken;
        return state.taken;
    }
}
