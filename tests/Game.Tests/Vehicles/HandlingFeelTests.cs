using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Vehicles;

/// <summary>
/// How the five cars feel on a keyboard, measured on each template: a short tap of a steering key is a
/// small correction that ends straight, the cars still turn tightly when slow and hold their speed on a
/// circle at full steer, the drift preset slides without spinning (a rear-drive car holds it under power, a front-drive one does not), and locked wheels stop each car
/// differently, and differently again on a slippery surface.
/// </summary>
public class HandlingFeelTests
{
    public static TheoryData<string> Cars => new(CarModels.CarNames);

    /// <summary>The car on the strip driven by the keyboard, in the preset a ride starts with.</summary>
    private static CarStrip Keyboard(string carName, BehaviorType preset = BehaviorType.Racing)
    {
        var strip = new CarStrip(carName);
        strip.Host.Invoke(() =>
        {
            VehicleSettings.SetBehavior(preset);
            strip.Car.externalController = false;
            strip.Car.canControl = true;
        });
        strip.Host.RunSeconds(1f);
        return strip;
    }

    /// <summary>Holds W until the car passes a speed, then lets go.</summary>
    private static void SpeedUpTo(CarStrip strip, float kmh)
    {
        strip.Host.HoldKey(KeyCode.W);
        Assert.True(strip.Host.RunUntil(() => strip.Car.speed >= kmh, 30f), $"never reached {kmh} km/h");
        strip.Host.ReleaseKey(KeyCode.W);
    }

    private static float Heading(CarStrip strip) => strip.Get(c => c.transform.eulerAngles.Y);

    private static float YawRate(CarStrip strip) => strip.Get(c => MathF.Abs(c.GetComponent<Rigidbody>()!.angularVelocity.Y) * Mathf.Rad2Deg);

