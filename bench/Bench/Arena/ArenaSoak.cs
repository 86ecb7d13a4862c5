using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Avtopark.App.Automation;

namespace Avtopark.Bench.Arena;

/// <summary>
/// A long arena: a room server and six headless games, each its own process, meet in one arena room with
/// the robot and drive about (gas, steering, brakes in turn) for the given minutes. Prints every error the
/// games report, each game's managed heap (after a full collection) and working set once it has warmed up
/// in the arena and at the end, and the server's CPU use. Passes when no game reports an error and no game's
/// heap or working set grew by 5% or more.
/// </summary>
public static class ArenaSoak
{
    private const double GrowthLimit = 0.05;

    /// <summary>One game of the soak, in its own process: headless, paced at real time, against the given server.</summary>
    public static int RunGame(string[] args)
    {
        string script = args[0], report = args[1], folder = args[2], server = args[3];
        return ArenaScripts.RunHeadless(script, folder, server, report, host => SoakMemory.Attach(host, Path.Combine(folder, MemoryFile)));
    }

    public static int Run(string[] args)
    {
        double minutes = 30;
        int players = 6;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length) minutes = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--players" && i + 1 < args.Length) players = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("usage: Bench arena-soak [--minutes M] [--players N]");
                return 2;
            }
        }
        var app = typeof(GameRunner).Assembly.Location;
        var bench = typeof(ArenaSoak).Assembly.Location;
        var work = Directory.CreateTempSubdirectory("avtopark-arenasoak-").FullName;
        int port = FreePort();
        var started = new List<Process>();
        bool keep = false;
        try
        {
            var server = Start(app, $"server --port {port} --bind 127.0.0.1 --log \"{Path.Combine(work, "server.log")}\"");
            started.Add(server);
            Thread.Sleep(1500);
            var serverCpuAtStart = server.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var games = new List<(Process process, string report)>();
            int seconds = (int)Math.Ceiling(minutes * 60);
            for (int k = 0; k < players; k++)
            {
                var folder = Path.Combine(work, "game" + k);
                Directory.CreateDirectory(folder);
                var script = Path.Combine(folder, "soak.play");
                File.WriteAllText(script, ArenaScripts.DriveAbout(seconds, k) + "quit\n");
                var report = Path.Combine(folder, "report.json");
                var game = Start(bench, $"arena-soak-game \"{script}\" \"{report}\" \"{folder}\" 127.0.0.1:{port}");
                started.Add(game);
                games.Add((game, report));
                // Players arrive one after another, as they would.
                Thread.Sleep(4000);
            }
            Console.WriteLine($"arena soak: {players} games and the robot on 127.0.0.1:{port} for {minutes:0.#} min");
            foreach (var g in games) g.process.WaitForExit();
            var serverCpu = server.TotalProcessorTime - serverCpuAtStart;
            double wall = clock.Elapsed.TotalSeconds;
            int errors = 0;
            bool grew = false;
            double warmUp = WarmUp(seconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  memory of each game after a full collection: managed heap and working set {warmUp:0} s after its start (warmed up in the arena) and at its last sample"));
            for (int k = 0; k < games.Count; k++)
            {
                var (process, report) = games[k];
                var reported = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement : default;
                var list = reported.ValueKind == JsonValueKind.Object ? reported.GetProperty("errors").EnumerateArray().Select(e => e.GetString()).ToList() : ["no report"];
                errors += list.Count;
                var samples = SoakMemory.Read(Path.Combine(Path.GetDirectoryName(report)!, MemoryFile));
                var first = samples.FirstOrDefault(m => m.Seconds >= warmUp);
                var last = samples.Count > 0 ? samples[^1] : default;
                double heapGrowth = Growth(first.Heap, last.Heap), setGrowth = Growth(first.WorkingSet, last.WorkingSet);
                if (first.Heap == 0 || first.Seconds >= last.Seconds) { list.Add("too few memory samples"); errors++; }
                if (heapGrowth >= GrowthLimit || setGrowth >= GrowthLimit) grew = true;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  game {k}: exit {process.ExitCode}, heap {Mb(first.Heap)} -> {Mb(last.Heap)} MB ({Percent(heapGrowth)}), working set {Mb(first.WorkingSet)} -> {Mb(last.WorkingSet)} MB ({Percent(setGrowth)}), objects {first.Objects} -> {last.Objects}, threads {first.Threads} -> {last.Threads}, {list.Count} errors"));
                if (heapGrowth >= GrowthLimit || last.Objects > first.Objects * 11 / 10)
                    Console.WriteLine($"    most common objects: {first.Common} -> {last.Common}");
                foreach (var e in list) Console.WriteLine("    error: " + e);
                if (list.Count > 0 || grew) keep = true;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  server CPU {serverCpu.TotalSeconds:0.0} s over {wall:0} s ({serverCpu.TotalSeconds / wall * 100:0.0}% of one core)"));
            bool pass = errors == 0 && !grew;
            Console.WriteLine($"  target: no error and memory growth under {GrowthLimit * 100:0}%: {(pass ? "met" : "NOT met")}");
            return pass ? 0 : 1;
        }
        finally
        {
            foreach (var p in started)
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            // The games' logs stay for a look when something went wrong.
            if (keep) Console.WriteLine("  logs kept in " + work);
            else try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private const string MemoryFile = "memory.tsv";

    /// <summary>
    /// Seconds from a game's start to its first counted memory: a fifth of the run, one to five minutes. By then
    /// the game has driven a while in the arena and the runtime has settled: about four minutes into every
    /// process (in the garage as much as in the arena) the runtime starts three pool threads of its own, whose
    /// stacks and allocator arenas add some 5 MB of working set once, with the managed heap unchanged.
    /// </summary>
    private static double WarmUp(int seconds) => Math.Clamp(seconds * 0.2, 60, 300);

    private static double Growth(long first, long last) => first > 0 ? (double)(last - first) / first : 0;

    /// <summary>A growth as a signed percentage; one that rounds to nothing is "+0.0%".</summary>
    private static string Percent(double growth) => Math.Round(growth * 100, 1).ToString("+0.0;-0.0;+0.0", CultureInfo.InvariantCulture) + "%";

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    internal static Process Start(string app, string arguments)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{app}\" {arguments}")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    internal static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
