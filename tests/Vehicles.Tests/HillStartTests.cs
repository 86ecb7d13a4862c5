/*
 * Builds a long 25 percent slope, holds the car on it with the hand brake, then releases it at
 * full gas and watches the traction control for 12 s. Each step in which the control acts while no
 * driven wheel on the ground outruns the road is noted with its time and speed. The test passes
 * only if there are no such steps and the car is climbing at 20 km/h or more at the end.
 */
namespace Avtopark.Vehicles.Tests;

/// <summary>A start from rest up a steep street with the traction control on.</summary>
public class HillStartTests
{
    [Fact]
    public void Traction_control_only_eases_a_wheel_that_spins_faster_than_the_road_and_the_car_climbs_25_percent()
    {
        const float grade = 0.25f;
        using var host = new HeadlessHost(frameTime: 0.02f);
        var car = host.Invoke(() =>
        {
            var ground = new GameObject("Hill");
            var verts = new List<Vector3>();
            var tris = new List<int>();
            for (int z = 0; z <= 20; z++)
                for (int x = 0; x <= 4; x++)
                    verts.Add(new Vector3(-100f + x * 50f, (-500f + z * 50f) * grade, -500f + z * 50f));
            for (int z = 0; z < 20; z++)
                for (int x = 0; x < 4; x++)
                {
                    // Rows hold 5 vertices, so i + 5 is the vertex one row uphill.
                    int i = z * 5 + x;
                    tris.AddRange([i, i + 5, i + 1, i + 1, i + 5, i + 6]);
                }
            ground.AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), tris.ToArray());
            // Height is z times grade, so z = -400 lies at -100 m, and the car is pitched nose up
            // by atan(0.25), about 14 degrees, to match the slope.
            var c = DemoCar.Build("Demo", new Vector3(0f, -400f * grade, -400f), Quaternion.Euler(-MathF.Atan(grade) * Mathf.Rad2Deg, 0f, 0f));
            c.externalController = true;
            c.TCS = true;
            c.handbrakeInput = 1f;
            return c;
        });
        host.RunSeconds(1.5f);
        host.Invoke(() => { car.handbrakeInput = 0f; car.gasInput = 1f; });

        var wrongCuts = new List<string>();
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            host.Invoke(() =>
            {
                if (!car.TCSAct) return;
                // One spinning driven wheel is enough to justify the intervention.
                bool spins = car.allWheelColliders.Any(w => w.canPower && w.wheelCollider.GetGroundHit(out var h) && h.wheelSpeed > h.forwardSpeed);
                if (!spins) wrongCuts.Add($"{i * 0.02f:F2} s at {car.forwardSpeed:F1} km/h");
            });
        }
        Assert.True(wrongCuts.Count == 0, "the traction control cut the torque of wheels that were not spinning: " + string.Join(", ", wrongCuts.Take(5)));
        Assert.True(host.Invoke(() => car.forwardSpeed) >= 20f, $"the car makes {host.Invoke(() => car.forwardSpeed):F1} km/h up 25 % after 12 s");
    }
}
