/*
 * Plays the garage as a user would, with taps, the stick and the walking keys, and checks car
 * switching, buying, the overlays and the arrows that depend on the driver's circle. Each test
 * opens its own garage through GarageRun.Open. State that the garage must find on entry, such as
 * the selected car or the quality, goes into the profile action, which runs before the scene
 * loads; money is set afterwards. Results are read from the hub, the player model and the stored
 * preferences.
 */
using Avtopark.Characters;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Hub;

public class GaragePlayerScriptTests
{
    /// <summary>
    /// Looks the hub up on each use, so no test keeps one from an earlier host. Read it only while
    /// the garage is loaded: elsewhere each access gives a new, detached hub.
    /// </summary>
    private static MainMenuManager Hub => MainMenuManager.Instance;

    /// <summary>
    /// With five cars at indices 0 to 4, left from 0 gives 4 and right from 4 gives 0. The last row
    /// is a plain step without wrapping.
    /// </summary>
    [Theory]
    [InlineData("Left_Arrow", 0, 4, "Lada Niva")]
    [InlineData("Right_Arrow", 4, 0, "Lada Samara")]
    [InlineData("Right_Arrow", 0, 1, "Izh-2125")]
    public void Switching_wraps_round_the_list_and_is_remembered(string arrow, int from, int to, string shown)
    {
        using var host = GarageRun.Open(profile: () => PlayerModel.instance.SelectedCarIndexInMenu = from);
        Assert.True(host.Tap(arrow));
        host.Invoke(() =>
        {
            Assert.Equal(to, Hub.carIndex);
            Assert.Equal(shown, Hub.currentCar!.name);
            Assert.Equal(shown, Hub.currentCustomizableVehicleName);
            Assert.Equal(to, PlayerModel.instance.SelectedCarIndexInMenu);
            // Exactly one customizer may be left, which shows that the car shown before is gone
            // and not merely covered by the new one.
            Assert.Single(Object.FindObjectsOfType<VehicleCustomizer>());
            // Only the first car of the list is owned without buying.
            Assert.Equal(to == 0 ? 1 : 0, PlayerPrefs.GetInt(shown + "_bought_"));
            Assert.Equal(to != 0, Hub.Lock!.activeSelf);
        });
    }

    /// <summary>
    /// The price is 100000. Having exactly that much is enough and leaves 0, 150000 leaves 50000,
    /// and a refused purchase leaves the 50000 untouched.
    /// </summary>
    [Theory]
    [InlineData(50000, false, 50000)]
    [InlineData(100000, true, 0)]
    [InlineData(150000, true, 50000)]
    public void Buying_takes_the_price_only_when_the_money_covers_it(int money, bool bought, int left)
    {
        using var host = GarageRun.Open(profile: () => PlayerModel.instance.SelectedCarIndexInMenu = 1);
        host.Invoke(() => PlayerModel.instance.money = money);
        Assert.True(host.Tap("Buy_Button"));
        host.Invoke(() =>
        {
            Assert.Equal("Izh-2125", Hub.currentCustomizableVehicleName);
            Assert.Equal(bought ? 1 : 0, PlayerPrefs.GetInt("Izh-2125_bought_"));
            Assert.Equal(left, PlayerModel.instance.money);
            Assert.Equal(!bought, Hub.Lock!.activeSelf);
            Assert.Equal(bought, Hub.bottomButtons!.activeSelf);
            Assert.Equal(!bought, Hub.buyMessage!.gameObject.activeInHierarchy);
        });
    }

    [Fact]
    public void Buy_with_too_little_money_says_how_much_is_missing_for_a_while()
    {
        using var host = GarageRun.Open(profile: () => PlayerModel.instance.SelectedCarIndexInMenu = 1);
        // The price of 100000 less 37500 gives the 62500 named in the message.
        host.Invoke(() => PlayerModel.instance.money = 37500);
        Assert.True(host.Tap("Buy_Button"));
        host.Invoke(() =>
        {
            Assert.Equal("NOT ENOUGH MONEY: YOU NEED $  62500 MORE", Hub.buyMessage!.text);
            Assert.True(Hub.buyMessage.gameObject.activeInHierarchy);
        });
        // Runs a tenth of a second past the display time, so the check does not fall on the very
        // frame in which the message goes.
        host.RunSeconds(MainMenuManager.BuyMessageSeconds + 0.1f);
        Assert.False(host.Get(() => Hub.buyMessage!.gameObject.activeInHierarchy));

        // Another car on display takes the message away at once.
        Assert.True(host.Tap("Buy_Button"));
        Assert.True(host.Tap("Right_Arrow"));
        Assert.False(host.Get(() => Hub.buyMessage!.gameObject.activeInHierarchy));
    }

    [Theory]
    [InlineData(Enums.Quality.Medium, false)]
    [InlineData(Enums.Quality.High, true)]
    public void Customize_opens_the_overlay_and_post_processing_only_at_high_quality(Enums.Quality quality, bool post)
    {
        using var host = GarageRun.Open(profile: () => PlayerModel.instance.Quality = quality);
        Assert.True(host.Tap("Customize_Button"));
        host.Invoke(() =>
        {
            var cam = CameraController.Instance!;
            // This is the flag that makes the markers behind the overlay ignore taps.
            Assert.True(GameManager.Instance.blockRaycast);
            Assert.True(Hub.customizeCarCanvas!.activeSelf);
            Assert.False(Hub.joystickCanvas!.activeSelf);
            // The volume and the layer are separate components and must be switched together, so
            // both are checked.
            Assert.Equal(post, cam.postProcessVolume!.enabled);
            Assert.Equal(post, cam.postProcessLayer!.enabled);
            Assert.Equal(Hub.currentCar!.transform, cam.target);
        });
    }

