using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Vehicles;

/// <summary>A headless game with the car templates, flat ground and one car standing at the origin, engine on, pedals from the test.</summary>
internal sealed class CarStrip : IDisposable
{
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public CarController Car = null!;
    public GameObject Ground = null!;

    public CarStrip(string carName, Action<GameObject>? setUp = null)
    {
        Host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            Ground = BuildGround();
            var car = Object.Instantiate(Resources.Load<Prefab>("Vehicles/" + carName)!);
            car.transform.position = new Vector3(0f, 0.05f, -2400f);
            car.SetActive(true);
            Car = car.GetComponent<CarController>()!;
            Car.externalController = true;
            setUp?.Invoke(car);
        });
    }

    /// <summary>A strip 800 m wide and 5 km long, cut into triangles like the maps' ground.</summary>
    private static GameObject BuildGround()
    {
        const float halfWidth = 400f, length = 5000f, cell = 50f;
        int nz = (int)(length / cell);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        int nx = (int)(2 * halfWidth / cell);
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts.Add(new Vector3(-halfWidth + x * cell, 0f, -length / 2 + z * cell));
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * (nx + 1) + x;
                tris.AddRange([i, i + nx + 1, i + 1, i + 1, i + nx + 1, i + nx + 2]);
            }
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), tris.ToArray());
        return ground;
    }

    public T Get<T>(Func<CarController, T> read) => Host.Invoke(() => read(Car));

    /// <summary>Seconds of full throttle until the car passes a speed, or null within the time.</summary>
    public float? SecondsTo(float kmh, float timeout)
    {
        Host.Invoke(() => Car.gasInput = 1f);
        for (float t = 0f; t < timeout; t += 0.02f)
        {
            Host.Step();
            if (Get(c => c.speed) >= kmh) return t;
        }
        return null;
    }

    public void Dispose() => Host.Dispose();
}
