using System.Diagnostics;
using System.Globalization;
using Avtopark.App;
using Avtopark.App.Automation;
using Avtopark.Bench.Replay;
using Avtopark.Content.Data;
using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;
using Avtopark.Engine.Desktop;

namespace Avtopark.Bench.Pursuit;

/// <summary>
/// A hard pursuit at its endless level 6: the player's car and 21 police cars chasing it on the hard pursuit
/// map, in a 1280x720 window on the Low quality level. The game goes from the garage into a hard pursuit;
/// as the level timer starts the car is made unbreakable and six levels are passed 3 s apart (six more
/// waves of three), then after the police have spread out the frames and physics steps of the next seconds
/// are measured, with the meshes drawn and the processor time of all the game's threads per frame (on a
/// machine without a graphics card the renderer's threads are the processor's too). As the measuring
/// begins the game's physics world is copied into a bare physics-library world (<see cref="BareCopy"/>:
/// the same cars, the map's static bodies, ray-cast wheels and sub-steps), which steps once a frame beside
/// the game. The measured frames are recorded too (camera, meshes and matrices) and drawn again afterwards by
/// a bare raylib loop in the same window (<see cref="BareReplay"/>), which shows what drawing them alone
/// costs on this machine. Run under xvfb-run -a.
/// </summary>
public static class PursuitBench
{
    private const double StepTargetMs = 1.5, RatioTarget = 1.5, FrameP99TargetMs = 16.7;

    public static int Run(string[] args)
    {
        int seconds = 20;
        string? data = null;
        var json = BenchJson.TakePath(ref args);
        int level = (int)Enums.Quality.Low;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            // A folder of designer data files read instead of the shipped ones (say, a quality.json to try).
            else if (args[i] == "--content-data" && i + 1 < args.Length) data = Path.GetFullPath(args[++i]);
            else if (args[i] == "--allocations") sampler = new AllocationSampler();
            // The garage's quality: 1 low (the default), 2 medium, 3 high.
            else if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("usage: Bench pursuit [--seconds N] [--content-data FOLDER] [--level 1|2|3] [--json PATH] [--allocations]");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("pursuit: no display; run under xvfb-run -a");
            return 1;
        }

