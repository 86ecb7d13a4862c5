/*
 * Drives the garage's pursuit overlays in a headless garage and checks which canvases are open,
 * which texts they show and which analytics events they raise. Touches are registered by name
 * inside an invoke, and the checks that depend on them follow host steps. The back button is
 * called directly, so its effect is checked within the same invoke.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Tests.Garage.Hub;

namespace Avtopark.Game.Tests.Pursuit;

/// <summary>The garage's pursuit overlays: difficulty, the start overlay's records, the held start, back.</summary>
public class PursuitScreensTests
{
    [Fact]
    public void The_later_difficulty_wins_and_a_held_start_starts_one_pursuit()
    {
        using var host = GarageRun.Open();
        var events = new List<string>();
        host.Invoke(() =>
        {
            Analytics.AddSink((name, _) => events.Add(name));
            var hub = MainMenuManager.Instance;
            hub.choosePolicePursuitTypeCanvas!.SetActive(true);
            // Both touches are registered before the next step, so they meet in one update and the
            // order of registration decides: HardMode comes last and Hard is expected.
            InputManager.registerTouch("NormalMode");
            InputManager.registerTouch("HardMode");
        });
        host.Step();
        host.Invoke(() =>
        {
            var hub = MainMenuManager.Instance;
            Assert.Equal(Enums.PursuitType.Hard, GameManager.Instance.pursuitType);
            Assert.False(hub.choosePolicePursuitTypeCanvas!.activeSelf);
            Assert.True(hub.choosePolicePursuitCanvas!.activeSelf);
            var start = hub.choosePolicePursuitCanvas.GetComponent<ChoosePolicePursuitMode>()!;
            // The name label is upper case while the logo sprite keeps "Lada Samara"; 4 and "0.0
            // (0:00)" are the hard defaults with no record stored.
            Assert.Equal(("LADA SAMARA", "HARD", "4", "0.0 (0:00)"), (start.CarName!.text, start.difficulty!.text, start.currentRecords.policeCarsCount!.text, start.currentRecords.passedTime!.text));
            Assert.Equal("Lada Samara", start.carLogo!.sprite!.name);
            InputManager.registerTouch("StartPursuit");
        });
        // Held over many frames, until the play scene replaces the garage.
        for (int i = 0; i < 5; i++) host.Step();
        // Single fails on zero events as well as on two, so this catches a start that is repeated
        // on each held frame. Only the ending of the name is compared.
        Assert.Single(events, e => e.EndsWith("game_start_pursuit", StringComparison.Ordinal));
        Assert.Single(events, e => e.EndsWith("select_world_PursuitHard", StringComparison.Ordinal));
        host.Invoke(() => Assert.Equal(Enums.GameType.Pursuit, GameManager.Instance.gameType));
    }

    [Fact]
    public void A_car_without_a_logo_shows_the_first_and_back_reopens_mode_and_difficulty()
    {
        var a = new Sprite(new Texture2D(1, 1), "Gaz-23");
        var b = new Sprite(new Texture2D(1, 1), "Lada Samara");
        // An exact name match beats position, since b is second; an unknown name falls back to the
        // first sprite, and an empty list gives null.
        Assert.Same(b, ChoosePolicePursuitMode.LogoOf([a, b], "Lada Samara"));
        Assert.Same(a, ChoosePolicePursuitMode.LogoOf([a, b], "Moskvich"));
        Assert.Null(ChoosePolicePursuitMode.LogoOf([], "Moskvich"));

        using var host = GarageRun.Open();
        host.Invoke(() =>
        {
            var hub = MainMenuManager.Instance;
            hub.choosePolicePursuitCanvas!.SetActive(true);
            hub.choosePolicePursuitCanvas.GetComponent<ChoosePolicePursuitMode>()!.OnBack();
            Assert.False(hub.choosePolicePursuitCanvas.activeSelf);
            Assert.True(hub.chooseGameModeCanvas!.activeSelf);
            Assert.True(hub.choosePolicePursuitTypeCanvas!.activeSelf);
            Assert.False(GameManager.Instance.blockRaycast);
        });
    }
}
