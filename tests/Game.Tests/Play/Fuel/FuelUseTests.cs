using Avtopark.Content.Models;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play.Fuel;

/// <summary>How long the game's cars run on a full tank at the fuel display's rate, driven hard and left idling.</summary>
public sealed class FuelUseTests
{
    /// <summary>Litres a car burns in <paramref name="seconds"/> of driving by <paramref name="pedals"/> (time in, throttle and brake out).</summary>
    private static float Burnt(string carName, float seconds, Func<float, (float gas, float brake, float steer)> pedals)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var car = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.size = new Vector3(4000f, 1f, 4000f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            var go = Object.Instantiate(Resources.Load<Prefab>("Vehicles/" + carName)!);
            go.transform.position = new Vector3(0f, 0.1f, -1800f);
            go.SetActive(true);
            var c = go.GetComponent<CarController>()!;
            c.externalController = true;
            c.useFuelConsumption = true;
            c.fuelConsumptionRate = new FuelIndicatorScript().fuelCusuptionRate;
            return c;
        });
        host.RunSeconds(1f);
        float before = host.Invoke(() => car.fuelTank);
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            var (gas, brake, steer) = pedals(t);
            host.Invoke(() => (car.gasInput, car.brakeInput, car.steerInput) = (gas, brake, steer));
            host.Step();
        }
        return before - host.Invoke(() => car.fuelTank);
    }

    public static TheoryData<string> Cars => new(CarModels.CarNames);

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_tank_lasts_about_eight_minutes_of_hard_driving_and_hours_of_idling(string carName)
    {
        // Hard driving: flat out for 6 s, a hard stop of 2 s, again and again, weaving a little.
        float hard = Burnt(carName, 40f, t => (t % 8f) < 6f ? (1f, 0f, MathF.Sin(t) * 0.2f) : (0f, 1f, 0f));
        float minutes = 62f / (hard / 40f) / 60f;
        Assert.InRange(minutes, 6.5f, 10f);

        float idle = Burnt(carName, 20f, _ => (0f, 0f, 0f));
        float idleHours = 62f / (idle / 20f) / 3600f;
        Assert.True(idleHours > 2f, $"an idling {carName} empties its tank in {idleHours:0.0} h");
    }
}
