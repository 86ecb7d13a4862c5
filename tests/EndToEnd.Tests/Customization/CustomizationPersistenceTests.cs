/*
 * Plays the garage through taps, drags and keys on a headless host, then looks at the saved record
 * and at the car itself. The restart test runs two hosts one after the other on a single
 * MemoryPrefsStore, which stands for the player's profile and carries the choices across. The
 * marker test starts each case with an empty store. Game objects are read and changed inside
 * host.Invoke, and time passes only when a test steps or runs the host.
 */
using Avtopark.Content;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.EndToEnd.Tests.Customization;

/// <summary>A player customises the car in one run; the next run on the same profile shows the same car.</summary>
public class CustomizationPersistenceTests
{
    /// <summary>
    /// The caller chooses the store, and with it the profile, and must dispose the host. The steps
    /// after the load give the scene frames to start in before anything is tapped.
    /// </summary>
    private static HeadlessHost Garage(IPrefsStore prefs)
    {
        var host = new HeadlessHost(prefs);
        host.Invoke(() =>
        {
            GameContent.Register();
            SceneManager.LoadScene("Garage");
        });
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Fails at once with the name of a control that cannot be tapped, then runs the game for the
    /// settle time so the next page is ready for the following tap.
    /// </summary>
    private static void Tap(HeadlessHost host, string name, float settle = 0.5f)
    {
        Assert.True(host.Tap(name), $"\"{name}\" is not on screen");
        host.RunSeconds(settle);
    }

    private static Vector2 Centre(HeadlessHost host, string name)
    {
        Vector2 c = default;
        Assert.True(host.Invoke(() => UIScreen.FindActive(name) is { } go && UIScreen.TryGetScreenCenter(go, out c)), $"\"{name}\" is not on screen");
        return c;
    }

    [Fact]
    public void Wheels_wheel_size_and_paint_come_back_after_a_restart()
    {
        var prefs = new MemoryPrefsStore();
        // Declared outside the block so the colour outlives the first host and can be compared in
        // the second run.
        Color painted;
        using (var first = Garage(prefs))
        {
            Tap(first, "Customize_Button");
            Tap(first, "Wheels", 1.5f);
            // The stock disk sits at the top of the list: tapping the next entry fits it, then the arrows step on.
            Tap(first, "DiskEntry1", 1f);
            // The tap fitted entry 1 and the arrow moves on to entry 2, which is why Disk_2 and
            // index 2 are expected after the restart.
            Tap(first, "DiskMoveDown", 1f);
            // A tap at the slider's middle sets half size.
            Tap(first, "WheelSizeSlider");
            Assert.InRange(first.Invoke(() => Object.FindObjectOfType<RealTimeVehicleModification>()!.wheelSizeSlider!.value), 0.45f, 0.55f);
            Tap(first, "Back");
            Tap(first, "Paint");
            Tap(first, "CarAndGlass", 1f);
            var wheel = Centre(first, "BODYWheel");
            // Both ends are offsets from the wheel's centre, so the drag starts and ends
            // off-centre and picks a real hue.
            first.Drag(wheel + new Vector2(-20f, 10f), wheel + new Vector2(-70f, 30f));
            painted = first.Invoke(() => MainMenuManager.Instance.CurrentCustomizableVehicle!.bodyColorMaterial!.color);
            // Three steps back: from the body page to the paint page, to the menu, and out to the
            // garage.
            Tap(first, "Back");
            Tap(first, "Back");
            Tap(first, "Back");
            Assert.False(first.Invoke(() => MainMenuManager.Instance.customizeCarCanvas!.activeSelf));
            Assert.Empty(first.Errors);
        }

        // The first host is already disposed here, so what this one shows of the choices has come
        // through the store.
        using var second = Garage(prefs);
        second.Invoke(() =>
        {
            var car = MainMenuManager.Instance.CurrentCustomizableVehicle!;
            var record = MainMenuManager.Instance.currentCustomizableCarDataHolder!;
            Assert.Equal("Wheels/Prefabs/Disk_2", record.getSelectedCarDiskPath());
            Assert.Equal(2, record.getAlreadySelectedCarDiskTyreSiblingIndex(ChooseDisksAndTyres.DiskOrTyre.Disk));
            float size = record.getCarSettingsSliderValue(Enums.Sliders.WheelSize);
            Assert.InRange(size, 0.45f, 0.55f);
            foreach (var wheel in car.wheelParents)
            {
                Assert.Contains(wheel!.transform.Children, c => c.name.StartsWith("Disk_2", StringComparison.Ordinal));
                Assert.Equal(record.getWheelRootSize, wheel.transform.parent!.localScale.X, 4);
            }
            // The slider's 0 to 1 maps to a scale of 1.1 to 1.28; half size gives 1.1 + 0.18 * 0.5
            // = 1.19.
            Assert.Equal(1.1f + 0.18f * size, record.getWheelRootSize, 3);
            Assert.Equal(painted, car.bodyColorMaterial!.color);
            // Guards the check above: it must not pass merely because the car still has the
            // record's bodyColor.
            Assert.NotEqual(record.bodyColor, painted);
        });
    }

    [Theory]
    [InlineData("Wheels_customize", "ChooseWheelsPage")]
    [InlineData("Color_customize", "PaintPage")]
    [InlineData("Tuning_customize", "SuspensionPage")]
    public void A_tap_on_a_marker_beside_the_car_opens_its_page_and_the_markers_step_aside(string marker, string page)
    {
        using var host = Garage(new MemoryPrefsStore());
        // The markers are hints for a driver beside his car: he walks up to it first.
        host.HoldKey(KeyCode.W, 1.2f);
        host.RunSeconds(0.5f);
        Assert.True(host.Invoke(() => GameObject.Find(marker)!.GetComponent<Renderer>()!.enabled), "the markers did not show beside the car");
        // The marker's place in the world is projected through the main camera to find the point
        // to click; the depth is dropped.
        var at = host.Invoke(() =>
        {
            var p = Camera.main!.WorldToScreenPoint(GameObject.Find(marker)!.transform.position);
            return new Vector2(p.X, p.Y);
        });
        host.Click(at);
        host.RunSeconds(0.5f);
        host.Invoke(() =>
        {
            var overlay = MainMenuManager.Instance.realTimeVehicleModification!;
            Assert.True(overlay.isActiveAndEnabled);
            Assert.Equal(page, overlay.last!.name);
            // While the overlay is open the marker cannot be found at all; after leaving, the same
            // lookup must find it again.
            Assert.Null(GameObject.Find(marker));
        });
        // The marker opened the page directly, yet leaving still takes two steps, through the
        // menu.
        Tap(host, "Back");
        Tap(host, "Back");
        host.Invoke(() =>
        {
            Assert.False(MainMenuManager.Instance.customizeCarCanvas!.activeSelf);
            Assert.NotNull(GameObject.Find(marker));
        });
        Assert.Empty(host.Errors);
    }
}
