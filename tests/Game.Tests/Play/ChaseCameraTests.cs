using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>The chase camera with a real car's body, which is taller and longer than the wheels' frame.</summary>
public class ChaseCameraTests
{
    [Theory]
    [InlineData("Vehicles/Lada Samara", 0f)]
    [InlineData("Vehicles/Lada Samara", 180f)]
    [InlineData("Vehicles/Uaz 390995", 0f)]
    [InlineData("Vehicles/Uaz 390995", 180f)]
    public void The_camera_never_ends_inside_a_car_backed_against_a_wall_upright_or_on_its_roof(string path, float roll)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        VehicleCamera cam = null!;
        CarController car = null!;
        host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var ground = new GameObject("Ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            var go = Object.Instantiate(Resources.Load<Prefab>(path)!, new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathf.Deg2Rad));
            go.SetActive(true);
            car = go.GetComponent<CarController>()!;
            cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
            cam.SetTarget(car);
        });
        host.RunSeconds(2f);
        host.Invoke(() =>
        {
            // The car's tail a hand's breadth from a wall: the camera has nowhere to go behind it.
            float tail = car.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger).Min(c => c.bounds.min.Z);
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(20f, 10f, 0.5f);
            wall.transform.position = new Vector3(car.transform.position.X, 5f, tail - 0.15f - 0.25f);
        });
        host.RunSeconds(1f);
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            host.Invoke(() =>
            {
                var p = cam.transform.position;
                foreach (var c in car.GetComponentsInChildren<Collider>())
                {
                    if (c.isTrigger) continue;
                    var b = c.bounds;
                    Assert.False(b.Contains(p), $"camera at {p} inside {c.name} ({b.min} to {b.max}), car at {car.transform.position} up {car.transform.up}");
                }
            });
        }
    }
}
