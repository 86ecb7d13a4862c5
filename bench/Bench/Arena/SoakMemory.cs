using System.Diagnostics;
using System.Globalization;

namespace Avtopark.Bench.Arena;

/// <summary>
/// One soak game's memory over its run, written by the game itself: every <see cref="Every"/> seconds it
/// takes a full garbage collection and writes the managed heap that is left, the working set, the number of
/// objects in its scenes (with the most common object names), the collector's committed memory, the private
/// bytes, the thread count and the physics' bodies and broad-phase pairs, one line each, to a file the soak reads.
/// A heap measured after a full collection shows what is kept; the working set alone also shows what the
/// collector has not got round to yet.
/// </summary>
internal sealed class SoakMemory
{
    public const float Every = 15f;

    private readonly string path;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double next = Every;

    private SoakMemory(string path) => this.path = path;

    public static void Attach(EngineHost host, string path)
    {
        File.WriteAllText(path, "");
        var sampler = new SoakMemory(path);
        host.FrameEnded += sampler.AfterFrame;
    }

    private void AfterFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (now < next) return;
        next = now + Every;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        long workingSet = Environment.WorkingSet;
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        using var self = Process.GetCurrentProcess();
        long privateBytes = self.PrivateMemorySize64;
        int threads = self.Threads.Count;
        // The physics keeps its bodies and contacts outside the managed heap: their numbers show what it holds.
        var physics = PhysicsWorld.Current;
        int bodies = physics.bodyCount, pairs = physics.broadPhasePairCount;
        var objects = Object.FindObjectsOfType<Transform>().Select(t => t.gameObject.name).ToList();
        var common = objects.GroupBy(n => n, StringComparer.Ordinal).OrderByDescending(g => g.Count()).Take(6)
            .Select(g => $"{g.Key}={g.Count()}");
        File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture,
            $"{now:0}\t{heap}\t{workingSet}\t{objects.Count}\t{string.Join(' ', common)}\t{committed}\t{privateBytes}\t{threads}\t{bodies}\t{pairs}\n"));
    }

    /// <summary>One line of the file.</summary>
    public readonly record struct Sample(double Seconds, long Heap, long WorkingSet, int Objects, string Common, int Threads);

    public static List<Sample> Read(string path)
    {
        if (!File.Exists(path)) return [];
        var samples = new List<Sample>();
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split('\t');
            if (f.Length < 5) continue;
            samples.Add(new Sample(double.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture),
                long.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture), f[4],
                f.Length > 7 ? int.Parse(f[7], CultureInfo.InvariantCulture) : 0));
        }
        return samples;
    }
}
