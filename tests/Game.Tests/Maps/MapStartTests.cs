using Avtopark.Content.Maps;
using Avtopark.Content.Models;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Maps;

/// <summary>
/// Every car put on every map's start the way a ride puts it there, engine running and no pedal pressed,
/// stays where it settled, upright and level.
/// </summary>
public class MapStartTests
{
    public static TheoryData<string> Maps => new(MapCatalog.Names);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_car_dropped_on_the_start_stands_still_and_upright_for_five_seconds(string map)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            new MapScenes().Register();
            SceneManager.LoadScene(map);
        });
        host.Step(2);
        var failures = new List<string>();
        // Every car on the free ride's start; the first car also on each online start place (two on the race map, six in the arena).
        var drops = host.Invoke(() =>
        {
            var start = GameObject.FindWithTag(MapNames.StartPositionTag)!.transform;
            return CarModels.CarNames.Select(c => (c, start)).Concat(start.Children.Select(t => (CarModels.CarNames[0], t))).ToList();
        });
        foreach (var (carName, start) in drops)
        {
            var car = host.Invoke(() =>
            {
                var go = Object.Instantiate(Resources.Load<Prefab>("Vehicles/" + carName)!);
                GameScript.PlaceOnStart(go, start);
                go.SetActive(true);
                var controller = go.GetComponent<CarController>()!;
                VehicleSceneManager.RegisterPlayerVehicle(controller);
                return controller;
            });
            // The drop onto the wheels settles first; from then on the car must not move.
            host.RunSeconds(1f);
            var settled = host.Invoke(() => car.transform.position);
            float moved = 0f, upright = 1f, speed = 0f;
            for (int second = 0; second < 5; second++)
            {
                host.RunSeconds(1f);
                host.Invoke(() =>
                {
                    moved = MathF.Max(moved, Vector3.Distance(settled, car.transform.position));
                    upright = MathF.Min(upright, Vector3.Dot(car.transform.up, Vector3.UnitY));
                    speed = MathF.Max(speed, car.speed);
                });
            }
            // Standing on level ground the car's roof points straight up (a 2 degree slope already tilts it past this).
            if (moved > 0.05f || upright < 0.9995f || speed > 1f)
                failures.Add($"{carName} on {start.name} moved {moved:0.00} m, upright {upright:0.0000}, {speed:0.0} km/h");
            host.Invoke(() => Object.DestroyImmediate(car.gameObject));
        }
        Assert.True(failures.Count == 0, $"{map}: " + string.Join("; ", failures));
    }
}
