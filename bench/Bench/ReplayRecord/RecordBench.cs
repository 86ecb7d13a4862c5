using System.Diagnostics;
using System.Globalization;
using Avtopark.App.Automation;
using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;
using Avtopark.Game.Replays;

namespace Avtopark.Bench.ReplayRecord;

/// <summary>
/// What recording a game costs, on a hard pursuit at its endless level 6 (the player and 21 police cars),
/// headless: the game goes from the garage into a hard pursuit, the car is made unbreakable and six levels
/// are passed 3 s apart; once the police have spread out, every sample the recorder takes of all the cars
/// over the next seconds is timed and its allocation counted (by the recorder itself), beside the frames
/// the game took, and
/// the replay file's growth over those seconds gives the bytes a minute of such a pursuit costs.
/// </summary>
public static class RecordBench
{
    private const double FrameTargetMs = 0.5;

    public static int Run(string[] args)
    {
        int seconds = 20;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("usage: Bench replay-record [--seconds N]");
                return 2;
            }
        }
        var work = Directory.CreateTempSubdirectory("avtopark-recordbench-").FullName;
        try
        {
            var result = new Result();
            var runner = new GameRunner(new RunOptions
            {
                Headless = true,
                Scene = "Garage",
                DataFolder = work,
                ConsoleLog = false,
                Script = PlayScript.Parse(Script(seconds), "record-bench.play"),
            }, afterStart: host => Measure(host, seconds, result));
            int exit = runner.Run();
            if (exit != ExitCodes.Ok || result.sampleMs.Count == 0)
            {
                Console.Error.WriteLine($"replay-record: the run ended with exit code {exit} after {result.sampleMs.Count} measured samples");
                return 1;
            }
            double perSample = Percentile(result.sampleMs, 0.5), perFrame = result.sampleMs.Sum() / result.frames;
            double minutes = (result.endSeconds - result.startSeconds) / 60.0;
            double bytesPerMinute = (result.endBytes - result.startBytes) / minutes;
            double rawPerMinute = (result.endRaw - result.startRaw) / minutes;
            Console.WriteLine($"replay-record: PursuitHard at level 6, the player and {result.cars - 1} police cars, headless, {seconds} s measured ({result.frames} frames, {result.sampleMs.Count} samples)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  sample ms (the player every time, the police every other)   p50 {perSample:0.000}  p95 {Percentile(result.sampleMs, 0.95):0.000}  max {result.sampleMs.Max():0.000}  |  per frame on average {perFrame:0.000} (samples at {ReplayRecorder.SampleRate:0} a second, frames at 60)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the game's own frame ms p50 {Percentile(result.frameMs, 0.5):0.00}: recording is {100.0 * perFrame / Percentile(result.frameMs, 0.5):0.00}% of it"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated by the samples: {result.allocated} bytes in {result.sampleMs.Count} samples, besides the frame buffer doubling {result.growths} times ({result.grown / 1024} KiB)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  file: {bytesPerMinute / 1024.0:0.0} KiB a minute compressed ({rawPerMinute / 1024.0:0.0} KiB a minute of frames before compression, {rawPerMinute / Math.Max(1, bytesPerMinute):0.0}x)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  target: <= {FrameTargetMs} ms a frame and nothing allocated: {(perFrame <= FrameTargetMs && Percentile(result.sampleMs, 0.95) <= FrameTargetMs && result.allocated == 0 ? "met" : "NOT met")}"));
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private sealed class Result
    {
        public readonly List<double> sampleMs = new();
        public readonly List<double> frameMs = new();
        public long allocated, grown;
        public int growths;
        public int frames, cars;
        public long startBytes, endBytes, startRaw, endRaw;
        public double startSeconds, endSeconds;
    }

    private static string Script(int seconds) => Avtopark.Bench.Pursuit.PursuitBench.IntoHardPursuit + $"\nwait {seconds + 120}\n";

    /// <summary>
    /// Once the timer runs: no death, six levels passed, a settling pause, then the game's frame times and
    /// the time and allocation of each sample the recorder took.
    /// </summary>
    private static void Measure(EngineHost host, int seconds, Result result)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        float startedAt = -1f, measureFrom = float.MaxValue, measureTo = float.MaxValue;
        int passed = 0, samples = -1, capacity = 0;
        host.FrameEnded += () =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            double frame = now - last;
            last = now;
            var game = GameManager.Instance;
            if (startedAt < 0f)
            {
                if (!RealTimePursuitLevelsManager.LevelTimerRuns) return;
                startedAt = Time.time;
            }
            PolicePursuitManager.Instance.carHealth = 1e9f;
            if (passed < 6 && Time.time - startedAt >= 3f * (passed + 1))
            {
                PolicePursuitManager.Instance.passedLevel();
                passed++;
                if (passed == 6) measureFrom = Time.time + 6f;
            }
            var recorder = ReplayRecorder.Current!;
            if (Time.time < measureFrom || !recorder.Recording) return;
            if (measureTo == float.MaxValue)
            {
                measureTo = Time.time + seconds;
                (result.startBytes, result.startRaw, result.startSeconds) = Written(recorder);
                samples = recorder.Samples;
                capacity = recorder.FrameCapacity;
                return;
            }
            result.frames++;
            result.frameMs.Add(frame);
            if (recorder.Samples != samples)
            {
                samples = recorder.Samples;
                result.sampleMs.Add(recorder.lastSampleMilliseconds);
                // The frame buffer doubling is the one allocation a recording makes; anything else would be a fault.
                if (recorder.FrameCapacity != capacity)
                {
                    capacity = recorder.FrameCapacity;
                    result.growths++;
                    result.grown += recorder.lastSampleAllocatedBytes;
                }
                else result.allocated += recorder.lastSampleAllocatedBytes;
            }
            if (Time.time >= measureTo)
            {
                result.cars = VehicleCars();
                (result.endBytes, result.endRaw, result.endSeconds) = Written(recorder);
                Application.Quit();
            }
            last = clock.Elapsed.TotalMilliseconds;
        };
    }

    private static int VehicleCars() => Avtopark.Vehicles.VehicleSceneManager.Instance.allVehicles.Count;

    /// <summary>The recording written out now: the file's bytes, the frames' bytes before compression and the seconds it holds.</summary>
    private static (long bytes, long raw, double seconds) Written(ReplayRecorder recorder)
    {
        recorder.Flush();
        var header = ReplayFile.ReadHeader(recorder.Path!);
        return (new FileInfo(recorder.Path!).Length, recorder.FrameBytes, header.duration);
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
