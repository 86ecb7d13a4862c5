/*
 * Measures the built game from outside: Run builds it, then starts it once per quality level and
 * round through Exec, each time with its own data folder, and reads the JSON report the child
 * leaves behind. Frame times and the optional drawing figures are collected per level in two
 * dictionaries, and only after all rounds are they reduced by Median to the printed tables and the
 * JSON output. One failed child ends the bench, so the tables never rest on a partial set of runs.
 * Everything is kept in a temporary folder that is deleted on the way out.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Avtopark.Bench.City;

/// <summary>
/// Frame cost of a free ride in "ModernCity" at each quality level (1 low, 2 medium, 3 high): per level the
/// game runs in a window under the display on a fresh profile set to that level, goes from the garage to
/// the city by day and drives with W held; the frame-time percentiles come from its run report. The levels
/// take turns (--runs rounds, 3 by default) so a shared machine's load falls on each alike; medians are
/// printed beside each level's target. Run under xvfb-run -a; the game is built in Release first.
/// </summary>
public static class CityBench
{
    /// <summary>
    /// Returns 1 when there is no display, no repository, no build or a failed run. A missed target
    /// or levels that don't rise are only printed, and the result is still 0.
    /// </summary>
    public static int Run(string[] args)
    {
        var jsonPath = BenchJson.TakePath(ref args);
        int seconds = Option(args, "--seconds", 12);
        // At least one round is forced because the medians below need a sample for each level;
        // --runs 0 runs once.
        int runs = Math.Max(1, Option(args, "--runs", 3));
        // A folder of designer data files read instead of the shipped ones (say, a quality.json to try).
        int given = Array.IndexOf(args, "--content-data");
        string? contentData = given >= 0 && given + 1 < args.Length ? Path.GetFullPath(args[given + 1]) : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("city: no display; run under xvfb-run -a");
            return 1;
        }
        var root = RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("city: can't find the repository (Avtopark.slnx) above " + AppContext.BaseDirectory);
            return 1;
        }
        // Building here keeps the measured program in step with the sources; a build that takes
        // over 300 s comes back as -1 and counts as failed.
        if (Exec("dotnet", ["build", Path.Combine(root, "src", "App"), "-c", "Release", "-v", "q", "-nologo"], null, 300) != 0)
        {
            Console.Error.WriteLine("city: the game didn't build");
            return 1;
        }
        // The path repeats the project's target framework and assembly name, so changing either
        // there means changing it here.
        var app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "avtopark.dll");
        var work = Directory.CreateTempSubdirectory("avtopark-citybench-").FullName;
        try
        {
            var script = Path.Combine(work, "city.play");
            File.WriteAllText(script, CityRide.Script(seconds));
            Console.WriteLine($"city: ModernCity by day, garage to the city then {seconds} s under W, 1280x720 (ms per frame, whole run; the levels take turns, {runs} run(s) each, medians)");
            var results = new Dictionary<int, List<(double p50, double p95, double p99, int frames)>>();
            var drawing = new Dictionary<int, List<JsonElement>>();
            // The round is the outer loop, giving the order 1, 2, 3, 1, 2, 3, so a slow spell on
            // the machine doesn't hit just one level.
            for (int run = 0; run < runs; run++)
                foreach (int level in new[] { 1, 2, 3 })
                {
                    // A folder per level and round means no run inherits settings or progress from
                    // an earlier one.
                    var data = Path.Combine(work, $"q{level}-{run}");
                    var folder = Path.Combine(data, "avtopark");
                    Directory.CreateDirectory(folder);
                    var context = new EngineContext();
                    // The store is closed at the end of this statement, before the child starts,
                    // so the quality setting is written and the profile is free when the game
                    // opens it.
                    using (context.Enter())
                    using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
                        prefs.SetInt("quality", level);
                    var report = Path.Combine(work, $"q{level}-{run}.json");
                    string[] extra = contentData is null ? [] : ["--content-data", contentData];
                    // XDG_DATA_HOME points the child at the parent of the avtopark folder prepared
                    // above. The 240 s limit covers the whole run, including start-up, loading and
                    // the ride, so a large --seconds can exceed it and fail the bench.
                    int exit = Exec("dotnet", [app, "--scene", "Garage", "--play", script, "--report", report, .. extra],
                        new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, 240);
                    if (exit != 0 || !File.Exists(report))
                    {
                        Console.Error.WriteLine($"city: the level {level} run ended with exit code {exit}");
                        return 1;
                    }
                    var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
                    var ms = json.GetProperty("frameMs");
                    if (!results.TryGetValue(level, out var list)) results[level] = list = new();
                    list.Add((ms.GetProperty("p50").GetDouble(), ms.GetProperty("p95").GetDouble(), ms.GetProperty("p99").GetDouble(), json.GetProperty("frames").GetInt32()));
                    // The drawing part may be absent or null in a report; that run then adds
                    // nothing here, though its frame times still count.
                    if (json.TryGetProperty("drawing", out var d) && d.ValueKind == JsonValueKind.Object)
                    {
                        if (!drawing.TryGetValue(level, out var dl)) drawing[level] = dl = new();
                        // Clone detaches the element from its document, so it stays usable on its
                        // own.
                        dl.Add(d.Clone());
                    }
                }
            Console.WriteLine("  level     p50      p95      p99   frames   target p50   runs' p50");
            var medians = new List<double>();
            foreach (int level in new[] { 1, 2, 3 })
            {
                var r = results[level];
                // Each column takes its own median, so the figures in one row may come from
                // different runs.
                double p50 = Median(r.Select(x => x.p50));
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"  {level,5} {p50,8:0.00} {Median(r.Select(x => x.p95)),8:0.00} {Median(r.Select(x => x.p99)),8:0.00} {Median(r.Select(x => (double)x.frames)),8:0} {Targets[level - 1],8:0.0} {(p50 <= Targets[level - 1] ? "met" : "NOT met"),-7} {string.Join(" ", r.Select(x => x.p50.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}"));
                medians.Add(p50);
            }
            // Compares low with medium and medium with high; equal medians count as not rising, so
            // 10, 14, 14 prints NOT RISING.
            bool rising = medians.Zip(medians.Skip(1)).All(p => p.Second > p.First);
            Console.WriteLine(rising ? "  each level costs more than the one below (p50)" : "  NOT RISING: a level costs no more than the one below it (p50)");
            Console.WriteLine("  level   triangles   vertices   meshes   bytes allocated a frame   (means from 5 s after the city loaded, medians of the runs)");
            var levels = new Dictionary<string, BenchFigures>();
            foreach (int level in new[] { 1, 2, 3 })
            {
                var runsOf = drawing.GetValueOrDefault(level) ?? new();
                // Gives null when no run of the level reported drawing figures, which leaves
                // blanks in the table and nulls in the JSON.
                double? Of(string name) => runsOf.Count == 0 ? null : Median(runsOf.Select(x => x.GetProperty(name).GetDouble()));
                var r = results[level];
                // The frame times cover the whole run, while the other values, the frame count
                // included, come from the report's drawing part and its shorter stretch.
                var figures = new BenchFigures
                {
                    trianglesPerFrame = Of("trianglesPerFrame"),
                    verticesPerFrame = Of("verticesPerFrame"),
                    drawsPerFrame = Of("drawsPerFrame"),
                    frameP50Ms = Median(r.Select(x => x.p50)),
                    frameP99Ms = Median(r.Select(x => x.p99)),
                    allocatedBytesPerFrame = Of("allocatedBytesPerFrame"),
                    frames = (int?)Of("frames"),
                };
                levels[LevelNames[level - 1]] = figures;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"  {level,5} {figures.trianglesPerFrame,11:0} {figures.verticesPerFrame,10:0} {figures.drawsPerFrame,8:0} {figures.allocatedBytesPerFrame,12:0}"));
            }
            BenchJson.Write(jsonPath, new { bench = "city", seconds, runs, levels });
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Indexed by level - 1, like Targets, so both arrays must keep the order low, medium, high.
    /// </summary>
    private static readonly string[] LevelNames = ["Low", "Medium", "High"];

    /// <summary>Frame p50 targets of the low, medium and high levels, ms.</summary>
    private static readonly double[] Targets = [12, 16.7, 25];

    /// <summary>
    /// Takes the element at half the count: the middle of an odd number, the upper of the two
    /// middle ones otherwise, so 10, 12, 14, 20 gives 14. An empty sequence throws.
    /// </summary>
    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// A missing name, a name without a value and a value that isn't an integer all quietly give
    /// the fallback, so --seconds abc runs for 12 s.
    /// </summary>
    internal static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>
    /// Climbs from the folder of the running program towards the drive's root until a folder holds
    /// the solution file; null when none does.
    /// </summary>
    internal static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Avtopark.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>Runs a child process with its output discarded; a child that outlives its time is killed.</summary>
    internal static int Exec(string file, string[] args, Dictionary<string, string>? env, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Passing arguments one by one leaves the quoting to the runtime, so paths with spaces
        // arrive whole.
        foreach (var a in args) info.ArgumentList.Add(a);
        // These entries are laid over the inherited environment, so the child still sees DISPLAY.
        if (env is not null) foreach (var (k, v) in env) info.Environment[k] = v;
        using var process = Process.Start(info)!;
        // The empty handlers and the reads below drain both pipes; a child that fills an unread
        // pipe would block and run into the time limit.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            // Callers test for anything but 0, so a timeout is handled as a failed exit.
            return -1;
        }
        return process.ExitCode;
    }
}
