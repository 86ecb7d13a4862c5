using System.Diagnostics;
using System.Text.Json;

namespace Avtopark.Bench.City;

/// <summary>
/// Frame cost of a free ride in "ModernCity" at each quality level (1 low, 2 medium, 3 high): per level the
/// game runs in a window under the display on a fresh profile set to that level, goes from the garage to
/// the city by day and drives with W held; the frame-time percentiles come from its run report. Run
/// under xvfb-run -a; the game is built in Release first.
/// </summary>
public static class CityBench
{
    public static int Run(string[] args)
    {
        int seconds = Option(args, "--seconds", 12);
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
        if (Exec("dotnet", ["build", Path.Combine(root, "src", "App"), "-c", "Release", "-v", "q", "-nologo"], null, 300) != 0)
        {
            Console.Error.WriteLine("city: the game didn't build");
            return 1;
        }
        var app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "avtopark.dll");
        var work = Directory.CreateTempSubdirectory("avtopark-citybench-").FullName;
        try
        {
            var script = Path.Combine(work, "city.play");
            File.WriteAllText(script, $"""
                wait-object Play_Button 60
                wait 2
                tap Play_Button
                wait-object StartGame 10
                wait 0.5
                tap StartGame
                wait-object DayLight 10
                wait 0.5
                tap DayLight
                wait-scene ModernCity 120
                wait-object Pause 60
                wait 2
                key W {seconds}
                quit
                """);
            Console.WriteLine($"city: ModernCity by day, garage to the city then {seconds} s under W, 1280x720 (ms per frame, whole run)");
            Console.WriteLine("  level     p50      p95      p99   frames");
            var medians = new List<double>();
            foreach (int level in new[] { 1, 2, 3 })
            {
                var data = Path.Combine(work, "q" + level);
                var folder = Path.Combine(data, "avtopark");
                Directory.CreateDirectory(folder);
                var context = new EngineContext();
                using (context.Enter())
                using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
                    prefs.SetInt("quality", level);
                var report = Path.Combine(work, $"q{level}.json");
                int exit = Exec("dotnet", [app, "--scene", "Garage", "--play", script, "--report", report],
                    new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, 240);
                if (exit != 0 || !File.Exists(report))
                {
                    Console.Error.WriteLine($"city: the level {level} run ended with exit code {exit}");
                    return 1;
                }
                var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
                var ms = json.GetProperty("frameMs");
                Console.WriteLine($"  {level,5} {ms.GetProperty("p50").GetDouble(),8:0.00} {ms.GetProperty("p95").GetDouble(),8:0.00} {ms.GetProperty("p99").GetDouble(),8:0.00} {json.GetProperty("frames").GetInt32(),8}");
                medians.Add(ms.GetProperty("p50").GetDouble());
            }
            bool rising = medians.Zip(medians.Skip(1)).All(p => p.Second > p.First);
            Console.WriteLine(rising ? "  each level costs more than the one below (p50)" : "  NOT RISING: a level costs no more than the one below it (p50)");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Avtopark.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>Runs a child process with its output discarded; a child that outlives its time is killed.</summary>
    private static int Exec(string file, string[] args, Dictionary<string, string>? env, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) info.Environment[k] = v;
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            return -1;
        }
        return process.ExitCode;
    }
}