    [Theory]
    [InlineData("Online_Button", "ChooseOnline")]
    [InlineData("Start_Button", "ChooseGameModeCanvas")]
    [InlineData("Play_Button", "ChooseFreeRideSceneCanvas")]
    public void The_garage_buttons_open_their_overlays(string button, string overlay)
    {
        using var host = GarageRun.Open();
        // The overlay must be closed beforehand, or finding it open after the tap would prove
        // nothing.
        Assert.False(host.Active(overlay));
        Assert.True(host.Tap(button));
        Assert.True(host.Active(overlay));
    }

    [Fact]
    public void The_arrows_follow_the_circle_when_the_stick_is_let_go_and_hide_while_walking_in_it()
    {
        using var host = GarageRun.Open();
        var driver = host.Get(() => Hub.person!.GetComponent<GaragePlayerScript>()!);
        var stick = host.Get(() => Object.FindObjectOfType<Joystick>()!.gameObject);

        // Sets the circle flag by hand without moving the driver, so only the stick's part in
        // showing the arrows is under test.
        host.Invoke(() => driver.isInCirlce = true);
        host.Hold(stick, 0.1f);
        Assert.True(host.Get(() => Hub.changeCarsUI!.activeSelf));

        host.PointerDown(host.Get(() => { UIScreen.TryGetScreenCenter(stick, out var c); return c; }));
        host.Step();
        // The flag still says that the driver is in the circle, so it is the held stick that hides
        // the arrows.
        Assert.False(host.Get(() => Hub.changeCarsUI!.activeSelf));
        // The flag changes while the stick is still held. The arrows must then stay hidden on
        // release, so the flag is read at that moment and not remembered from the press.
        host.Invoke(() => driver.isInCirlce = false);
        host.PointerUp();
        host.Step();
        Assert.False(host.Get(() => Hub.changeCarsUI!.activeSelf));
    }

    [Fact]
    public void After_customising_outside_a_circle_the_arrows_stay_away_and_the_hint_says_where_to_stand()
    {
        using var host = GarageRun.Open();
        Assert.False(host.Get(() => Hub.switchCarHint!.activeSelf));
        // Holding W for 1.2 seconds walks the driver out of the circle, which is what brings the
        // hint up.
        host.HoldKey(KeyCode.W, 1.2f);
        host.Step(2);
        Assert.True(host.Get(() => Hub.switchCarHint!.activeSelf));

        Assert.True(host.Tap("Customize_Button"));
        host.Step(2);
        host.Invoke(() =>
        {
            // While a tuning page is open the driver is not drawn between the camera and the car, and no hint shows.
            Assert.All(Hub.person!.GetComponentsInChildren<Renderer>(), r => Assert.False(r.enabled, r.name));
            Assert.False(Hub.switchCarHint!.activeSelf);
        });
        Assert.True(host.Tap("Back"));
        host.Step(2);
        host.Invoke(() =>
        {
            Assert.False(Hub.customizeCarCanvas!.activeSelf);
            Assert.False(Hub.changeCarsUI!.activeSelf);
            Assert.True(Hub.switchCarHint!.activeSelf);
            // One drawn renderer is enough to show that the driver is back; the check does not ask
            // that each of them be on.
            Assert.Contains(Hub.person!.GetComponentsInChildren<Renderer>(), r => r.enabled);
        });
        // An arrow pressed out of a circle (a script, a stale touch) switches nothing.
        string car = host.Get(() => Hub.currentCustomizableVehicleName);
        // The arrow is hidden here and cannot be tapped, so its touch is registered directly. The
        // car must stay the same because the driver is outside the circle.
        host.Invoke(() => InputManager.registerTouch(GarageNames.RightArrow));
        host.Step(2);
        Assert.Equal(car, host.Get(() => Hub.currentCustomizableVehicleName));
    }

    [Fact]
    public void Walking_out_of_the_circle_on_the_keys_takes_the_arrows_away_and_walking_back_brings_them()
    {
        using var host = GarageRun.Open();
        // The driver starts inside the circle, so the arrows are there before any key is pressed.
        Assert.True(host.Get(() => Hub.changeCarsUI!.activeSelf));
        host.HoldKey(KeyCode.W, 1.2f);
        host.Step(2);
        Assert.False(host.Get(() => Hub.person!.GetComponent<GaragePlayerScript>()!.isInCirlce));
        Assert.False(host.Get(() => Hub.changeCarsUI!.activeSelf));
        // Holding the opposite key for the same time undoes the walk and puts the driver back in
        // the circle.
        host.HoldKey(KeyCode.S, 1.2f);
        host.Step(2);
        Assert.True(host.Get(() => Hub.person!.GetComponent<GaragePlayerScript>()!.isInCirlce));
        Assert.True(host.Get(() => Hub.changeCarsUI!.activeSelf));
    }
}
