using Avtopark.EndToEnd.Tests.Support;
using System.Text.Json;
using Avtopark.App.Automation;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>
/// A free ride played headless from the garage as a player would: the car on display is taken to
/// "ModernCity" by day, stands on the map's start point, drives off under W and comes back to the garage.
/// </summary>
public sealed class FreeRideTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-ride-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A profile whose garage opens on the Gaz-23, bought earlier, rather than the free first car.</summary>
    private void ProfileWithTheGaz() => PlayRun.Profile(folder, prefs =>
    {
        prefs.SetInt("Gaz-23_bought_", 1);
        prefs.SetInt("carMenuIndex", 2);
    });

    private JsonElement Run(string script, string? scene = "Garage", Action<EngineHost>? watch = null)
        => PlayRun.Run(folder, script, scene, watch);

    /// <summary>What the player's car does, frame by frame, seen from inside the game.</summary>
    private sealed record Sample(float Time, string Car, Vector3 Position, Vector3 Bottom, Vector3 Start, Vector3 StartForward, float Speed, int Grounded);

    [Fact]
    public void The_car_on_display_rides_the_city_by_day_and_comes_back_to_the_garage()
    {
        ProfileWithTheGaz();
        var samples = new List<Sample>();
        string? displayedBefore = null;
        void Watch(EngineHost host) => host.FrameEnded += () =>
        {
            var hub = MainMenuManager.HasLiveInstance ? MainMenuManager.Instance : null;
            if (displayedBefore is null && hub is not null && SceneManager.GetActiveScene().name == "Garage" && hub.currentCustomizableVehicleName.Length > 0)
                displayedBefore = hub.currentCustomizableVehicleName;
            var car = GameManager.Instance.gameScript?.playerCar;
            var start = GameObject.FindWithTag(GameScript.StartPositionTag);
            if (car is null || !car.IsAlive || !car.activeInHierarchy || start is null) return;
            var controller = car.GetComponent<CarController>()!;
            samples.Add(new Sample(Time.time, car.name, car.transform.position, car.GetComponent<VehicleScript>()!.bottom!.position,
                start.transform.position, start.transform.forward, controller.speed, controller.allWheelColliders.Count(w => w.isGrounded)));
        };

        var report = Run(PlayRun.FromGarageToTheCity + """

            wait 2
            key W 3
            wait 0.5
            tap Pause
            # game time stands still while paused
            wait-real 0.5
            tap BackToGarage
            wait-scene Garage 60
            wait 1
            quit
            """, watch: Watch);

        Assert.Equal("Gaz-23", displayedBefore);
        Assert.NotEmpty(samples);
        Assert.All(samples, s => Assert.Equal("Gaz-23", s.Car));

        // Woken on the start point: its bottom point there, and after the first two seconds resting on four wheels.
        var first = samples[0];
        Assert.True(Vector3.Distance(first.Bottom, first.Start) < 0.05f, $"placed with its bottom at {first.Bottom}, start {first.Start}");
        var settled = samples.First(s => s.Time >= first.Time + 1.5f);
        Assert.Equal(4, settled.Grounded);
        Assert.True(settled.Speed < 1f, $"still moving at {settled.Speed:F1} km/h before the throttle");
        Assert.InRange(settled.Bottom.Y - settled.Start.Y, -0.1f, 0.1f);

        // Three seconds of W take it off the way the start point faces.
        var fastest = samples.MaxBy(s => s.Speed)!;
        Assert.True(fastest.Speed > 10f, $"top speed under W {fastest.Speed:F1} km/h");
        float along = Vector3.Dot(samples[^1].Position - settled.Position, settled.StartForward);
        Assert.True(along > 5f, $"moved {along:F1} m forward");

        // Back in the garage with the same car on display and the ride's map stored.
        Assert.Equal("Garage", report.GetProperty("activeScene").GetString());
        Assert.Equal("Gaz-23", report.GetProperty("garage").GetProperty("car").GetString());
        Assert.Equal("ModernCity", report.GetProperty("prefs").GetProperty("saved_scene_name_1").GetString());
    }

    [Fact]
    public void A_scripted_ride_reports_the_car_moving_and_a_second_run_drives_back_to_the_garage()
    {
        var ride = Run(PlayRun.FromGarageToTheCity + """

            wait 2
            key W 3
            quit
            """);
        var vehicle = ride.GetProperty("vehicle");
        Assert.Equal("Lada Samara", vehicle.GetProperty("name").GetString());
        Assert.True(vehicle.GetProperty("speedKmh").GetSingle() > 10f, $"vehicle {vehicle}");
        Assert.True(vehicle.GetProperty("engineRunning").GetBoolean());
        Assert.Equal(new[] { "game", "ModernCity" }, ride.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));

        // The profile keeps the ride's map and light, so the play scene alone starts the same ride.
        var back = Run("""
            wait-object Pause 60
            wait 3
            tap Pause
            # game time stands still while paused
            wait-real 0.5
            tap BackToGarage
            wait-scene Garage 60
            wait 1
            quit
            """, scene: "game");
        Assert.Equal("Garage", back.GetProperty("activeScene").GetString());
        Assert.Equal("Lada Samara", back.GetProperty("garage").GetProperty("car").GetString());
        Assert.Equal(JsonValueKind.Null, back.GetProperty("vehicle").ValueKind);
    }
}
