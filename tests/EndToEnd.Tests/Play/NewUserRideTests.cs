/*
 * Taps through a whole night ride with one script while a frame watcher notes what can't be read
 * from the final report. The watcher latches three flags as the ride goes by: a car appeared, its
 * driver got out, and the driver got back in. Once the run has ended, the flags and the report's
 * scene and stored choices are asserted.
 */
using Avtopark.EndToEnd.Tests.Support;
using Avtopark.Game.Core;
using Avtopark.Game.Play;

namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>
/// A new player's first ride, tapped through as they would: from the garage to the next map on offer by
/// night, a drive, out of the car and back in, a pause, and home to the garage.
/// </summary>
public sealed class NewUserRideTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-newuser-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_night_ride_on_the_next_map_walks_pauses_and_comes_back_to_the_garage()
    {
        bool walked = false, droveAgain = false, sawCar = false;
        void Watch(EngineHost host) => host.FrameEnded += () =>
        {
            var car = GameManager.Instance.gameScript?.playerCar;
            // Skips frames without a live, active player car, such as those in the garage.
            if (car is null || !car.IsAlive || !car.activeInHierarchy) return;
            sawCar = true;
            var script = car.GetComponent<VehicleScript>()!;
            if (script.walkBool && script.character is { IsAlive: true }) walked = true;
            // A car not yet left also has no walker, so this counts only after walked is set. The
            // pattern matches a null character as well as a destroyed one.
            if (walked && !script.walkBool && script.character is not { IsAlive: true }) droveAgain = true;
        };

        // The first pause is continued and the second leads home, so both ways out of the menu are
        // tried.
        var report = PlayRun.Run(folder, """
            wait-object Play_Button 20
            # the hub takes presses once the garage has settled in; each screen slides in before it does
            wait 2
            tap Play_Button
            wait-object RightScene 5
            wait 0.5
            tap RightScene
            tap StartGame
            wait-object NightLight 5
            wait 0.5
            tap NightLight
            wait-scene SanFrancisco 60
            wait-object Walk 30
            wait 2
            key W 5
            tap Walk
            wait 1
            tap Walk
            wait 1
            tap Pause
            # game time stands still while paused
            wait-real 0.5
            tap ContinueButton
            wait 1
            # the way home is in the pause menu
            tap Pause
            wait-real 0.5
            tap BackToGarage
            wait-scene Garage 60
            wait 1
            quit
            """, watch: Watch);

        Assert.True(sawCar, "no player car came up on the map");
        Assert.True(walked, "the first Walk didn't put a driver beside the car");
        Assert.True(droveAgain, "the second Walk didn't take the driver back in");
        Assert.Equal("Garage", report.GetProperty("activeScene").GetString());
        var prefs = report.GetProperty("prefs");
        Assert.Equal("SanFrancisco", prefs.GetProperty("saved_scene_name_1").GetString());
        // One tap on RightScene moves the choice from index 0 to 1.
        Assert.Equal(1, prefs.GetProperty("_scene_index").GetInt32());
        Assert.Equal("NightLight", prefs.GetProperty("selectedLightMode").GetString());
    }
}
