/*
 * Runs the tuning overlay in a headless host and checks what its sliders, tyre picks and Back
 * button do to the saved car record, the car on display and the visible pages.
 * CustomizationRun.Overlay gives a host with the overlay open; tests then tap by name or set
 * slider values, and read the game back through host.Invoke or host.Get. Saved values can be read
 * straight after a slider moves, but the body needs simulated time to move, which AxleHeights
 * measures before and after.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Customization;

public class TuningPanelTests
{
    /// <summary>
    /// Opening the overlay puts the sliders at their saved positions, and a slider raises
    /// onValueChanged only when its value really changes. With nothing changed the listener stays
    /// silent and the marker 3 survives; with 0.4 saved it runs once and overwrites the marker with
    /// 1 + 0.4 = 1.4.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reopening_runs_a_slider_listener_once_only_where_the_stored_position_changed(bool storedChanged)
    {
        using var host = CustomizationRun.Overlay();
        host.TapOrFail("Back");
        Assert.False(host.Shown("CustomizeCarCanvas"));

        int calls = 0;
        host.Invoke(() =>
        {
            var record = MainMenuManager.Instance.currentCustomizableCarDataHolder!;
            // A marker value only the thickness listener would overwrite.
            PlayerPrefs.SetFloat(record.carName + "wheel_thickness", 3f);
            if (storedChanged) record.setCarSettingsSliderValue(0.4f, Enums.Sliders.WheelThickness);
            // Added while the overlay is closed, so the count covers the reopening alone.
            host.Panel().wheelThicknesSlider!.onValueChanged.AddListener(_ => calls++);
        });
        host.TapOrFail("Customize_Button");

        var record = host.Record();
        Assert.Equal(storedChanged ? 1 : 0, calls);
        Assert.Equal(storedChanged ? 1.4f : 3f, host.Get(() => record.getWheelThickness), 4);
        Assert.Equal(storedChanged ? 0.4f : 0f, host.Get(() => record.getCarSettingsSliderValue(Enums.Sliders.WheelThickness)), 4);
        if (storedChanged)
        {
            var disk = host.Get(() => host.Car().wheelParents[0]!.transform.Children.First(c => c.name.StartsWith("Disk", StringComparison.Ordinal)));
            Assert.Equal(1.4f, host.Get(() => disk.localScale.X), 4);
        }
    }

    /// <summary>
    /// Slider 0.5 lies halfway between roots 1.1 and 1.28, so the root is 1.19. Tyre 4 has radius
    /// entry 0.34, giving 1.19 * 0.34 / 1.28, about 0.316. The slider moves first, so the pick
    /// itself has to recompute the sizes.
    /// </summary>
    [Fact]
    public void A_tyre_picked_at_half_wheel_size_takes_its_own_radius_and_scale()
    {
        using var host = CustomizationRun.Overlay("Lada Samara");
        host.TapOrFail("Wheels");
        host.Invoke(() =>
        {
            host.Panel().wheelSizeSlider!.value = 0.5f;
            RealTimeVehicleModification.setTyreDelegate!.Invoke(Wheels.Instance.tyres["noname"]);
        });

        var record = host.Record();
        var car = host.Car();
        float radius = 1.19f * 0.34f / 1.28f;
        host.Invoke(() =>
        {
            Assert.Equal(4, record.whichColliderIndex);
            Assert.Equal(1.19f, record.getWheelRootSize, 4);
            Assert.Equal(radius, record.getWheelRadius, 4);
            Assert.Equal(0.75f, record.getWheelParentSize, 4);
            Assert.Equal("Wheels/Prefabs/Tyre_4", record.getSelectedCarTyrePath());
            for (int i = 0; i < 4; i++)
            {
                var wheel = car.wheelParents[i]!.transform;
                // Two scales are nested: the root size sits on the wheel's parent, the tyre's own
                // size on the wheel below it. A single Tyre child means the old tyre was removed.
                Assert.Equal(1.19f, wheel.parent!.localScale.X, 4);
                Assert.Equal(0.75f, wheel.localScale.X, 4);
                Assert.Single(wheel.Children, c => c.name.StartsWith("Tyre", StringComparison.Ordinal));
                if (car.wheelColliders[i] is { } collider) Assert.Equal(radius, collider.radius, 4);
            }
        });
    }

    /// <summary>Heights above the floor of the car body at its front and rear axles.</summary>
    private static (float front, float rear) AxleHeights(HeadlessHost host) => host.Invoke(() =>
    {
        // The wheel's position is taken into the car's own space, its height set to 0, and taken
        // back to the world. That gives the height of the body over the axle, not of the wheel, so
        // a tilt shows as a difference between front and rear.
        var car = host.Car();
        var wheels = car.carController!.allWheelColliders;
        float At(bool front) => wheels.Where(w => w.isFront == front).Average(w => car.transform.TransformPoint(car.transform.InverseTransformPoint(w.transform.position) with { Y = 0f }).Y);
        return (At(true), At(false));
    });

    /// <summary>
    /// The last two columns are limits, not exact distances: a positive one must be exceeded
    /// upwards, a negative one downwards, and 0 allows a sink of just under 0.1 m. Wheel size 0 is
    /// the smallest wheel, so both axles go down.
    /// </summary>
    [Theory]
    [InlineData("Suspension", "FrontHeightSlider", 1f, 0.2f, 0f)]
    [InlineData("Suspension", "BackHeightSlider", 1f, 0f, 0.2f)]
    [InlineData("Wheels", "WheelSizeSlider", 0f, -0.01f, -0.01f)]
    public void A_ride_height_or_wheel_size_change_moves_the_car_on_display_at_once(string page, string slider, float value, float frontRise, float rearRise)
    {
        using var host = CustomizationRun.Overlay("Lada Samara");
        host.TapOrFail(page);
        // The car has stood long enough to be parked on its wheels.
        host.RunSeconds(2f);
        var before = AxleHeights(host);
        host.Invoke(() => GameObject.Find(slider)!.GetComponentInChildren<Slider>()!.value = value);
        host.RunSeconds(3f);
        var after = AxleHeights(host);
        foreach (var (rise, was, now, axle) in new[] { (frontRise, before.front, after.front, "front"), (rearRise, before.rear, after.rear, "rear") })
        {
            if (rise > 0f) Assert.True(now - was > rise, $"the {axle} rose {now - was:F3} m");
            else if (rise < 0f) Assert.True(now - was < rise, $"the {axle} moved {now - was:F3} m");
            // The other axle may settle a little on its springs as the weight shifts back over it.
            else Assert.True(now - was > -0.1f, $"the {axle} sank {now - was:F3} m");
        }
        // The brakes ride with their wheels.
        host.Invoke(() => Assert.All(host.Car().carController!.allWheelColliders,
            w => Assert.True(Vector3.Distance(w.brakeModel!.position, w.wheelModel!.position) < 0.01f, $"{w.name}: the brake stays behind")));
        if (slider == "WheelSizeSlider")
            Assert.All(host.Get(() => host.Car().wheelParents.Select(w => w!.transform.parent!.localScale.X).ToArray()), s => Assert.Equal(1.1f, s, 3));
    }

    [Fact]
    public void A_stiffness_change_bounces_the_car_and_a_soft_setting_swings_further()
    {
        // Each stiffness gets its own host, so one swing cannot disturb the next. The result is
        // the deepest dip below the rest height, never negative because low starts at rest.
        float Swing(float stiffness)
        {
            using var host = CustomizationRun.Overlay("Lada Samara");
            host.TapOrFail("Suspension");
            host.RunSeconds(2f);
            float rest = AxleHeights(host).front, low = rest;
            host.Invoke(() => GameObject.Find("SuspensionSlider")!.GetComponentInChildren<Slider>()!.value = stiffness);
            // The dip passes, so the height is sampled after each of the 60 steps; a single
            // reading at the end could miss it.
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                low = MathF.Min(low, AxleHeights(host).front);
            }
            return rest - low;
        }
        float soft = Swing(0f), stiff = Swing(0.95f);
        Assert.True(stiff > 0.02f, $"a stiff setting dipped {stiff:F3} m");
        Assert.True(soft > stiff * 1.5f, $"soft dipped {soft:F3} m, stiff {stiff:F3} m");
    }

    [Fact]
    public void Back_walks_the_chain_down_and_closes_the_overlay_from_the_menu()
    {
        using var host = CustomizationRun.Overlay();
        Assert.True(host.Shown("MainPage"));
        Assert.True(host.Get(() => GameManager.Instance.blockRaycast));

        host.TapOrFail("Paint");
        host.TapOrFail("CarAndGlass");
        Assert.True(host.Shown("BodyAndGlassColorPage"));
        Assert.False(host.Shown("PaintPage"));

        host.TapOrFail("Back");
        Assert.True(host.Shown("PaintPage"));
        Assert.False(host.Shown("BodyAndGlassColorPage"));
        // The entry tapped went out of sight while pressed: back on screen it has its normal size again.
        host.Invoke(() =>
        {
            var entry = GameObject.Find("CarAndGlass")!.GetComponent<ClickableItem>()!;
            Assert.False(entry.pressed);
            Assert.Equal(entry.normalSize, entry.rectTransform!.sizeDelta);
        });
        var cam = host.Get(() => CameraController.Instance!);
        Assert.Same(host.Get(() => cam.cameraHolder), host.Get(() => cam.goToTransform));

        // The upgrades page stays closed: only the refusal sound answers.
        host.TapOrFail("Back");
        Assert.True(host.Shown("MainPage"));
        host.Invoke(() => InputManager.registerTouch("Technical"));
        // This step lets the registered touch be handled; without it the page checks could pass
        // before anything had answered the touch.
        host.Step();
        Assert.True(host.Shown("MainPage"));
        Assert.False(host.Shown("TechnicalPage"));

        // The main page has no page above it to return to, so this tap closes the overlay,
        // releases blockRaycast and clears the camera target.
        host.TapOrFail("Back");
        Assert.False(host.Shown("CustomizeCarCanvas"));
        Assert.True(host.Shown("JoystickCanvas"));
        Assert.False(host.Get(() => GameManager.Instance.blockRaycast));
        Assert.Null(host.Get(() => cam.target));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Escape and Back differ: Escape ends the camera's move to a part but leaves the page open,
    /// whereas Back changes pages.
    /// </summary>
    [Fact]
    public void Escape_only_gives_the_camera_back()
    {
        using var host = CustomizationRun.Overlay();
        host.TapOrFail("Systems");
        host.HoldKey(KeyCode.Escape);
        host.Step();
        host.ReleaseKey(KeyCode.Escape);
        host.Step();
        Assert.True(host.Shown("SystemsPage"));
        var cam = host.Get(() => CameraController.Instance!);
        Assert.Null(host.Get(() => cam.goToTransform));
        // Back in the default state the walking camera follows the driver again.
        Assert.True(host.Get(() => cam.thirdPersonCamera!.enabled));
    }

    /// <summary>
    /// Values are read in the same Invoke with no step between, so the listeners have to save
    /// during the assignment itself. The record returns mapped strengths: anti-roll 0.5 becomes
    /// 0.525, brake assist 1 becomes 0.5 and camber 1 becomes 10 degrees.
    /// </summary>
    [Fact]
    public void The_assist_and_suspension_sliders_store_their_positions()
    {
        using var host = CustomizationRun.Overlay();
        host.TapOrFail("Systems");
        var panel = host.Panel();
        var record = host.Record();
        host.Invoke(() =>
        {
            panel.antiRollSlider!.value = 0.5f;
            panel.brakeAssistSlider!.value = 1f;
            panel.suspension!.value = 0.5f;
            panel.wheelCamberSlider!.value = 1f;
            Assert.Equal(0.525f, record.getAntiRoll, 4);
            Assert.Equal(0.5f, record.getBrakeAssist, 4);
            Assert.Equal(0.5f, record.getCarSettingsSliderValue(Enums.Sliders.Suspension), 4);
            Assert.Equal(10f, record.getWheelCambers, 4);
        });
    }
}