    private static float Slip(CarStrip strip) => strip.Get(c => MathF.Abs(c.SideSlipAngle()) * Mathf.Rad2Deg);

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_half_second_tap_at_sixty_turns_ten_to_twenty_five_degrees_and_ends_straight(string carName)
    {
        using var strip = Keyboard(carName);
        SpeedUpTo(strip, 60f);
        float before = Heading(strip);
        strip.Host.HoldKey(KeyCode.D, 0.5f);
        strip.Host.RunSeconds(2.5f);
        float turned = Mathf.DeltaAngle(before, Heading(strip));

        Assert.InRange(turned, 10f, 25f);
        Assert.True(YawRate(strip) < 1.5f, $"{carName} still turns at {YawRate(strip):F1} deg/s two seconds after the tap");
        Assert.True(Slip(strip) < 2f, $"{carName} still slides {Slip(strip):F1} degrees after the tap");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Turns_tightly_when_slow_and_holds_sixty_on_a_circle_at_full_steer(string carName)
    {
        using (var slow = Keyboard(carName))
        {
            SpeedUpTo(slow, 15f);
            float before = Heading(slow);
            var last = slow.Get(c => c.transform.position);
            float path = 0f;
            slow.Host.HoldKey(KeyCode.D);
            for (int i = 0; i < 100; i++)
            {
                slow.Host.Step();
                var now = slow.Get(c => c.transform.position);
                path += Vector3.Distance(last, now);
                last = now;
            }
            slow.Host.ReleaseKey(KeyCode.D);
            // Round a street corner: the arc driven at 15 km/h has a radius under 8 m.
            float radius = path / (Mathf.DeltaAngle(before, Heading(slow)) * Mathf.Deg2Rad);
            Assert.InRange(radius, 2f, 8f);
        }

        using var fast = Keyboard(carName);
        SpeedUpTo(fast, 62f);
        fast.Host.HoldKey(KeyCode.W);
        fast.Host.HoldKey(KeyCode.D);
        fast.Host.RunSeconds(6f);
        float speed = fast.Get(c => c.speed);
        Assert.True(speed > 55f, $"{carName} scrubbed down to {speed:F0} km/h on a full-steer circle");
        Assert.True(Slip(fast) < 12f, $"{carName} ploughs or slides {Slip(fast):F1} degrees on the circle");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_drift_preset_slides_and_holds_an_angle_without_spinning(string carName)
    {
        using var strip = Keyboard(carName, BehaviorType.Drift);
        SpeedUpTo(strip, 60f);
        // The slide never opens past 50 degrees: the car turns in its drift but never swaps ends.
        float maxSlip = 0f;
        void Watch(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                strip.Host.Step();
                maxSlip = MathF.Max(maxSlip, Slip(strip));
            }
        }
        // Flick it in under power, then hold the throttle with the wheel let go.
        strip.Host.HoldKey(KeyCode.W);
        strip.Host.HoldKey(KeyCode.D);
        Watch(50);
        strip.Host.ReleaseKey(KeyCode.D);
        Watch(75);
        float held = Slip(strip);
        // Lifting off is how a player catches it.
        strip.Host.ReleaseKey(KeyCode.W);
        Watch(150);

        // Power holds the tail out only through driven rear wheels: the front-drive Samara's slide dies when the wheel is let go.
        var drive = strip.Get(c => c._wheelTypeChoise);
        if (drive == WheelType.RWD) Assert.True(held > 6f, $"{carName} does not hold a slide: {held:F1} degrees 1.5 s into it");
        if (drive == WheelType.FWD) Assert.True(held < 6f, $"the front-drive {carName} holds a power slide: {held:F1} degrees 1.5 s into it");
        Assert.True(maxSlip < 50f, $"{carName} slid out to {maxSlip:F1} degrees");
        Assert.True(Slip(strip) < 8f, $"{carName} is still sideways ({Slip(strip):F1} degrees) three seconds after lifting off");
    }

    /// <summary>Metres to stop from 100 km/h with the anti-lock brakes off, optionally on a slippery surface.</summary>
    private static float LockedStop(string carName, bool slippery)
    {
        using var strip = new CarStrip(carName, car =>
        {
            var c = car.GetComponent<CarController>()!;
            c.ABS = false;
            c.groundMaterials.Add(new GroundMaterial { name = "Wet", layer = 9, forwardStiffness = 0.6f, sidewaysStiffness = 0.65f });
        });
        if (slippery) strip.Host.Invoke(() => strip.Ground.layer = 9);
        strip.Host.RunSeconds(1f);
        Assert.NotNull(strip.SecondsTo(100f, 40f));
        var start = strip.Get(c => c.transform.position);
        strip.Host.Invoke(() => { strip.Car.gasInput = 0f; strip.Car.brakeInput = 1f; });
        Assert.True(strip.Host.RunUntil(() => strip.Car.speed < 0.5f, 20f));
        return Vector3.Distance(start, strip.Get(c => c.transform.position));
    }

    [Fact]
    public void Locked_wheels_stop_each_car_its_own_way_and_longer_on_a_slippery_surface()
    {
        var dry = CarModels.CarNames.ToDictionary(n => n, n => LockedStop(n, false));
        var text = string.Join(", ", dry.Select(d => $"{d.Key} {d.Value:F1} m"));
        Assert.All(dry.Values, d => Assert.InRange(d, 38f, 75f));
        Assert.True(dry.Values.Max() - dry.Values.Min() > 8f, "the cars stop alike: " + text);
        // The light modern hatchback on its radials stops shortest, the heavy van on its lugged tyres longest.
        Assert.Equal("Lada Samara", dry.MinBy(d => d.Value).Key);
        Assert.Equal("Uaz 390995", dry.MaxBy(d => d.Value).Key);

        float wet = LockedStop("Lada Samara", true);
        Assert.True(wet > dry["Lada Samara"] * 1.3f, $"the slippery surface stops the Samara in {wet:F1} m against {dry["Lada Samara"]:F1} m");
    }
}