        var work = Directory.CreateTempSubdirectory("avtopark-pursuitbench-").FullName;
        try
        {
            var folder = Path.Combine(work, "avtopark");
            Directory.CreateDirectory(folder);
            var context = new EngineContext();
            using (context.Enter())
            using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
                prefs.SetInt("quality", Math.Clamp(level, 1, 3));

            var frames = new List<double>();
            var steps = new List<double>();
            var bare = new List<double>();
            int police = 0;
            var ride = new RideRecording();
            DesktopPlatform.KeepWindowOpen = true;
            var runner = new GameRunner(new RunOptions
            {
                Scene = "Garage",
                Width = ReplayBench.Width,
                Height = ReplayBench.Height,
                WindowGiven = true,
                VSync = false,
                DataFolder = folder,
                ContentDataFolder = data,
                ConsoleLog = false,
                Script = PlayScript.Parse(Script(seconds), "pursuit-bench.play"),
            }, options =>
            {
                var platform = (DesktopPlatform)DesktopStartup.CreatePlatform(options);
                platform.DrawRecorder = ride;
                return platform;
            }, host =>
            {
                DesktopStartup.AfterStart(host);
                Measure(host, seconds, frames, steps, bare, n => police = n, ride);
            });
            int exit = runner.Run();
            if (exit != ExitCodes.Ok || frames.Count == 0)
            {
                Console.Error.WriteLine($"pursuit: the run ended with exit code {exit} after {frames.Count} measured frames");
                return 1;
            }

            ride.Recording = false;
            double replayMs = ReplayBare(ride, data, level);
            var copy = bareCopy!;
            copy.Dispose();
            double bareMs = Percentile(bare, 0.5);
            double stepMs = Percentile(steps, 0.5);
            double ratio = stepMs / bareMs;
            double p99 = Percentile(frames, 0.99);
            Console.WriteLine($"pursuit: PursuitHard at level 6, the player and {police} police cars chasing, 1280x720, quality {LevelName(level)}, {seconds} s measured");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame ms   p50 {Percentile(frames, 0.5):0.00}  p95 {Percentile(frames, 0.95):0.00}  p99 {p99:0.00}  max {frames.Max():0.00}  ({frames.Count} frames)  target p99 <= {FrameP99TargetMs} ms: {(p99 <= FrameP99TargetMs ? "met" : "NOT met")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  per frame: {drawsPerFrame} meshes of {verticesPerFrame} vertices and {trianglesPerFrame} triangles drawn, {cpuMsPerFrame:0.0} ms of processor time over all the game's threads (the renderer's too), {allocatedPerFrame:0} bytes allocated on the game's thread"));
            if (ride.Light is not null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  the same {ride.Frames.Count} frames drawn by a bare raylib loop (3D view only: no game, physics or interface): {replayMs:0.00} ms per frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  physics step ms   engine p50 {stepMs:0.000}  p95 {Percentile(steps, 0.95):0.000}  |  bare copy p50 {bareMs:0.000}  p95 {Percentile(bare, 0.95):0.000}  |  engine / bare {ratio:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  bare copy: the game's world as the measuring began, {copy.cars} cars with ray-cast wheels and {copy.staticBodies} static bodies of {copy.staticShapes} shapes; awake bodies a step: game {awakeInGame / Math.Max(1, steps.Count):0.0}, copy {copy.awake:0.0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  target: step <= {StepTargetMs} ms and <= {RatioTarget}x bare: {(stepMs <= StepTargetMs && ratio <= RatioTarget ? "met" : "NOT met")}"));
            sampler?.Print();
            double p50 = Percentile(frames, 0.5);
            BenchJson.Write(json, new
            {
                bench = "pursuit",
                quality = LevelName(level),
                police,
                figures = new BenchFigures
                {
                    trianglesPerFrame = trianglesPerFrame,
                    verticesPerFrame = verticesPerFrame,
                    drawsPerFrame = drawsPerFrame,
                    frameP50Ms = BenchJson.Round(p50),
                    frameP99Ms = BenchJson.Round(p99),
                    bareP50Ms = replayMs > 0 ? BenchJson.Round(replayMs) : null,
                    engineOverBare = replayMs > 0 ? BenchJson.Round(p50 / replayMs) : null,
                    allocatedBytesPerFrame = BenchJson.Round(allocatedPerFrame, 0),
                    frames = frames.Count,
                },
                physicsStepP50Ms = BenchJson.Round(stepMs, 3),
                barePhysicsStepP50Ms = BenchJson.Round(bareMs, 3),
                physicsOverBare = BenchJson.Round(ratio),
            });
            return 0;
        }
        finally
        {
            DesktopPlatform.KeepWindowOpen = false;
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The recorded frames drawn by a bare raylib loop at the bench's level: one pass to upload, then the median of three, ms per frame.</summary>
    private static string LevelName(int level) => level switch { 1 => "Low", 2 => "Medium", _ => "High" };

    private static double ReplayBare(RideRecording ride, string? data, int level)
    {
        if (ride.Light is null || ride.Frames.Count == 0) return 0;
        var levels = (data is null ? ContentData.Shipped : ContentData.LoadWithOverrides(data)).quality.levels;
        using var side = new BareReplay(ride, levels[Math.Clamp(level, 1, 3)]);
        side.Pass();
        var passes = new List<double>();
        for (int p = 0; p < 3; p++) passes.Add(side.Pass() / ride.Frames.Count);
        return Percentile(passes, 0.5);
    }

    /// <summary>From the garage into a hard pursuit, up to the play scene (the replay-recording bench starts the same way).</summary>
    internal const string IntoHardPursuit = """
        wait-object Start_Button 60
        wait 2
        tap Start_Button
        wait-object PolicePursuit_Button 10
        wait 0.5
        tap PolicePursuit_Button
        wait-object HardMode 10
        wait 0.5
        tap HardMode
        wait-object StartPursuit 10
        wait 0.5
        hold StartPursuit 1
        wait-scene game 60
        """;

    /// <summary>From the garage into a hard pursuit; the measuring hook ends the run.</summary>
    private static string Script(int seconds) => IntoHardPursuit + $"\nwait-real {seconds + 60}\n";

    /// <summary>Once the timer runs: no death, six levels passed, a settling pause, then frame and step times until the run quits.</summary>
    private static void Measure(EngineHost host, int seconds, List<double> frames, List<double> steps, List<double> bare, Action<int> police, RideRecording ride)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, startedAt = -1, measureFrom = double.MaxValue, measureTo = double.MaxValue;
        int passed = 0;
        double cpuFrom = 0;
        long draws = 0, vertices = 0, triangles = 0, allocated = 0, lastHookEnd = 0;
        bool measuring = false;
        host.FrameEnded += () =>
        {
            // What the game's thread allocated since the hook last ran: the frame, less the ride recorder's own lists.
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - lastHookEnd - ride.TakeOwnBytes();
            if (measuring) allocated += frameBytes;
            Body();
            lastHookEnd = GC.GetAllocatedBytesForCurrentThread();
        };

        void Body()
        {
            double now = clock.Elapsed.TotalSeconds;
            double frameMs = (now - last) * 1000.0;
            last = now;
            var game = GameManager.Instance;
            var pursuit = PolicePursuitManager.Instance;
            if (startedAt < 0)
            {
                if (!RealTimePursuitLevelsManager.LevelTimerRuns) return;
                startedAt = now;
            }
            pursuit.carHealth = 1e9f;
            if (passed < 6 && now - startedAt >= 3.0 * (passed + 1))
            {
                pursuit.passedLevel();
                passed++;
                if (passed == 6) measureFrom = now + 6;
            }
            if (now < measureFrom) return;
            if (measureTo == double.MaxValue)
            {
                measureTo = now + seconds;
                cpuFrom = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                bareCopy = new BareCopy(PhysicsWorld.Current);
                bareCopy.Start(Time.fixedDeltaTime);
                ride.Recording = true;
                measuring = true;
                sampler?.Start();
            }
            frames.Add(frameMs);
            // A frame of a second or more is a stall worth a line of its own, with what the collector did by then.
            if (frameMs > 1000)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  stall: frame {frames.Count} took {frameMs:0} ms; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all"));
            draws += Drawn(host);
            vertices += DrawnVertices(host);
            triangles += DrawnTriangles(host);
            steps.Add(PhysicsWorld.Current.lastStepMilliseconds);
            awakeInGame += AwakeCars();
            // The copy steps once a frame beside the game, in the same conditions (the renderer's threads at
            // work, the same caches to share); its time is kept out of the next frame's.
            bare.Add(bareCopy!.Step(Time.fixedDeltaTime));
            last = clock.Elapsed.TotalSeconds;
            if (now >= measureTo)
            {
                ride.Recording = false;
                police(GameObject.FindGameObjectsWithTag(DamageCollisionScript.PoliceTag).Length);
                cpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - cpuFrom) / frames.Count;
                drawsPerFrame = draws / frames.Count;
                verticesPerFrame = vertices / frames.Count;
                trianglesPerFrame = triangles / frames.Count;
                allocatedPerFrame = (double)allocated / frames.Count;
                measuring = false;
                sampler?.Stop();
                Application.Quit();
            }
        }
    }

    // What the measuring hook leaves for the printout once the game has ended.
    private static double cpuMsPerFrame, awakeInGame, allocatedPerFrame;
    private static long drawsPerFrame, verticesPerFrame, trianglesPerFrame;
    private static BareCopy? bareCopy;
    private static AllocationSampler? sampler;

    /// <summary>Moving bodies awake in the game's physics now.</summary>
    private static int AwakeCars()
    {
        int n = 0;
        foreach (var body in PhysicsWorld.Current.LibraryWorld.RigidBodies)
            if (body.IsActive && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) n++;
        return n;
    }

    private static int Drawn(EngineHost host) => host.Platform is ScriptedInputPlatform { Inner: DesktopPlatform d } ? d.DrawnMeshes : 0;

    private static int DrawnVertices(EngineHost host) => host.Platform is ScriptedInputPlatform { Inner: DesktopPlatform d } ? d.DrawnVertices : 0;

    private static int DrawnTriangles(EngineHost host) => host.Platform is ScriptedInputPlatform { Inner: DesktopPlatform d } ? d.DrawnTriangles : 0;

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
