/*
 * Drives the HUD the way a player does: a test registers a touch by button name, steps the host,
 * then reads the menu, the car or the shared input state. FreeRide sets up the HUD, a car and a
 * repair point, and FreeRideWithControls adds the scripts that carry the on-screen controls to the
 * car. A press takes effect only when a frame runs, so a step always comes between the touch and
 * the check. Speed formatting and the curve calculation are static and are called directly.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>The HUD's refresh window, stored steering, lights cycle, speed unit and needle path.</summary>
public class GameMenuManagerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with their "using
    /// var _h" line.
    /// </summary>
    private static (HeadlessHost host, GameMenuManager menu, CarController car) FreeRide()
    {
        var host = new HeadlessHost();
        var (menu, car) = host.Invoke(() =>
        {
            PlayFixture.RepairPoint("Repair", new Vector3(40f, 0f, 0f));
            return (PlayFixture.Hud(), PlayFixture.PlayerCar(Vector3.Zero));
        });
        // One frame lets the scripts start before a test presses anything.
        host.Step();
        return (host, menu, car);
    }

    private static void PressRefresh(HeadlessHost host) => host.Invoke(() => InputManager.registerTouch("Refresh"));

    [Fact]
    public void Five_refreshes_1_5_seconds_apart_send_the_car_to_the_repair_point_on_the_fifth()
    {
        var (host, _, car) = FreeRide();
        using var _h = host;
        // The fifth press comes 6 seconds after the first, longer than the window of a single
        // press lasts in the next test. The count survives only because each press starts the
        // window anew.
        for (int i = 0; i < 4; i++)
        {
            PressRefresh(host);
            host.RunSeconds(1.5f);
            Assert.True(host.Invoke(() => GameMenuManager.instance!.isRefreshing));
        }
        PressRefresh(host);
        host.Step();
        // The car is set 3 m above the repair point at (40, 0, 0). It is read after a single
        // frame, before a fall could spoil the exact comparison.
        Assert.Equal(new Vector3(40f, 3f, 0f), host.Invoke(() => car.transform.position));
    }

    [Fact]
    public void Two_refreshes_5_seconds_apart_each_start_a_new_count_and_the_window_ends_the_refresh()
    {
        var (host, menu, _) = FreeRide();
        using var _h = host;
        PressRefresh(host);
        host.Step();
        Assert.Equal(1f, host.Invoke(() => menu.refreshButtonClickedCount));
        host.RunSeconds(4.2f);
        Assert.False(host.Invoke(() => GameMenuManager.instance!.isRefreshing));
        Assert.Equal(0f, host.Invoke(() => menu.refreshButtonClickedCount));
        // Together with the 4.2 seconds above this makes the 5 seconds between presses. The count
        // must then be 1 again, not 2.
        host.RunSeconds(0.8f);
        PressRefresh(host);
        host.Step();
        Assert.Equal(1f, host.Invoke(() => menu.refreshButtonClickedCount));
    }

    [Fact]
    public void The_stored_tilt_control_shows_its_menu_in_the_first_frame_and_is_stored_unchanged()
    {
        using var host = new HeadlessHost();
        var menu = host.Invoke(() =>
        {
            // Stored before the HUD is built, so the menu finds it when it starts.
            PlayerModel.instance.ControlType = "Gyroscope";
            return PlayFixture.Hud();
        });
        host.Step();
        host.Invoke(() =>
        {
            Assert.True(menu.controlTypeMenus[1]!.activeSelf);
            Assert.False(menu.controlTypeMenus[0]!.activeSelf);
            // The tilt control has index 1 both in the list of menus and as the steering kind.
            Assert.Equal(1, MobileControls.steeringKind);
            // Showing the stored choice must not write another one back over it.
            Assert.Equal("Gyroscope", PlayerModel.instance.ControlType);
        });
    }

    [Fact]
    public void Three_light_presses_give_low_high_and_off()
    {
        var (host, menu, car) = FreeRide();
        using var _h = host;
        var seen = new List<(string, bool, bool)>();
        for (int i = 0; i < 3; i++)
        {
            host.Invoke(() => InputManager.registerTouch("FrontLights"));
            host.Step();
            seen.Add(host.Invoke(() => (menu.lightsOnOff!.text, car.lowBeamHeadLightsOn, car.highBeamHeadLightsOn)));
        }
        // High beam keeps the low beam on, so the second state has both flags set, and the third
        // press clears both.
        Assert.Equal([("Low", true, false), ("High", true, true), ("Off", false, false)], seen);
    }

    /// <summary>The free ride with the play scene's feeder of the package's controls.</summary>
    private static (HeadlessHost host, GameMenuManager menu, CarController car) FreeRideWithControls()
    {
        var (host, menu, car) = FreeRide();
        host.Invoke(() =>
        {
            var controls = new GameObject("MobileControls");
            controls.AddComponent<MobileControls>();
            controls.AddComponent<DrivingControlsScript>();
        });
        host.Step();
        return (host, menu, car);
    }

    /// <summary>
    /// This name has a space and is a different input from "FrontLights" above: it switches between
    /// low and off and never reaches the high beam.
    /// </summary>
    [Fact]
    public void Front_Lights_flips_the_input_managers_switch_and_the_cars_beams_follow_each_flip()
    {
        var (host, menu, car) = FreeRideWithControls();
        using var _h = host;
        var seen = new List<(bool, bool, bool, string)>();
        for (int i = 0; i < 2; i++)
        {
            host.Invoke(() => InputManager.registerTouch("Front Lights"));
            // Two frames give the press time to pass through the input manager's switch and on to
            // the car.
            host.Step(2);
            seen.Add(host.Invoke(() => (InputManager.frontLights, car.lowBeamHeadLightsOn, car.highBeamHeadLightsOn, menu.lightsOnOff!.text)));
        }
        Assert.Equal([(true, true, false, "Low"), (false, false, false, "Off")], seen);
    }

    [Fact]
    public void Brake_sets_the_hand_brake_until_its_button_is_let_go_and_a_buttonless_press_holds_one_frame()
    {
        var (host, _, _) = FreeRideWithControls();
        using var _h = host;
        var button = host.Invoke(() =>
        {
            var item = new GameObject("Brake", ui: true).AddComponent<ClickableItem>();
            item.pressed = true;
            // The touch carries its button object, so the brake can follow that button's pressed
            // flag after the touch itself is used up.
            InputManager.registerTouch(new InputManager.ClickInfo { gameObjectName = "Brake", gameObject = item.gameObject });
            return item;
        });
        host.Step(3);
        host.Invoke(() =>
        {
            // The touch is already gone by the third frame, so what keeps the brake on is the
            // button still being pressed.
            Assert.False(InputManager.getTouchBool("Brake"));
            Assert.True(InputManager.handBrake);
            Assert.True(MobileControls.Current!.handbrakeButton);
        });
        host.Invoke(() => button.pressed = false);
        host.Step(2);
        Assert.False(host.Invoke(() => InputManager.handBrake || MobileControls.Current!.handbrakeButton));

        // Registered by name alone there is no button to watch, so the brake is on for one frame
        // and off in the next.
        host.Invoke(() => InputManager.registerTouch("Brake"));
        host.Step();
        Assert.True(host.Invoke(() => InputManager.handBrake));
        host.Step();
        Assert.False(host.Invoke(() => InputManager.handBrake));
    }

    [Fact]
    public void A_payment_made_anywhere_shows_in_the_money_display_in_the_next_frame()
    {
        var (host, menu, _) = FreeRide();
        using var _h = host;
        // A coin, then the fuel bill, then air time: none of them writes the display itself.
        foreach (int change in new[] { 200, -100, 99 })
        {
            // The assignment returns the new balance, so the changes add up over the loop and each
            // expected text is the running total.
            int expected = host.Invoke(() => PlayerModel.instance.money += change);
            host.Step();
            Assert.Equal($"{expected} $", host.Invoke(() => menu.moneyText!.text));
        }
    }

    /// <summary>
    /// 100 km/h times 0.621371 is 62.14 and is shown as 62; a crawl of 0.4 shows 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.621371f, "62")]
    [InlineData(100f, 1f, "100")]
    [InlineData(0.4f, 1f, "0")]
    public void The_speedometer_shows_whole_units(float kmh, float factor, string shown)
        => Assert.Equal(shown, GameMenuManager.FormatSpeed(kmh, factor));

    [Fact]
    public void The_needle_path_runs_from_just_past_the_first_point_to_the_last()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var go = new GameObject("Menu");
            // Kept inactive while the three points are assigned, because the path is worked out on
            // activation and needs them.
            go.SetActive(false);
            var menu = go.AddComponent<GameMenuManager>();
            (menu.point0, menu.point1, menu.point2) = (Point(-100, 0), Point(0, 100), Point(100, 0));
            go.SetActive(true);
            // Entry i holds t = (i + 1) / 50, so the first point itself is left out and the last
            // entry lies exactly on the end point.
            Assert.Equal(50, menu.positions.Length);
            // Worked out by hand from (1 - t)² p0 + 2 (1 - t) t p1 + t² p2: t = 0.02, 0.5 and 1.
            AssertNear(new Vector3(-96f, 3.92f, 0f), menu.positions[0]);
            AssertNear(new Vector3(0f, 50f, 0f), menu.positions[24]);
            AssertNear(new Vector3(100f, 0f, 0f), menu.positions[49]);
            // At t = 0.25 the weights are 0.5625, 0.375 and 0.0625, giving x = -56.25 + 6.25 = -50
            // and y = 37.5.
            AssertNear(new Vector3(-50f, 37.5f, 0f), GameMenuManager.CalculateQuadraticBezierPoint(0.25f, new(-100, 0, 0), new(0, 100, 0), new(100, 0, 0)));
        });

        // Compares by distance, since the curve's float arithmetic need not land on the exact
        // decimals.
        static void AssertNear(Vector3 expected, Vector3 actual)
            => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

        static Transform Point(float x, float y)
        {
            // The object has no parent, so its local position is also its world position.
            var t = new GameObject("P").transform;
            t.localPosition = new Vector3(x, y, 0);
            return t;
        }
    }
}
