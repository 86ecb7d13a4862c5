using Avtopark.Content.Models;
using Avtopark.Game.Garage;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Vehicles;

/// <summary>
/// Keyboard slaloms at speed: full lock one way, then the other, the steering moving as fast as the keys
/// move it, the throttle held to the speed. The stability control has to keep every car out of a spin.
/// </summary>
public class StabilityControlTests
{
    public static TheoryData<string, float> CarsAndSpeeds()
    {
        var data = new TheoryData<string, float>();
        foreach (var car in CarModels.CarNames)
        {
            data.Add(car, 80f);
            data.Add(car, 100f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CarsAndSpeeds))]
    public void A_keyboard_slalom_at_speed_never_spins_the_car(string carName, float kmh)
    {
        bool braked = false;
        foreach (float halfPeriod in new[] { 0.6f, 0.8f, 1.0f })
        {
            var (worstSlip, stabilised) = Slalom(carName, kmh, halfPeriod);
            Assert.True(worstSlip < 60f, $"{carName} spun at {kmh} km/h swapping lock every {halfPeriod} s: {worstSlip:0}° between heading and travel");
            braked |= stabilised;
        }
        Assert.True(braked, "the stability control never acted, so the slalom tested nothing");
    }

    /// <summary>The worst angle between where the car points and where it goes, in degrees, and whether the stability control acted.</summary>
    private static (float worstSlip, bool stabilised) Slalom(string carName, float kmh, float halfPeriod)
    {
        const float dt = 0.02f;
        using var host = new HeadlessHost(frameTime: dt);
        CarController car = null!;
        host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            Strip();
            var go = Object.Instantiate(Resources.Load<Prefab>("Vehicles/" + carName)!);
            go.transform.position = new Vector3(0f, 0.05f, -2400f);
            go.SetActive(true);
            car = go.GetComponent<CarController>()!;
            car.externalController = true;
            car.gasInput = 1f;
        });
        for (float t = 0f; t < 30f && host.Invoke(() => car.speed) < kmh; t += dt) host.Step();

        float worst = 0f;
        bool stabilised = false;
        for (float t = 0f; t < 6f; t += dt)
        {
            // The first swing is half as long, so the car weaves about its straight line.
            float lockTo = (int)((t + halfPeriod / 2f) / halfPeriod) % 2 == 0 ? 1f : -1f;
            host.Invoke(() =>
            {
                car.steerInput = Mathf.MoveTowards(car.steerInput, lockTo, dt * 4f);
                car.gasInput = car.speed < kmh ? 1f : 0f;
            });
            host.Step();
            host.Invoke(() =>
            {
                var v = car.GetComponent<Rigidbody>()!.velocity;
                float slip = MathF.Abs(car.SideSlipAngle()) * Mathf.Rad2Deg;
                if (car.speed > 10f && Vector3.Dot(v, car.transform.forward) < 0f) slip = 180f - slip;
                worst = MathF.Max(worst, slip);
                stabilised |= car.ESPAct;
            });
        }
        return (worst, stabilised);
    }

    /// <summary>Flat ground 800 m wide and 5 km long, cut into triangles like a map's.</summary>
    private static void Strip()
    {
        const float halfWidth = 400f, length = 5000f, cell = 50f;
        int nz = (int)(length / cell), nx = (int)(2 * halfWidth / cell);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts.Add(new Vector3(-halfWidth + x * cell, 0f, -length / 2 + z * cell));
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * (nx + 1) + x;
                tris.AddRange([i, i + nx + 1, i + 1, i + 1, i + nx + 1, i + nx + 2]);
            }
        new GameObject("Ground").AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), tris.ToArray());
    }
}
