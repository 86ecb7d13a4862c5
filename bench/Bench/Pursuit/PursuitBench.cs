using System.Diagnostics;
using System.Globalization;
using Avtopark.App;
using Avtopark.App.Automation;
using Avtopark.Bench.Physics;
using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;

namespace Avtopark.Bench.Pursuit;

/// <summary>
/// A hard pursuit at its endless level 6: the player's car and 21 police cars chasing it on the hard pursuit
/// map, in a 1280x720 window on the Low quality level. The game goes from the garage into a hard pursuit;
/// as the level timer starts the car is made unbreakable and six levels are passed 3 s apart (six more
/// waves of three), then after the police have spread out the frames and physics steps of the next seconds
/// are measured. Beside it, a bare physics-library world with the same 22 ray-cast-wheel cars (on flat
/// ground: the map's buildings are static bodies the bare world does not have). Run under xvfb-run -a.
/// </summary>
public static class PursuitBench
{
    private const double StepTargetMs = 1.5, RatioTarget = 1.5, FrameP99TargetMs = 16.7;

    public static int Run(string[] args)
    {
        int seconds = 20;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("usage: Bench pursuit [--seconds N]");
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
                prefs.SetInt("quality", (int)Enums.Quality.Low);

            var frames = new List<double>();
            var steps = new List<double>();
            int police = 0;
            var runner = new GameRunner(new RunOptions
            {
                Scene = "Garage",
                Width = 1280,
                Height = 720,
                WindowGiven = true,
                VSync = false,
                DataFolder = folder,
                ConsoleLog = false,
                Script = PlayScript.Parse(Script(seconds), "pursuit-bench.play"),
            }, DesktopStartup.CreatePlatform, host =>
            {
                DesktopStartup.AfterStart(host);
                Measure(host, seconds, frames, steps, n => police = n);
            });
            int exit = runner.Run();
            if (exit != ExitCodes.Ok || frames.Count == 0)
            {
                Console.Error.WriteLine($"pursuit: the run ended with exit code {exit} after {frames.Count} measured frames");
                return 1;
            }

            BareWorld.Run(22, 200, Ground.Flat(1600f, 10f));
            var bare = new List<double>();
            for (int r = 0; r < 3; r++) bare.Add(BareWorld.Run(22, 500, Ground.Flat(1600f, 10f)));
            double bareMs = bare.Order().ElementAt(1);
            double stepMs = Percentile(steps, 0.5);
            double ratio = stepMs / bareMs;
            double p99 = Percentile(frames, 0.99);
            Console.WriteLine($"pursuit: PursuitHard at level 6, the player and {police} police cars chasing, 1280x720, quality Low, {seconds} s measured");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame ms   p50 {Percentile(frames, 0.5):0.00}  p95 {Percentile(frames, 0.95):0.00}  p99 {p99:0.00}  max {frames.Max():0.00}  ({frames.Count} frames)  target p99 <= {FrameP99TargetMs} ms: {(p99 <= FrameP99TargetMs ? "met" : "NOT met")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  physics step ms   engine p50 {stepMs:0.000}  p95 {Percentile(steps, 0.95):0.000}  |  bare world, 22 cars on flat ground {bareMs:0.000}  |  engine / bare {ratio:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  target: step <= {StepTargetMs} ms and <= {RatioTarget}x bare: {(stepMs <= StepTargetMs && ratio <= RatioTarget ? "met" : "NOT met")}"));
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>From the garage into a hard pursuit; the measuring hook ends the run.</summary>
    private static string Script(int seconds) => $"""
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
        wait-real {seconds + 60}
        """;

    /// <summary>Once the timer runs: no death, six levels passed, a settling pause, then frame and step times until the run quits.</summary>
    private static void Measure(EngineHost host, int seconds, List<double> frames, List<double> steps, Action<int> police)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, startedAt = -1, measureFrom = double.MaxValue, measureTo = double.MaxValue;
        int passed = 0;
        host.FrameEnded += () =>
        {
            double now = clock.Elapsed.TotalSeconds;
            double frameMs = (now - last) * 1000.0;
            last = now;
            var game = GameManager.Instance;
            var pursuit = PolicePursuitManager.Instance;
            if (startedAt < 0)
            {
                if (!game.pursuitLevelTimer) return;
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
            if (measureTo == double.MaxValue) measureTo = now + seconds;
            frames.Add(frameMs);
            steps.Add(PhysicsWorld.Current.lastStepMilliseconds);
            if (now >= measureTo)
            {
                police(GameObject.FindGameObjectsWithTag(DamageCollisionScript.PoliceTag).Length);
                Application.Quit();
            }
        };
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
