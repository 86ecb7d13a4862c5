using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>Each drivable car's controller has its own model's top speed from the cars data, not a shared default.</summary>
public class CarTopSpeedTests
{
    [Theory]
    [InlineData("Gaz-23", 170f)]
    [InlineData("Lada Samara", 156f)]
    [InlineData("Izh-2125", 147f)]
    [InlineData("Lada Niva", 138f)]
    [InlineData("Uaz 390995", 118f)]
    public void The_template_tops_out_at_its_models_own_speed(string carName, float kmh)
    {
        using var host = new HeadlessHost();
        var top = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var car = Object.Instantiate(Resources.Load<Prefab>("Vehicles/" + carName)!);
            return car.GetComponent<CarController>()!.maxspeed;
        });
        Assert.Equal(kmh, top);
        Assert.Equal(kmh, CarTemplates.TopSpeed(carName));
    }
}
