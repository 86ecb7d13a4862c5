using System.Diagnostics;
using System.Globalization;
using Avtopark.Vehicles;
using Jitter2;

namespace Avtopark.Bench.Physics;

/// <summary>
/// The cost of the physics step with cars driving on flat ground: the engine's step (bodies in, the
/// simulation with every wheel's ray cast and forces in each sub-step, results, contacts and callbacks out)
/// against a bare physics-library world holding the same bodies, the same ray-cast wheels and the same
/// sub-steps, written straight against the library. Each count is run in rounds, engine and bare side by
/// side, and the median of the rounds is printed beside the target.
/// </summary>
public static class PhysicsBench
{
    public const float Step = 0.02f;

    /// <summary>The engine's step may cost at most this many times the bare world's...</summary>
    private const double TargetRatio = 1.5;

    /// <summary>...and at most this much, for 24 cars.</summary>
    private const double TargetMs = 1.0;

    public static int Run(string[] args)
    {
        int steps = 500, rounds = 3;
        var counts = new[] { 1, 8, 24 };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--steps" && i + 1 < args.Length) steps = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--cars" && i + 1 < args.Length) counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            else
            {
                Console.Error.WriteLine("usage: Bench physics [--steps N] [--rounds N] [--cars 1,8,24]");
                return 2;
            }
        }

        var ground = Ground.Flat(1600f, 10f);
        // Both sides once, untimed: the first run of any code runs it before the compiler has optimised it,
        // and a side measured cold against one measured warm would be compared with the other's compiler.
        EngineStep(counts.Max(), Math.Min(steps, 200), ground);
        BareWorld.Run(counts.Max(), Math.Min(steps, 200), ground);
        Console.WriteLine($"physics: cars driving on flat ground of {ground.indices.Length / 3} triangles, {steps} fixed steps of {Step * 1000f:0} ms, " +
                          $"4 sub-steps, medians of {rounds} rounds run side by side");
        Console.WriteLine($"target: engine physics step within {TargetRatio:0.0} times the bare world's and within {TargetMs:0.0} ms (24 cars)");
        Console.WriteLine("cars | engine physics ms/step | bytes/step | whole headless frame | bare world ms/step | engine / bare | target");
        foreach (int n in counts)
        {
            var engine = new List<double>();
            var withCars = new List<double>();
            long bytes = 0;
            var bare = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                var (physics, allocatedPerStep, total) = EngineStep(n, steps, ground);
                engine.Add(physics);
                bytes = Math.Max(bytes, allocatedPerStep);
                withCars.Add(total);
                bare.Add(BareWorld.Run(n, steps, ground));
            }
            double e = Median(engine), b = Median(bare);
            double ratio = Median(engine.Zip(bare, (x, y) => x / y).ToList());
            bool met = ratio <= TargetRatio && (n < 24 || e <= TargetMs);
            string target = n >= 24 ? $"<= {TargetRatio:0.0}x and <= {TargetMs:0.0} ms: {(met ? "met" : "NOT met")}" : $"<= {TargetRatio:0.0}x: {(met ? "met" : "NOT met")}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,4} | {e,22:0.000} | {bytes,10} | {Median(withCars),20:0.000} | {b,18:0.000} | {ratio,13:0.00} | {target}"));
        }
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>Where car <paramref name="i"/> of <paramref name="count"/> starts: side by side, 12 m apart, all heading the same way.</summary>
    public static Vector3 StartOf(int i, int count) => new((i - (count - 1) / 2f) * 12f, 0f, -600f);

    /// <summary>The engine's physics step (milliseconds and bytes allocated) and the whole headless frame, in milliseconds.</summary>
    private static (double physics, long bytes, double total) EngineStep(int cars, int steps, Ground ground)
    {
        using var host = new HeadlessHost(frameTime: Step);
        host.Invoke(() =>
        {
            new GameObject("Ground").AddComponent<MeshCollider>().SetTriangles(ground.vertices, ground.indices);
            for (int i = 0; i < cars; i++)
            {
                var car = DemoCar.Build("Car " + i, StartOf(i, cars));
                car.externalController = true;
                car.gasInput = 0.5f;
            }
        });
        host.Step(100);
        var physics = host.Invoke(() => PhysicsWorld.Current);
        double physicsMs = 0;
        long allocated = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            host.Step();
            physicsMs += physics.lastStepMilliseconds;
            allocated += physics.lastStepAllocatedBytes;
        }
        return (physicsMs / steps, allocated / steps, watch.Elapsed.TotalMilliseconds / steps);
    }
}
