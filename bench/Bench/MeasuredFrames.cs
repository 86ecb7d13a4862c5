using System.Diagnostics;
using System.Globalization;
using Avtopark.App.Automation;
using Avtopark.Engine.Desktop;

namespace Avtopark.Bench;

/// <summary>
/// The measured frames of a bench that plays the game in its own window (pursuit, arena), counted at the end
/// of each frame: the frame times, the meshes, vertices and triangles the 3D view drew, the processor time of
/// all the process's threads, the bytes the game's thread allocated in each frame (from one end-of-frame hook
/// to the next, leaving out the bench's own work in the hook and what <c>ownBytes</c> owns up to), and the
/// bytes the whole process allocated over the measured frames (every thread: the network's and the
/// renderer's too). With <see cref="Sampler"/> set it also samples what the measured frames allocated by type.
/// </summary>
internal sealed class MeasuredFrames
{
    private readonly EngineHost host;
    private long lastHookEnd, frameBytes, draws, vertices, triangles, threadBytes, processFrom, processBytes;
    private double cpuFrom, cpuMs;

    /// <summary>Runs <paramref name="body"/> (the bench's own look at the frame) at the end of every frame, between the allocation readings.</summary>
    public MeasuredFrames(EngineHost host, Action body, Func<long>? ownBytes = null)
    {
        this.host = host;
        host.FrameEnded += () =>
        {
            frameBytes = GC.GetAllocatedBytesForCurrentThread() - lastHookEnd - (ownBytes?.Invoke() ?? 0);
            body();
            lastHookEnd = GC.GetAllocatedBytesForCurrentThread();
        };
    }

    /// <summary>Which types the measured frames allocate most (the benches' <c>--allocations</c>).</summary>
    public AllocationSampler? Sampler { get; init; }

    /// <summary>The measured frames' times, ms (room for minutes of frames made in advance).</summary>
    public List<double> FrameMs { get; } = new(1 << 15);

    public bool Measuring { get; private set; }

    public void Start()
    {
        if (Measuring) return;
        Measuring = true;
        cpuFrom = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        processFrom = GC.GetTotalAllocatedBytes(precise: true);
        Sampler?.Start();
    }

    /// <summary>Counts the frame that has just ended, taking <paramref name="frameMs"/> (called from the body while measuring).</summary>
    public void Count(double frameMs)
    {
        if (!Measuring) return;
        FrameMs.Add(frameMs);
        threadBytes += frameBytes;
        if (Desktop is { } d)
        {
            draws += d.DrawnMeshes;
            vertices += d.DrawnVertices;
            triangles += d.DrawnTriangles;
        }
    }

    public void Stop()
    {
        if (!Measuring) return;
        Measuring = false;
        processBytes = GC.GetTotalAllocatedBytes(precise: true) - processFrom;
        cpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - cpuFrom;
        Sampler?.Stop();
    }

    private DesktopPlatform? Desktop => host.Platform switch
    {
        ScriptedInputPlatform { Inner: DesktopPlatform d } => d,
        DesktopPlatform d => d,
        _ => null,
    };

    private int Frames => Math.Max(1, FrameMs.Count);

    public long DrawsPerFrame => draws / Frames;

    public long VerticesPerFrame => vertices / Frames;

    public long TrianglesPerFrame => triangles / Frames;

    /// <summary>Bytes the game's thread allocated a frame.</summary>
    public double AllocatedPerFrame => (double)threadBytes / Frames;

    /// <summary>Bytes all the process's threads allocated a measured frame, the bench's own included.</summary>
    public double ProcessAllocatedPerFrame => (double)processBytes / Frames;

    /// <summary>Processor time of all the process's threads a measured frame, ms.</summary>
    public double CpuMsPerFrame => cpuMs / Frames;

    public double Percentile(double p) => Percentile(FrameMs, p);

    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The frame-time line of the printout.</summary>
    public string TimesLine() => string.Create(CultureInfo.InvariantCulture,
        $"  frame ms   p50 {Percentile(0.5):0.00}  p95 {Percentile(0.95):0.00}  p99 {Percentile(0.99):0.00}  max {(FrameMs.Count == 0 ? 0 : FrameMs.Max()):0.00}  ({FrameMs.Count} frames)");

    /// <summary>The drawing and allocation line of the printout.</summary>
    public string PerFrameLine() => string.Create(CultureInfo.InvariantCulture,
        $"  per frame: {DrawsPerFrame} meshes of {VerticesPerFrame} vertices and {TrianglesPerFrame} triangles drawn, {CpuMsPerFrame:0.0} ms of processor time over all the game's threads (the renderer's too), {AllocatedPerFrame:0} bytes allocated on the game's thread");

    /// <summary>The figures under the benches' stable names; the bare loop's frame time where the bench drew the frames again (0: not).</summary>
    public BenchFigures Figures(double bareMs = 0)
    {
        double p50 = Percentile(0.5);
        return new BenchFigures
        {
            trianglesPerFrame = TrianglesPerFrame,
            verticesPerFrame = VerticesPerFrame,
            drawsPerFrame = DrawsPerFrame,
            frameP50Ms = BenchJson.Round(p50),
            frameP99Ms = BenchJson.Round(Percentile(0.99)),
            bareP50Ms = bareMs > 0 ? BenchJson.Round(bareMs) : null,
            engineOverBare = bareMs > 0 ? BenchJson.Round(p50 / bareMs) : null,
            allocatedBytesPerFrame = BenchJson.Round(AllocatedPerFrame, 0),
            frames = FrameMs.Count,
        };
    }
}
