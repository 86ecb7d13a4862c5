using System.Text.Json;
using Avtopark.App.Automation;
using Avtopark.EndToEnd.Tests.Support;
using Avtopark.Game.Core;
using Avtopark.Vehicles;

namespace Avtopark.EndToEnd.Tests.Analytics;

/// <summary>
/// A scripted run from the garage into a free ride and back, headless in a fresh data folder: the ride
/// runs the tank dry, the player watches a rewarded ad for fuel, pauses and returns to the garage. The
/// analytics file must tell that story in order.
/// </summary>
public sealed class FreeRideAnalyticsTests : IDisposable
{
    private const string P = "2020_android_";

    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The ride's car arrives with a few spoonfuls in its tank: a full one lasts minutes.</summary>
    private static void AlmostEmptyTank(EngineHost host)
    {
        CarController? drained = null;
        host.FrameEnded += () =>
        {
            var car = GameManager.Instance.playerCarController;
            if (car is null || !car.IsAlive || !car.isActiveAndEnabled || ReferenceEquals(car, drained)) return;
            car.fuelTank = 0.005f;
            drained = car;
        };
    }

    [Fact]
    public void Garage_to_free_ride_and_back_writes_the_ad_events_in_order()
    {
        // Ads that always fill at once, so the fuel offer has its video; interstitials never show on the
        // day of installation, which a fresh profile is in.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """
            { "ads": { "kesta": { "fillRate": 0, "loadDelaySeconds": 0 },
                       "velto": { "fillRate": 1, "loadDelaySeconds": 0, "rewardedSeconds": 1 },
                       "seed": 7 } }
            """);
        const string script = """
            wait-object Play_Button 20
            # The hub takes presses once the garage has settled in; each screen slides in before it does.
            wait 2
            tap Play_Button
            wait-object StartGame
            wait 0.5
            tap StartGame
            wait-object DayLight
            wait 0.5
            tap DayLight
            wait-scene ModernCity 60
            # The tank is all but empty (below), so the offer comes within seconds.
            wait-object AdPopup 60
            wait 0.2
            tap ad
            wait-object AdClose 10
            wait-real 1.2
            tap AdClose
            wait 0.5
            tap Pause
            tap BackToGarage
            wait-scene Garage 60
            quit
            """;
        // The run's report names the step and the logged errors if it fails.
        PlayRun.Run(folder, script, watch: AlmostEmptyTank, scriptName: "free-ride.play");

        var events = File.ReadLines(Path.Combine(folder, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!)
            .ToList();
        string[] expected =
        [
            P + "velto_ad_placement_2019_start_game",
            P + "velto_ad_placement_unknown",
            P + "velto_ad_rewarded_try_show",
            P + "velto_ad_show_done",
            P + "velto_ad_show_done_rewardedVideo",
            P + "velto_ad_rewarded_finished",
            P + "velto_ad_placement_2019_back_to_garage",
            P + "velto_ad_placement_unknown",
        ];
        Assert.Equal(expected, events);
    }
}
