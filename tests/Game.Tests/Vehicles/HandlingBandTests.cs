using Avtopark.Bench.Handling;
using Avtopark.Content.Models;

namespace Avtopark.Game.Tests.Vehicles;

/// <summary>
/// The handling bands a player feels first, on every car template, measured by the handling bench's own
/// exercises: a steep street is climbed from rest, a pavement's kerb is driven onto without tipping, launching or
/// stopping the car, and a drop from a ramp is caught by the springs rather than by one jolt.
/// </summary>
public class HandlingBandTests
{
    public static TheoryData<string> Cars => new(CarModels.CarNames);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Starts_from_rest_on_a_25_percent_grade_and_passes_20_kmh_within_12_s(string carName)
    {
        float kmh = HandlingRuns.Climb(carName, 0.25f);
        Assert.True(kmh >= 20f, $"{carName} makes {kmh:F1} km/h after 12 s up 25 %");
    }

    [Theory]
    [InlineData("Lada Niva")]
    [InlineData("Uaz 390995")]
    public void The_off_roaders_climb_45_percent_too(string carName)
    {
        float kmh = HandlingRuns.Climb(carName, 0.45f);
        Assert.True(kmh >= 20f, $"{carName} makes {kmh:F1} km/h after 12 s up 45 %");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_20_cm_kerb_met_at_10_to_40_kmh_and_15_to_90_degrees_neither_tips_launches_nor_stops_the_car(string carName)
    {
        var faults = new List<string>();
        foreach (float kmh in (ReadOnlySpan<float>)[10f, 25f, 40f])
            foreach (float angle in (ReadOnlySpan<float>)[15f, 45f, 90f])
            {
                var (tilt, loss, air) = HandlingRuns.Kerb(carName, kmh, angle);
                string run = $"{kmh:0} km/h at {angle:0} degrees";
                if (float.IsNaN(tilt)) { faults.Add($"{run}: never reached the kerb"); continue; }
                if (tilt >= 10f) faults.Add($"{run}: tilted {tilt:F1} degrees");
                if (loss >= 0.4f) faults.Add($"{run}: lost {loss:P0} of its speed");
                // All four wheels off the ground at once is a jump, and the game pays for it.
                if (air > 0f) faults.Add($"{run}: in the air for {air:F2} s");
            }
        Assert.True(faults.Count == 0, $"{carName}: " + string.Join("; ", faults));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_two_metre_drop_uses_a_third_to_four_fifths_of_the_travel_under_8_g_and_settles_within_two_rebounds(string carName)
    {
        var (travel, peakG, rebounds) = HandlingRuns.Drop(carName);
        Assert.True(travel is >= 0.3f and <= 0.8f, $"{carName} used {travel:P0} of its travel");
        Assert.True(peakG < 8f, $"{carName} landed at {peakG:F1} g");
        Assert.True(rebounds <= 2, $"{carName} bounced {rebounds} times");
    }
}
