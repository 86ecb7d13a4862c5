/*
 * Puts one car on flat ground with a VehicleCamera chasing it, then checks where the camera ends
 * up once something solid stands behind the car. Drive builds that scene with the car facing +Z,
 * so behind means lower Z, and Tail gives the rearmost Z from which obstacles are placed. Each
 * test lets car and camera settle for two seconds, adds its obstacle, waits again and only then
 * measures. Scene objects are touched only inside host.Invoke.
 */
using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>The chase camera with a real car's body, which is taller and longer than the wheels' frame.</summary>
public class ChaseCameraTests
{
    /// <summary>
    /// A roll of 0 keeps the car on its wheels and 180 drops it on its roof, where the body lies
    /// differently around the car's origin.
    /// </summary>
    [Theory]
    [InlineData("Vehicles/Lada Samara", 0f)]
    [InlineData("Vehicles/Lada Samara", 180f)]
    [InlineData("Vehicles/Uaz 390995", 0f)]
    [InlineData("Vehicles/Uaz 390995", 180f)]
    public void The_camera_never_ends_inside_a_car_backed_against_a_wall_upright_or_on_its_roof(string path, float roll)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (car, cam) = Drive(host, path, roll);
        host.RunSeconds(2f);
        host.Invoke(() =>
        {
            // The car's tail a hand's breadth from a wall: the camera has nowhere to go behind it.
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(20f, 10f, 0.5f);
            // The wall is 0.5 m thick, so its centre lies 0.25 m behind its near face, and that
            // face 0.15 m behind the tail. With the tail at Z -2 the centre is at -2.4 and the
            // face at -2.15.
            wall.transform.position = new Vector3(car.transform.position.X, 5f, Tail(car) - 0.15f - 0.25f);
        });
        host.RunSeconds(1f);
        // Ten frames in a row are checked, so a camera that jumps in and out of the body is caught
        // too.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            host.Invoke(() =>
            {
                var p = cam.transform.position;
                foreach (var c in car.GetComponentsInChildren<Collider>())
                {
                    if (c.isTrigger) continue;
                    // These are world axis-aligned boxes, which enclose a tilted collider with
                    // room to spare, so the check is stricter than the shape itself.
                    var b = c.bounds;
                    Assert.False(b.Contains(p), $"camera at {p} inside {c.name} ({b.min} to {b.max}), car at {car.transform.position} up {car.transform.up}");
                }
            });
        }
    }

    [Theory]
    [InlineData(-8f)]
    [InlineData(-15f)]
    [InlineData(8f)]
    public void A_wall_met_at_a_grazing_angle_keeps_the_camera_its_clearance_off_its_face(float yaw)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (car, cam) = Drive(host, "Vehicles/Lada Samara", 0f);
        host.RunSeconds(2f);
        Vector3 face = default, normal = default;
        host.Invoke(() =>
        {
            // A house front running almost along the line from the car to its camera, crossing it behind the car.
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 10f, 30f);
            var rotation = Quaternion.Euler(0f, yaw, 0f);
            // Multiplying by the sign of the yaw turns the normal to the car's side for either
            // slant: its Z part comes out positive for -8 and for 8 degrees.
            normal = -Vector3.Transform(Vector3.UnitX, rotation) * MathF.Sign(yaw);
            var behind = car.transform.position + new Vector3(0f, 0f, Tail(car) - 2.5f - car.transform.position.Z);
            // Half the wall's 10 m height, so that it stands on the ground.
            face = behind with { Y = 5f };
            wall.transform.SetPositionAndRotation(face - normal * 0.25f, rotation);
        });
        host.RunSeconds(1.5f);
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            host.Invoke(() =>
            {
                var p = cam.transform.position;
                // Signed distance from the plane of the face: negative would mean the camera went
                // through it.
                float off = Vector3.Dot(p - face, normal);
                // On the car's side of the face, at least the clearance away: the near plane stays out of the wall.
                Assert.True(off >= cam.clearance - 0.02f, $"camera {off:0.###} m off the wall's face at {p}");
            });
        }
    }

    [Theory]
    [InlineData("Vehicles/Lada Samara", "Vehicles/Lada Samara", 0.2f)]
    [InlineData("Vehicles/Lada Samara", "Vehicles/Uaz 390995", 2f)]
    [InlineData("Vehicles/Lada Samara", "Vehicles/Uaz 390995", 0.2f)]
    public void A_car_on_the_players_tail_leaves_the_camera_at_its_chase_distance(string player, string chaser, float gap)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (car, cam) = Drive(host, player, 0f);
        host.RunSeconds(2f);
        // Measured in the car's own frame, negated so that a camera behind the car gives a
        // positive number.
        float Behind() => host.Invoke(() => -car.transform.InverseTransformPoint(cam.transform.position).Z);
        // The baseline has to be taken before the chaser exists.
        float alone = Behind();
        host.Invoke(() =>
        {
            var other = Object.Instantiate(Resources.Load<Prefab>(chaser)!, Vector3.Zero, Quaternion.Identity);
            other.name = "Chaser";
            other.GetComponent<CameraConfig>()!.automatic = false;
            other.SetActive(true);
            var c = other.GetComponent<CarController>()!;
            c.engineRunning = false;
            c.canControl = false;
            // Taken while the chaser still stands at the origin, so the largest Z is the distance
            // from its position to its nose. With the tail at -2, a gap of 0.2 and a front of 2.1
            // it moves to Z -4.3, nose at -2.2.
            float front = other.GetComponentsInChildren<Collider>().Where(k => !k.isTrigger).Max(k => k.bounds.max.Z);
            other.transform.position = new Vector3(0f, 1.5f, Tail(car) - gap - front);
        });
        host.RunSeconds(1.5f);
        Assert.InRange(Behind(), alone - 0.3f, alone + 0.3f);
        host.Invoke(() =>
        {
            // Risen over the chaser, the camera sees the player's car.
            var p = cam.transform.position;
            var toCar = car.transform.position + Vector3.UnitY - p;
            // The ray ends 1 m above the car's origin, and only the player's own colliders may be
            // hit on the way.
            Assert.All(Physics.RaycastAll(p, Vector3.Normalize(toCar), toCar.Length()), h => Assert.True(h.transform!.IsChildOf(car.transform), $"{h.collider!.name} hides the car"));
        });
    }

    private static (CarController car, VehicleCamera cam) Drive(HeadlessHost host, string path, float roll) => host.Invoke(() =>
    {
        new ModelRegistrar().Register();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        // The roll is about Z, the car's long axis, and the 1.5 m height leaves room to land
        // either way up.
        var go = Object.Instantiate(Resources.Load<Prefab>(path)!, new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathf.Deg2Rad));
        go.SetActive(true);
        var car = go.GetComponent<CarController>()!;
        var cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
        cam.SetTarget(car);
        return (car, cam);
    });

    /// <summary>
    /// Triggers are left out because they are not solid bodywork. Min throws if the car has no
    /// solid collider.
    /// </summary>
    private static float Tail(CarController car) => car.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger).Min(c => c.bounds.min.Z);
}
