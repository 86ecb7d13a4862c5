namespace Avtopark.Vehicles.Tests;

/// <summary>A headless game with flat triangle-mesh ground and the demo car on it, stepped in whole fixed steps.</summary>
public sealed class FlatTrack : IDisposable
{
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public CarController Car = null!;

    public FlatTrack(Action<CarController>? setUp = null, Vector3? start = null, float size = 1200f)
    {
        Host.Invoke(() =>
        {
            Ground(size);
            Car = DemoCar.Build("Demo", start ?? Vector3.Zero);
            Car.canControl = false;
            Car.externalController = true;
            setUp?.Invoke(Car);
        });
    }

    /// <summary>Flat ground as a grid of triangles, the way maps are built.</summary>
    public static GameObject Ground(float size, float cell = 25f)
    {
        var g = new GameObject("Ground");
        int n = (int)(size / cell);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts.Add(new Vector3(-size / 2 + x * cell, 0f, -size / 2 + z * cell));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                tris.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
            }
        g.AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), tris.ToArray());
        return g;
    }

    public T Get<T>(Func<CarController, T> read) => Host.Invoke(() => read(Car));

    public void Do(Action<CarController> act) => Host.Invoke(() => act(Car));

    public float Speed => Get(c => c.speed);

    public Vector3 Position => Get(c => c.transform.position);

    /// <summary>Runs until the condition holds or the time runs out; returns the seconds it took (or null).</summary>
    public float? RunUntil(Func<CarController, bool> condition, float timeout)
    {
        float t = 0f;
        while (t < timeout)
        {
            Host.Step();
            t += 0.02f;
            if (Get(condition)) return t;
        }
        return null;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
