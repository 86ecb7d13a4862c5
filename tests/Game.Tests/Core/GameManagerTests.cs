/*
 * Pins down the state a new game starts with, its isolation between hosts, how a death reaches the
 * play scene, and the enum names and numbers that stored data relies on. The state tests create a
 * HeadlessHost and touch GameManager inside Invoke, because Instance is resolved for the host that
 * runs the call. The enum test needs no host and compares text alone.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Core;

public class GameManagerTests
{
    private sealed class FailCountingScript : GameScript
    {
        public int failed;
        /// <summary>
        /// Counting replaces the inherited failure handling, so a test can see exactly how many
        /// calls doDeathAction passed on.
        /// </summary>
        public override void levelFailedAction() => failed++;
    }

    [Fact]
    public void First_access_gives_the_initial_state_and_the_same_object_afterwards()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var game = GameManager.Instance;
            Assert.Same(game, GameManager.Instance);
            Assert.Equal(Enums.GameType.Local, game.gameType);
            Assert.Equal(Enums.PursuitType.Easy, game.pursuitType);
            Assert.Equal(Enums.GamePhase.NotStarted, game.gamePhase);
            Assert.Equal(-1, game.currentStartPosIndex);
            Assert.Equal(1000, game.moneyPerKill);
            Assert.Equal(2000, game.winnerDefaultMoney);
            Assert.Equal("", game.choosedSceneName);
            Assert.False(game.fromGameToGarage || game.blockRaycast || game.isOnline);
            Assert.Null(game.gameScript);

            // No quality level until the garage applies the stored one.
            Assert.Equal(0, (int)game.gameQuality);
            // Quality numbering starts at Low=1, so 0 matches no member and marks a level that has
            // not been applied.
            Assert.False(Enum.IsDefined(game.gameQuality));

            // The length plus the first, a middle and the last name catch a list that was
            // shortened, extended or shifted.
            Assert.Equal(21, game.playerNames.Length);
            Assert.Equal("Felix", game.playerNames[0]);
            Assert.Equal("Chester", game.playerNames[9]);
            Assert.Equal("Natalie", game.playerNames[20]);
        });
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_state()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        first.Invoke(() => GameManager.Instance.gameType = Enums.GameType.Arena);
        second.Invoke(() => Assert.Equal(Enums.GameType.Local, GameManager.Instance.gameType));
        Assert.NotSame(first.Invoke(() => GameManager.Instance), second.Invoke(() => GameManager.Instance));
    }

    [Fact]
    public void Death_action_fails_the_level_of_the_live_play_scene_only()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var game = GameManager.Instance;
            // No script is assigned yet, so this call must pass without throwing.
            game.doDeathAction();

            var script = new GameObject("GameScript").AddComponent<FailCountingScript>();
            game.gameScript = script;
            game.doDeathAction();
            Assert.Equal(1, script.failed);

            // The game still holds its reference to the destroyed script. The count must stay at
            // 1, so doDeathAction has to treat a destroyed script like a missing one.
            Object.DestroyImmediate(script.gameObject);
            game.doDeathAction();
            Assert.Equal(1, script.failed);
        });
    }

    // Names and numbers that are stored or exchanged as text: a rename would break saved profiles and rooms.
    [Theory]
    [InlineData(typeof(Enums.GameType), "Local=0 Online=1 Pursuit=2 Arena=3")]
    [InlineData(typeof(Enums.PursuitType), "Easy=0 Normal=1 Hard=2")]
    [InlineData(typeof(Enums.Scenes), "ModernCity=0 SanFrancisco=1 GTA=2 Winterpark=3")]
    [InlineData(typeof(Enums.Cars), "Mustang=0 W222=1 CLS53=2 G63=3 s63Coupe=4 GleCoupe=5")]
    [InlineData(typeof(Enums.ControlType), "LR=0 Gyro=1 Wheel=2")]
    [InlineData(typeof(Enums.Quality), "Low=1 Medium=2 High=3 Ultra=5")]
    [InlineData(typeof(Enums.GamePhase), "NotStarted=0 Started=1 Playing=2")]
    public void Enumerations_keep_their_stored_names_and_numbers(System.Type enumType, string expected)
    {
        // Enum.GetValues sorts by number, not by declaration, so the expected text lists members
        // in ascending order, gaps included: Quality goes from High=3 to Ultra=5.
        var actual = string.Join(' ', Enum.GetValues(enumType).Cast<Enum>().Select(v => $"{v}={Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)}"));
        Assert.Equal(expected, actual);
    }
}
