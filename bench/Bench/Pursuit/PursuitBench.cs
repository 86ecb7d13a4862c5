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
        if (!WindowedGame.HasDisplay("pursuit")) return 1;

        var work = Directory.CreateTempSubdirectory("avtopark-pursuitbench-").FullName;
        try
        {
            var folder = WindowedGame.Profile(work, level);

            MeasuredFrames? measured = null;
            var steps = new List<double>();
            var bare = new List<double>();
            int police = 0;
            var ride = new RideRecording();
            DesktopPlatform.KeepWindowOpen = true;
            var runner = WindowedGame.Runner(folder, Script(seconds), "pursuit-bench.play",
                host => measured = Measure(host, seconds, steps, bare, n => police = n, ride),
                contentData: data, platform: platform => platform.DrawRecorder = ride);
            int exit = runner.Run();
            var frames = measured?.FrameMs ?? [];
            if (exit != ExitCodes.Ok || measured is null || frames.Count == 0)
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
            double p99 = measured.Percentile(0.99);
            Console.WriteLine($"pursuit: PursuitHard at level 6, the player and {police} police cars chasing, 1280x720, quality {WindowedGame.LevelName(level)}, {seconds} s measured");
            Console.WriteLine(measured.TimesLine() + string.Create(CultureInfo.InvariantCulture,
                $"  target p99 <= {FrameP99TargetMs} ms: {(p99 <= FrameP99TargetMs ? "met" : "NOT met")}"));
            Console.WriteLine(measured.PerFrameLine());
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
            BenchJson.Write(json, new
            {
                bench = "pursuit",
                quality = WindowedGame.LevelName(level),
                police,
                figures = measured.Figures(replayMs),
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
    private static MeasuredFrames Measure(EngineHost host, int seconds, List<double> steps, List<double> bare, Action<int> police, RideRecording ride)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, startedAt = -1, measureFrom = double.MaxValue, measureTo = double.MaxValue;
        int passed = 0;
        // What the game's thread allocates a frame leaves out the ride recorder's own lists.
        MeasuredFrames measured = null!;
        measured = new MeasuredFrames(host, Body, ride.TakeOwnBytes) { Sampler = sampler };
        return measured;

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
                bareCopy = new BareCopy(PhysicsWorld.Current);
                bareCopy.Start(Time.fixedDeltaTime);
                ride.Recording = true;
                measured.Start();
            }
            measured.Count(frameMs);
            // A frame of a second or more is a stall worth a line of its own, with what the collector did by then.
            if (frameMs > 1000)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  stall: frame {measured.FrameMs.Count} took {frameMs:0} ms; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all"));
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
                measured.Stop();
                Application.Quit();
            }
        }
    }

    // What the measuring hook leaves for the printout once the game has ended.
    private static double awakeInGame;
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

    private static double Percentile(List<double> values, double p) => MeasuredFrames.Percentile(values, p);
}
