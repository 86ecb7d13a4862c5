/*
 * Checks how each car template stands, accelerates, tracks straight and ranks by top speed. Each
 * test builds its own CarStrip, lets the simulation step, then reads the car's state through
 * strip.Get, which runs the read inside the headless host. The first three tests run once per name
 * in CarModels.CarNames. The ranking test drives five named cars in turn and compares their speeds
 * afterwards.
 */
using Avtopark.Content.Models;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Vehicles;

/// <summary>The five drivable cars on a long flat strip, each woken the way the free ride wakes it.</summary>
public class CarTemplateTests
{
    public static TheoryData<string> Cars => new(CarModels.CarNames);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Stands_on_its_wheels_without_sinking_or_creeping(string carName)
    {
        using var strip = new CarStrip(carName);
        // The car is placed 5 cm above the ground, so it gets two seconds to drop and settle
        // before the reference position is taken; otherwise the drop would count as creep.
        strip.Host.RunSeconds(2f);
        var settled = strip.Get(c => c.transform.position);
        strip.Host.RunSeconds(8f);
        var (end, up, grounded, bottom) = strip.Get(c => (c.transform.position, c.transform.up,
            c.allWheelColliders.Count(w => w.isGrounded), c.GetComponent<VehicleScript>()!.bottom!.position.Y));

        Assert.Empty(strip.Host.Errors);
        Assert.Equal(4, grounded);
        Assert.True(up.Y > 0.995f, $"tilted: up {up}");
        // The body is modelled standing on the ground, so its bottom point stays there.
        Assert.InRange(bottom, -0.05f, 0.05f);
        Assert.True(Vector3.Distance(settled, end) < 0.02f, $"crept {Vector3.Distance(settled, end):F3} m");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Reaches_a_hundred_under_full_throttle(string carName)
    {
        using var strip = new CarStrip(carName);
        strip.Host.RunSeconds(1f);
        var seconds = strip.SecondsTo(100f, 30f);
        Assert.True(seconds is not null, $"{carName} never reached 100 km/h; it made {strip.Get(c => c.speed):F0}");
        Assert.Empty(strip.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Holds_its_line_over_a_kilometre_of_full_throttle_with_the_wheel_straight(string carName)
    {
        using var strip = new CarStrip(carName);
        strip.Host.RunSeconds(1f);
        var (start, heading) = strip.Get(c => (c.transform.position, c.transform.eulerAngles.Y));
        strip.Host.Invoke(() => strip.Car.gasInput = 1f);
        // The loop ends at 1 km or after 90 simulated seconds, so a slow car fails the distance
        // check instead of hanging the test. From z = -2400 the kilometre ends near -1400, well
        // inside the strip, which ends at 2500.
        for (float t = 0f; t < 90f && strip.Get(c => c.transform.position.Z) - start.Z < 1000f; t += 0.02f) strip.Host.Step();
        var (end, endHeading) = strip.Get(c => (c.transform.position, c.transform.eulerAngles.Y));

        Assert.True(end.Z - start.Z >= 1000f, $"{carName} covered only {end.Z - start.Z:F0} m");
        Assert.True(MathF.Abs(end.X - start.X) < 5f, $"{carName} drifted {end.X - start.X:F2} m sideways over 1 km");
        // DeltaAngle takes the short way round, so a heading going from 359 to 1 counts as 2
        // degrees, not 358.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(heading, endHeading)) < 2f, $"{carName} turned {Mathf.DeltaAngle(heading, endHeading):F2} degrees");
    }

    [Fact]
    public void Top_speeds_run_from_the_Gaz_23_down_to_the_Uaz()
    {
        string[] fastestFirst = ["Gaz-23", "Lada Samara", "Izh-2125", "Lada Niva", "Uaz 390995"];
        var top = new List<float>();
        foreach (var car in fastestFirst)
        {
            using var strip = new CarStrip(car);
            // No car reaches float.MaxValue, so this holds full throttle for the whole 40 seconds;
            // the null result is ignored.
            strip.SecondsTo(float.MaxValue, 40f);
            top.Add(strip.Get(c => c.speed));
        }
        // Each car must beat the next by more than 3 km/h: 150 against 146 passes, 150 against 147
        // fails.
        for (int i = 1; i < top.Count; i++)
            Assert.True(top[i - 1] > top[i] + 3f, $"{fastestFirst[i - 1]} {top[i - 1]:F0} km/h is not faster than {fastestFirst[i]} {top[i]:F0} km/h");
    }
}
