using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Avtopark.Bench.City;
using Avtopark.Bench.Pursuit;

namespace Avtopark.Bench.Load;

/// <summary>
/// What loading each map costs while the loading screen shows: per map the game runs in a window under the
/// display on a fresh profile, goes from the garage into that map the way a player does (the free ride's
/// map selection, the pursuit's difficulty, the online race and the arena through a room server of its
/// own on this machine), and its run report's record of the load gives the frames it took, the longest of
/// them and the bytes the game's thread allocated. The maps take turns (--runs rounds, 1 by default), the
/// medians are printed. With --against DLL another build of the game (an older checkout's avtopark.dll)
/// takes its turn after this one on every map, for figures before and after in the same minutes. Run under
/// xvfb-run -a; the game is built in Release first.
/// </summary>
public static class LoadBench
{
    /// <summary>The longest frame the loading screen may show, ms.</summary>
    private const double LongestFrameTarget = 150;

    private sealed record Route(string Map, string Script, bool Online = false);

    private static readonly string IntoFreeRide = """
        wait-object Play_Button 60
        wait 2
        tap Play_Button
        wait-object StartGame 10
        wait 0.5

        """;

    private static IEnumerable<Route> Routes()
    {
        string[] freeRide = ["ModernCity", "SanFrancisco", "GTA", "Winterpark", "Parkour"];
        for (int i = 0; i < freeRide.Length; i++)
            yield return new Route(freeRide[i], IntoFreeRide + string.Concat(Enumerable.Repeat("tap RightScene\nwait 0.3\n", i)) + """
                tap StartGame
                wait-object DayLight 10
                wait 0.5
                tap DayLight

                """);
        foreach (var (map, button) in new[] { ("PursuitEasy", "EasyMode"), ("PursuitNormal", "NormalMode"), ("PursuitHard", "HardMode") })
            yield return new Route(map, PursuitBench.IntoHardPursuit.Replace("HardMode", button, StringComparison.Ordinal));
        yield return new Route("Russian city", """
            wait-object Online_Button 60
            wait 2
            tap Online_Button
            wait-object PayMoney 10
            wait 0.5
            tap PayMoney

            """, Online: true);
        yield return new Route("Arena", Arena.ArenaScripts.IntoTheArena, Online: true);
    }

    public static int Run(string[] args)
    {
        var jsonPath = BenchJson.TakePath(ref args);
        int runs = Math.Max(1, CityBench.Option(args, "--runs", 1));
        int port = CityBench.Option(args, "--port", 27000 + Environment.ProcessId % 2000);
        string? onlyMap = Text(args, "--map");
        string? against = Text(args, "--against") is { } other ? Path.GetFullPath(other) : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("load: no display; run under xvfb-run -a");
            return 1;
        }
        var root = CityBench.RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("load: can't find the repository (Avtopark.slnx) above " + AppContext.BaseDirectory);
            return 1;
        }
        if (CityBench.Exec("dotnet", ["build", Path.Combine(root, "src", "App"), "-c", "Release", "-v", "q", "-nologo"], null, 300) != 0)
        {
            Console.Error.WriteLine("load: the game didn't build");
            return 1;
        }
        var app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "avtopark.dll");
        var builds = new List<(string name, string dll)> { ("this build", app) };
        if (against is not null) builds.Add(("against", against));
        var work = Directory.CreateTempSubdirectory("avtopark-loadbench-").FullName;
        var routes = Routes().Where(r => onlyMap is null || r.Map == onlyMap).ToList();
        Process? server = null;
        try
        {
            if (routes.Any(r => r.Online))
            {
                server = Process.Start(new ProcessStartInfo("dotnet", $"\"{app}\" server --port {port} --bind 127.0.0.1") { UseShellExecute = false, RedirectStandardOutput = true })!;
                server.OutputDataReceived += (_, _) => { };
                server.BeginOutputReadLine();
                Thread.Sleep(1500);
            }
            Console.WriteLine($"load: from the garage into each map, 1280x720, {runs} run(s) each (the record of the map's load: frames, longest frame, bytes allocated; medians)");
            var results = new Dictionary<(string build, string map), List<(int frames, double longest, long bytes)>>();
            for (int run = 0; run < runs; run++)
                foreach (var route in routes)
                    foreach (var (build, dll) in builds)
                    {
                        var load = LoadOnce(dll, route, Path.Combine(work, $"{route.Map.Replace(' ', '_')}-{builds.FindIndex(b => b.name == build)}-{run}"), port);
                        if (load is null) return 1;
                        if (!results.TryGetValue((build, route.Map), out var list)) results[(build, route.Map)] = list = new();
                        list.Add(load.Value);
                    }
            var figures = new Dictionary<string, Dictionary<string, LoadFigures>>();
            foreach (var (build, _) in builds)
            {
                Console.WriteLine($"  {build}");
                Console.WriteLine("  map              frames   longest ms   MB allocated   longest frame <= 150 ms");
                var maps = figures[build] = new();
                foreach (var route in routes)
                {
                    var r = results[(build, route.Map)];
                    var f = new LoadFigures
                    {
                        frames = (int)CityBench.Median(r.Select(x => (double)x.frames)),
                        longestFrameMs = CityBench.Median(r.Select(x => x.longest)),
                        allocatedBytes = (long)CityBench.Median(r.Select(x => (double)x.bytes)),
                    };
                    maps[route.Map] = f;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {route.Map,-16} {f.frames,6} {f.longestFrameMs,12:0.0} {f.allocatedBytes / 1e6,14:0.0}   {(f.longestFrameMs <= LongestFrameTarget ? "met" : "NOT met")}"));
                }
            }
            BenchJson.Write(jsonPath, new { bench = "load", runs, maps = figures[builds[0].name], against = against is null ? null : figures["against"] });
            return 0;
        }
        finally
        {
            if (server is { HasExited: false }) server.Kill(entireProcessTree: true);
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>One run of a build from the garage into a map: its load's frames, longest frame and bytes, or null (said why).</summary>
    private static (int frames, double longest, long bytes)? LoadOnce(string dll, Route route, string data, int port)
    {
        Directory.CreateDirectory(data);
        var script = Path.Combine(data, "load.play");
        File.WriteAllText(script, route.Script + $"\nwait-scene {route.Map} 120\nwait 2\nquit\n");
        var report = Path.Combine(data, "report.json");
        string[] online = route.Online ? ["--server", $"127.0.0.1:{port}"] : [];
        int exit = CityBench.Exec("dotnet", [dll, "--scene", "Garage", "--play", script, "--report", report, .. online],
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, 240);
        if (exit != 0 || !File.Exists(report))
        {
            Console.Error.WriteLine($"load: the run of {dll} into {route.Map} ended with exit code {exit}");
            return null;
        }
        var loads = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("sceneLoads");
        var load = loads.EnumerateArray().LastOrDefault(l => l.GetProperty("scenes").EnumerateArray().Any(s => s.GetString() == route.Map));
        if (load.ValueKind != JsonValueKind.Object)
        {
            Console.Error.WriteLine($"load: the report of {dll} has no load of {route.Map}");
            return null;
        }
        return (load.GetProperty("frames").GetInt32(), load.GetProperty("longestFrameMs").GetDouble(), load.GetProperty("allocatedBytes").GetInt64());
    }

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>One map's load, under names kept stable for scripts and for comparing builds.</summary>
    private sealed record LoadFigures
    {
        public int frames { get; init; }
        public double longestFrameMs { get; init; }
        public long allocatedBytes { get; init; }
    }
}
