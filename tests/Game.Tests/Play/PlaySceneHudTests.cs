/*
 * Loads the real play scene and checks its HUD as a player meets it, through taps and keys, and
 * partly by reading the built objects. FreeRide registers the content, picks the game type and map
 * and waits until the player's car is active; only then are the scene's scripts and panels looked
 * up. The tests own the returned host and dispose of it.
 */
using Avtopark.Content;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Play;

/// <summary>The play scene's HUD as built: the side buttons' menu switch, the count-down pictures and the stunt icons.</summary>
public class PlaySceneHudTests
{
    private static HeadlessHost FreeRide()
    {
        var host = new HeadlessHost();
        host.Invoke(() =>
        {
            // Content, game type and map have to be set before the scene is loaded, since the load
            // builds the ride from them.
            GameContent.Register();
            GameManager.Instance.gameType = Enums.GameType.Local;
            PlayerModel.instance.savedPositionSceneName = "ModernCity";
            SceneManager.LoadScene("game");
        });
        // The car appears some time after the load, so the wait is for an active car and gives up
        // after 20 s.
        Assert.True(host.RunUntil(() => GameManager.Instance.gameScript?.playerCar is { activeInHierarchy: true }, 20f), "the ride never started");
        return host;
    }

    [Fact]
    public void The_menu_button_and_the_Tab_key_each_show_and_hide_the_side_buttons_and_close_the_wheels_panel_first()
    {
        using var host = FreeRide();
        var script = host.Invoke(() => GameManager.Instance.gameScript!);
        bool Column() => host.Invoke(() => script.gameMenuPanel!.activeSelf);
        Assert.True(Column());

        Assert.True(host.Tap("Open_Customize"));
        Assert.False(Column());
        // The button hid the column and the key brings it back, so both work on the same state.
        // Holding the key for 0.1 s must count as one press.
        host.HoldKey(KeyCode.Tab, 0.1f);
        host.Step(2);
        Assert.True(Column());

        // An open wheels panel is closed by the press, and the column stays as it was.
        host.Invoke(() => script.changeWheelsPanel!.SetActive(true));
        Assert.True(host.Tap("Open_Customize"));
        Assert.False(host.Invoke(() => script.changeWheelsPanel!.activeSelf));
        Assert.True(Column());
    }

    [Fact]
    public void On_foot_only_the_walking_controls_show_even_after_driving_with_the_keys()
    {
        using var host = FreeRide();
        // Driving with a key first has the key hints on screen when the driver gets out, which is
        // the case that could leave them there.
        host.HoldKey(KeyCode.W, 0.3f);
        host.Step(2);
        var script = host.Invoke(() => GameManager.Instance.gameScript!);
        // An object that cannot be found counts as not shown.
        bool Shown(string name) => host.Invoke(() => GameObject.Find(name) is { activeInHierarchy: true });
        Assert.True(Shown("KeyHints"));

        Assert.True(host.Tap("Walk"));
        host.Step(2);
        Assert.True(host.Invoke(() => script.joystickCanvas!.activeSelf));
        foreach (var driving in new[] { "KeyHints", "UIPanel", "Controls", "DashBoard", "MoneyPanel" })
            Assert.False(Shown(driving), driving + " shows on foot");

        // The same button gets the driver back in.
        Assert.True(host.Tap("Walk"));
        host.Step(2);
        Assert.True(Shown("KeyHints"));
        Assert.True(Shown("UIPanel"));
    }

    [Fact]
    public void The_drive_slider_opens_on_the_cars_own_drive_and_moving_it_drives_and_stores_the_new_one()
    {
        using var host = FreeRide();
        // The slider belongs to the pause menu, so the menu is opened before the slider is looked
        // up.
        Assert.True(host.Tap("Pause"));
        host.Step(2);
        var (slider, car) = host.Invoke(() => (GameObject.Find("EngineBalanceSlider")!.GetComponent<Slider>()!, GameManager.Instance.playerCarController!));
        // The first car drives its front wheels and nothing was ever stored for it.
        Assert.Equal(2f, host.Invoke(() => slider.value));
        Assert.Equal(Avtopark.Vehicles.WheelType.FWD, host.Invoke(() => car._wheelTypeChoise));

        // Moving the slider takes effect at once, with no frame in between. Its ends are 2 for
        // front-wheel drive and 0 for rear-wheel drive.
        host.Invoke(() => slider.value = 0f);
        Assert.Equal(Avtopark.Vehicles.WheelType.RWD, host.Invoke(() => car._wheelTypeChoise));
        Assert.Equal(0f, host.Invoke(() => GameManager.Instance.carDataHolder!.getCarSettingsSliderValue(Enums.Sliders.EngineBalance)));
    }

    [Fact]
    public void The_count_down_has_four_pictures_and_the_hint_an_icon_for_each_stunt()
    {
        using var host = FreeRide();
        host.Invoke(() =>
        {
            var countDown = GameManager.Instance.gameScript!.Timer!.GetComponent<CountDownTimer>()!;
            Assert.Equal(4, countDown.timeSteps.Length);
            Assert.All(countDown.timeSteps, Assert.NotNull);
            // Catches one picture standing in for several steps, which the length and null checks
            // would let through.
            Assert.Equal(4, countDown.timeSteps.Distinct().Count());

            var menu = GameMenuManager.instance!;
            Assert.NotNull(menu.hintSprites[(int)Enums.Bonuses.Drift]);
            Assert.NotNull(menu.hintSprites[(int)Enums.Bonuses.Jump]);
            Assert.NotSame(menu.hintSprites[(int)Enums.Bonuses.Drift], menu.hintSprites[(int)Enums.Bonuses.Jump]);
        });
    }

    [Fact]
    public void The_count_down_shows_its_pictures_in_order_and_takes_the_bet()
    {
        using var host = FreeRide();
        var (countDown, before) = host.Invoke(() =>
        {
            var timer = GameManager.Instance.gameScript!.Timer!;
            timer.SetActive(true);
            return (timer.GetComponent<CountDownTimer>()!, PlayerModel.instance.money);
        });
        // A second of nothing, then a picture a second: look in the middle of each.
        host.RunSeconds(0.5f);
        var shown = new List<Sprite?>();
        // The looks fall at 1.5, 2.5, 3.5 and 4.5 s, half a second away from the changes at whole
        // seconds.
        for (int k = 0; k < 4; k++)
        {
            host.RunSeconds(1f);
            // A hidden image is noted as null, so a picture that is set but not shown fails the
            // comparison.
            shown.Add(host.Invoke(() => countDown.timeStepsHolderImage!.gameObject.activeSelf ? countDown.timeStepsHolderImage.sprite : null));
        }
        // Brings the clock to 5.2 s, past the last picture, when the bet must have been taken.
        host.RunSeconds(0.7f);
        Assert.Equal(host.Invoke(() => countDown.timeSteps), shown);
        Assert.Equal(before - CountDownTimer.OnlineBet, host.Invoke(() => PlayerModel.instance.money));
    }
}
