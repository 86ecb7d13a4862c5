using System.Globalization;
using Avtopark.App;
using Avtopark.App.Automation;
using Avtopark.Bench.City;
using Avtopark.Content.Data;
using Avtopark.Engine.Desktop;

namespace Avtopark.Bench.Replay;

/// <summary>
/// A city ride drawn by the engine and by a bare raylib loop, side by side. The game goes from the garage
/// to "ModernCity" by day at a quality level (High by default) and drives with W held, while every frame's
/// camera and drawn meshes with their matrices are recorded; then the engine draws the recorded frames in a
/// scene of their own, and a bare raylib loop draws the same list with the same sky and lighting programs,
/// multisampling and picture size, the two taking turns pass by pass in one window. Prints both mean frame times and their ratio beside the 1.15 target.
/// Run under xvfb-run -a.
/// </summary>
public static class ReplayBench
{
    public const int Width = 1280, Height = 720;
    private const double RatioTarget = 1.15;

    public static int Run(string[] args)
    {
        int seconds = 8, level = 3, passes = 3;
        bool list = false;
        string? data = null;
        var json = BenchJson.TakePath(ref args);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--passes" && i + 1 < args.Length) passes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--list") list = true;
            // A folder of designer data files read instead of the shipped ones (say, a quality.json to try).
            else if (args[i] == "--content-data" && i + 1 < args.Length) data = Path.GetFullPath(args[++i]);
            else
            {
                Console.Error.WriteLine("usage: Bench replay [--level 1|2|3] [--seconds N] [--passes N] [--list] [--content-data FOLDER] [--json PATH]");
                return 2;
            }
        }
        if (level is < 1 or > 3 || seconds < 1 || passes < 1)
        {
            Console.Error.WriteLine("replay: the level is 1, 2 or 3; seconds and passes at least 1");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("replay: no display; run under xvfb-run -a");
            return 1;
        }

        var levels = (data is null ? ContentData.Shipped : ContentData.LoadWithOverrides(data)).quality.levels;
        var quality = levels[level];
        var ride = new RideRecording();
        var work = Directory.CreateTempSubdirectory("avtopark-replaybench-").FullName;
        DesktopPlatform.KeepWindowOpen = true;
        try
        {
            if (!Record(ride, work, level, seconds, data)) return 1;
            if (list) List(ride);
            (double draws, double vertices, double triangles, double allocatedBytes) drawn = default;
            var engine = new List<(double wall, double cpu)>();
            var bare = new List<(double wall, double cpu)>();
            using (var engineSide = new EngineReplay(ride, levels, level))
            using (var bareSide = new BareReplay(ride, quality))
            {
                // One pass each to upload and settle, then the two sides take turns in the same window, so
                // the load of a shared machine falls on both alike.
                engineSide.Pass();
                bareSide.Pass();
                for (int p = 0; p < passes; p++)
                {
                    engine.Add(Timed(engineSide.Pass, ride.Frames.Count));
                    drawn = engineSide.LastPass;
                    bare.Add(Timed(bareSide.Pass, ride.Frames.Count));
                }
                if (engineSide.Errors.Count > 0) Console.Error.WriteLine("replay: the engine logged errors: " + string.Join(" | ", engineSide.Errors.Take(3)));
            }
            double e = Median(engine.Select(p => p.wall)), b = Median(bare.Select(p => p.wall)), ratio = e / b;
            double ec = Median(engine.Select(p => p.cpu)), bc = Median(bare.Select(p => p.cpu));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: ModernCity by day, {ride.Frames.Count} recorded frames at {Width}x{Height}, quality {quality.name} (anti-aliasing {quality.antiAliasing}, render scale {quality.renderScale}, {(quality.perPixelLighting ? "per-pixel" : "per-vertex")} lighting)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  per frame: {ride.MeanDraws:0} meshes drawn, {ride.MeanTriangles / 1000:0.0}k triangles ({ride.DistinctMeshes} distinct meshes in the ride)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  engine : {e,8:0.00} ms/frame  (passes {Passes(engine)}),  CPU of all threads {ec:0.0} ms/frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  bare   : {b,8:0.00} ms/frame  (passes {Passes(bare)}),  CPU of all threads {bc:0.0} ms/frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  engine / bare {ratio:0.00}  target <= {RatioTarget}: {(ratio <= RatioTarget ? "met" : "NOT met")}  (CPU engine / bare {ec / bc:0.00}; the software rasteriser's threads share the machine: see uptime)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the engine's frames: {drawn.draws:0} meshes, {drawn.vertices:0} vertices, {drawn.triangles:0} triangles drawn, {drawn.allocatedBytes:0} bytes allocated a frame"));
            // The replay times whole passes: a frame's time here is the median pass's mean.
            BenchJson.Write(json, new
            {
                bench = "replay",
                quality = quality.name,
                figures = new BenchFigures
                {
                    trianglesPerFrame = BenchJson.Round(drawn.triangles, 0),
                    verticesPerFrame = BenchJson.Round(drawn.vertices, 0),
                    drawsPerFrame = BenchJson.Round(drawn.draws, 1),
                    frameP50Ms = BenchJson.Round(e),
                    frameP99Ms = null,
                    bareP50Ms = BenchJson.Round(b),
                    engineOverBare = BenchJson.Round(ratio),
                    allocatedBytesPerFrame = BenchJson.Round(drawn.allocatedBytes, 0),
                    frames = ride.Frames.Count,
                },
            });
            return 0;
        }
        finally
        {
            DesktopPlatform.KeepWindowOpen = false;
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The ride: garage to the city by day, then W held; frames are recorded from two seconds after the city is ready.</summary>
    private static bool Record(RideRecording ride, string work, int level, int seconds, string? data)
    {
        var runner = WindowedGame.Runner(WindowedGame.Profile(work, level), CityRide.Script(seconds + 1), "replay-bench.play", host =>
        {
            // W goes down two seconds after the pause button shows; recording starts a second into the drive.
            double pressedAt = -1;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            host.FrameEnded += () =>
            {
                if (SceneManager.GetActiveScene().name != "ModernCity" || GameObject.Find("Pause") is null) return;
                if (pressedAt < 0) pressedAt = clock.Elapsed.TotalSeconds + 3;
                ride.Recording = clock.Elapsed.TotalSeconds >= pressedAt && clock.Elapsed.TotalSeconds < pressedAt + seconds;
            };
        }, contentData: data, platform: platform => platform.DrawRecorder = ride);
        int exit = runner.Run();
        ride.Recording = false;
        if (exit != ExitCodes.Ok || ride.Frames.Count == 0 || ride.Light is null)
        {
            Console.Error.WriteLine($"replay: the recording ride ended with exit code {exit} after {ride.Frames.Count} frames");
            return false;
        }
        return true;
    }

    /// <summary>What the middle frame of the ride draws, grouped by mesh name (numbers dropped), most triangles first.</summary>
    private static void List(RideRecording ride)
    {
        var frame = ride.Frames[ride.Frames.Count / 2];
        Console.WriteLine($"replay: frame {ride.Frames.Count / 2} draws {frame.Draws.Count} meshes:");
        foreach (var g in frame.Draws.GroupBy(d => new string(d.Mesh.name.Where(c => !char.IsDigit(c) && c != ',').ToArray()).Trim())
                     .Select(g => (name: g.Key, count: g.Count(), triangles: g.Sum(d => d.Mesh.triangles.Length / 3)))
                     .OrderByDescending(g => g.triangles))
            Console.WriteLine($"  {g.count,4} x {g.name,-40} {g.triangles,8} triangles");
    }

    /// <summary>One pass: wall milliseconds per frame, and the process's CPU milliseconds per frame (all threads).</summary>
    private static (double wall, double cpu) Timed(Func<double> pass, int frames)
    {
        var process = System.Diagnostics.Process.GetCurrentProcess();
        process.Refresh();
        var from = process.TotalProcessorTime;
        double wall = pass();
        process.Refresh();
        return (wall / frames, (process.TotalProcessorTime - from).TotalMilliseconds / frames);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Passes(List<(double wall, double cpu)> passes)
        => string.Join(", ", passes.Select(p => p.wall.ToString("0.00", CultureInfo.InvariantCulture)));
}
