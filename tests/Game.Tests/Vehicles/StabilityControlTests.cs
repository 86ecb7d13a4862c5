using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Vehicles;

/// <summary>
/// Keyboard slaloms at speed: full lock one way, then the other, the steering moving as fast as the keys
/// move it, the throttle held to the speed. The stability control has to keep every car out of a spin.
/// </summary>
public class StabilityControlTests
{
    public static TheoryData<string, float> CarsAndSpeeds()
    {
        var data = new TheoryData<string, float>();
        foreach (var car in CarModels.CarNames)
        {
            data.Add(car, 80f);
            data.Add(car, 100f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CarsAndSpeeds))]
    public void A_keyboard_slalom_at_speed_never_spins_the_car(string carName, float kmh)
    {
        bool braked = false;
        foreach (float halfPeriod in new[] { 0.6f, 0.8f, 1.0f })
        {
            var (worstSlip, stabilised) = Slalom(carName, kmh, halfPeriod);
            Assert.True(worstSlip < 60f, $"{carName} spun at {kmh} km/h swapping lock every {halfPeriod} s: {worstSlip:0}° between heading and travel");
            braked |= stabilised;
        }
        // At 100 every car slides enough in these swings for the stability control to step in.
        if (kmh >= 100f) Assert.True(braked, "the stability control never acted, so the slalom tested nothing");
    }

    /// <summary>The worst angle between where the car points and where it goes, in degrees, and whether the stability control acted.</summary>
    private static (float worstSlip, bool stabilised) Slalom(string carName, float kmh, float halfPeriod)
    {
        const float dt = 0.02f;
        using var strip = new CarStrip(carName);
        var host = strip.Host;
        host.Invoke(() =>
        {
            // Driven from the keys, in the preset a ride starts with.
            VehicleSettings.SetBehavior(BehaviorType.Racing);
            strip.Car.externalController = false;
            strip.Car.canControl = true;
        });
        host.HoldKey(KeyCode.W);
        Assert.True(host.RunUntil(() => strip.Car.speed >= kmh, 30f), $"{carName} never reached {kmh} km/h");

        float worst = 0f;
        bool stabilised = false;
        for (float t = 0f; t < 6f; t += dt)
        {
            // The first swing is half as long, so the car weaves about its straight line.
            bool right = (int)((t + halfPeriod / 2f) / halfPeriod) % 2 == 0;
            host.ReleaseKey(right ? KeyCode.A : KeyCode.D);
            host.HoldKey(right ? KeyCode.D : KeyCode.A);
            if (host.Invoke(() => strip.Car.speed) < kmh) host.HoldKey(KeyCode.W); else host.ReleaseKey(KeyCode.W);
            host.Step();
            host.Invoke(() =>
            {
                var car = strip.Car;
                var v = car.GetComponent<Rigidbody>()!.velocity;
                float slip = MathF.Abs(car.SideSlipAngle()) * Mathf.Rad2Deg;
                if (car.speed > 10f && Vector3.Dot(v, car.transform.forward) < 0f) slip = 180f - slip;
                worst = MathF.Max(worst, slip);
                stabilised |= car.ESPAct;
            });
        }
        return (worst, stabilised);
    }
}
