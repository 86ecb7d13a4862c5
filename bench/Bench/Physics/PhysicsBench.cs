using System.Diagnostics;
using System.Globalization;
using Avtopark.Vehicles;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Avtopark.Bench.Physics;

/// <summary>
/// The cost of the physics step with 1, 8 and 23 AI cars lapping a map mesh: milliseconds per fixed step,
/// its share of the 20 ms step, and the ratio to a bare physics-library world holding the same car-sized
/// boxes on the same mesh with no wheels, cars or engine around it.
/// </summary>
public static class PhysicsBench
{
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        int steps = 500;
        var counts = new[] { 1, 8, 23 };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--steps" && i + 1 < args.Length) steps = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--cars" && i + 1 < args.Length) counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            else
            {
                Console.Error.WriteLine("usage: Bench physics [--steps N] [--cars 1,8,23]");
                return 2;
            }
        }

        var (vertices, indices) = MapMesh(600f, 5f);
        Console.WriteLine($"physics: map of {indices.Length / 3} triangles, {steps} fixed steps of {Step * 1000f:0} ms per run");
        Console.WriteLine("cars | engine ms/step | of 20 ms budget | bare world ms/step | engine / bare");
        foreach (int n in counts)
        {
            double engine = EngineStep(n, steps, vertices, indices);
            double bare = BareStep(n, steps, vertices, indices);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,4} | {engine,14:0.000} | {engine / 20.0,14:P1} | {bare,18:0.000} | {engine / bare,13:0.00}"));
        }
        return 0;
    }

    /// <summary>Gently rolling ground on a square grid, the kind of surface a map's roads and terrain give.</summary>
    private static (Vector3[] vertices, int[] indices) MapMesh(float size, float cell)
    {
        int n = (int)(size / cell);
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float px = -size / 2 + x * cell, pz = -size / 2 + z * cell;
                v[z * (n + 1) + x] = new Vector3(px, 0.4f * MathF.Sin(px * 0.05f) * MathF.Cos(pz * 0.04f), pz);
            }
        var idx = new List<int>(n * n * 6);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                idx.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
            }
        return (v, idx.ToArray());
    }

    private static Vector3 StartOf(int i, int count)
    {
        float a = i / (float)count * MathF.PI * 2f;
        return new Vector3(MathF.Cos(a) * 120f, 1f, MathF.Sin(a) * 120f);
    }

    private static double EngineStep(int cars, int steps, Vector3[] vertices, int[] indices)
    {
        using var host = new HeadlessHost(frameTime: Step);
        host.Invoke(() =>
        {
            new GameObject("Map").AddComponent<MeshCollider>().SetTriangles(vertices, indices);
            var route = new GameObject("Route").AddComponent<AIWaypointsContainer>();
            for (int w = 0; w < 16; w++)
            {
                float a = w / 16f * MathF.PI * 2f;
                route.AddWaypoint(new Vector3(MathF.Cos(a) * 150f, 0f, MathF.Sin(a) * 150f));
            }
            for (int i = 0; i < cars; i++)
            {
                var car = DemoCar.Build("Car " + i, StartOf(i, cars), Quaternion.Euler(0f, -i / (float)cars * 360f, 0f));
                var ai = car.gameObject.AddComponent<AIDriver>();
                ai.waypointsContainer = route;
                ai.currentWaypoint = (int)(i / (float)cars * 16f + 4) % 16;
                ai.limitSpeed = true;
                ai.maximumSpeed = 70f;
            }
        });
        host.Step(100);
        var watch = Stopwatch.StartNew();
        host.Step(steps);
        return watch.Elapsed.TotalMilliseconds / steps;
    }

    private static double BareStep(int cars, int steps, Vector3[] vertices, int[] indices)
    {
        using var world = new World { SubstepCount = 4, SolverIterations = (8, 4) };
        var verts = vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        var ground = world.CreateRigidBody();
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, indices, true)), Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        for (int i = 0; i < cars; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1.62f, 0.62f, 4.1f));
            body.SetMassInertia(1150f);
            var p = StartOf(i, cars);
            body.Position = new JVector(p.X, 0.8f, p.Z);
            // Sliding along the same circle keeps the boxes awake and in contact, as driving cars are.
            body.Velocity = new JVector(-p.Z, 0f, p.X) * 0.15f;
            body.Friction = 0f;
        }
        for (int i = 0; i < 100; i++) world.Step(Step, false);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(Step, false);
        return watch.Elapsed.TotalMilliseconds / steps;
    }
}
