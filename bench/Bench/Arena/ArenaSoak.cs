using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Avtopark.App.Automation;

namespace Avtopark.Bench.Arena;

/// <summary>
/// A long arena: a room server and six headless games, each its own process, meet in one arena room with
/// the robot and drive about (gas, steering, brakes in turn) for the given minutes. Prints every error the
/// games report, each process's memory when all are in the arena and at the end, and the server's CPU use.
/// Passes when no game reports an error and no game grew by 5% or more.
/// </summary>
public static class ArenaSoak
{
    private const double GrowthLimit = 0.05;

    /// <summary>One game of the soak, in its own process: headless, paced at real time, against the given server.</summary>
    public static int RunGame(string[] args)
    {
        string script = args[0], report = args[1], folder = args[2], server = args[3];
        return new GameRunner(new RunOptions
        {
            Headless = true,
            Scene = "Garage",
            Script = PlayScript.Parse(File.ReadAllText(script), Path.GetFileName(script)),
            ReportPath = report,
            DataFolder = folder,
            ConsoleLog = false,
            Server = server,
            HeadlessSpeed = 1f,
        }).Run();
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
                File.WriteAllText(script, Script(seconds, k));
                var report = Path.Combine(folder, "report.json");
                var game = Start(bench, $"arena-soak-game \"{script}\" \"{report}\" \"{folder}\" 127.0.0.1:{port}");
                started.Add(game);
                games.Add((game, report));
                // Players arrive one after another, as they would.
                Thread.Sleep(4000);
            }
            // Everyone has driven a while in the arena before the first memory is taken.
            Thread.Sleep(30000);
            var first = games.Select(g => Memory(g.process)).ToArray();
            Console.WriteLine($"arena soak: {players} games and the robot on 127.0.0.1:{port} for {minutes:0.#} min");
            foreach (var g in games) g.process.WaitForExit();
            var serverCpu = server.TotalProcessorTime - serverCpuAtStart;
            double wall = clock.Elapsed.TotalSeconds;
            int errors = 0;
            bool grew = false;
            for (int k = 0; k < games.Count; k++)
            {
                var (process, report) = games[k];
                long last = peaks[process.Id];
                var reported = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement : default;
                var list = reported.ValueKind == JsonValueKind.Object ? reported.GetProperty("errors").EnumerateArray().Select(e => e.GetString()).ToList() : ["no report"];
                errors += list.Count;
                double growth = first[k] > 0 ? (double)(last - first[k]) / first[k] : 0;
                if (growth >= GrowthLimit) grew = true;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  game {k}: exit {process.ExitCode}, memory {first[k] / 1048576.0:0.0} MB in the arena, {last / 1048576.0:0.0} MB at the end ({growth * 100:+0.0;-0.0}%), {list.Count} errors"));
                foreach (var e in list) Console.WriteLine("    error: " + e);
                if (list.Count > 0) keep = true;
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

    // The last memory seen of each game before it quits (the script's own last step records it too late).
    private static readonly Dictionary<int, long> peaks = new();

    private static long Memory(Process process)
    {
        process.Refresh();
        long bytes = process.HasExited ? 0 : process.WorkingSet64;
        peaks[process.Id] = bytes;
        WatchUntilExit(process);
        return bytes;
    }

    private static void WatchUntilExit(Process process) => new Thread(() =>
    {
        while (!process.HasExited)
        {
            try
            {
                process.Refresh();
                if (!process.HasExited) lock (peaks) peaks[process.Id] = process.WorkingSet64;
            }
            catch (InvalidOperationException) { break; }
            Thread.Sleep(1000);
        }
    }) { IsBackground = true }.Start();

    /// <summary>Into the arena, then gas, steering and brakes in turn for the given seconds, then quit.</summary>
    private static string Script(int seconds, int k)
    {
        var sb = new StringBuilder(ArenaScripts.IntoTheArena);
        string[] moves = ["key W 3", k % 2 == 0 ? "key A 1" : "key D 1", "key W 2", "key S 1", "wait 1"];
        int t = 0;
        for (int i = 0; t < seconds; i++)
        {
            var move = moves[(i + k) % moves.Length];
            sb.AppendLine(move);
            t += int.Parse(move.Split(' ')[^1], CultureInfo.InvariantCulture);
        }
        sb.AppendLine("quit");
        return sb.ToString();
    }

    private static Process Start(string app, string arguments)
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

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
