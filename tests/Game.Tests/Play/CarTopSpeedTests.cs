using Avtopark.Bench.Handling;
using Avtopark.Content.Data;

namespace Avtopark.Game.Tests.Play;

/// <summary>
/// Each drivable car, driven flat out with the player's throttle key on a level road, settles at the top speed
/// its record in the shipped cars data file gives: the figure reaches the car as the file has it, not a default.
/// </summary>
public class CarTopSpeedTests
{
    public static TheoryData<string> Cars => new(ContentData.Shipped.cars.cars.Select(c => c.carName));

    [Theory]
    [MemberData(nameof(Cars))]
    public void Flat_out_on_a_level_road_the_car_settles_at_its_data_files_top_speed(string carName)
    {
        float data = ContentData.Shipped.cars.cars.Single(c => c.carName == carName).physics.topSpeedKmh;
        float top = HandlingRuns.TopSpeed(carName);
        Assert.True(MathF.Abs(top - data) <= 1f, $"{carName} settles at {top:F1} km/h; its data gives {data:F0}");
    }
}
