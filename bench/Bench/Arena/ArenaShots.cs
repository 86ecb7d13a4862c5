/*
 * Runs as a parent and its children: Run starts the server, writes one play script per window and
 * launches this same assembly again for each game, whose arguments RunGame reads by position. The
 * three scripts share one timeline, and WearDown, active only in game 0, damages that window's car
 * between the screenshots. The waits in Script, the launch spacing in Run and the thresholds in
 * WearDown therefore form one schedule and have to be changed together.
 */
using System.Diagnostics;
using System.Globalization;
using Avtopark.App;
using Avtopark.App.Automation;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Net;

namespace Avtopark.Bench.Arena;

/// <summary>
/// Pictures of one arena room in three windows (run under xvfb-run -a): a room server and three windowed games
/// enter the arena; in the first, its own car is worn down to 25 health (smoke), then 5 (fire), then
/// destroyed (the explosion and the result pop-up). Each window takes pictures along the way into the folder.
/// </summary>
public static class ArenaShots
{
    public static int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : "arena-shots";
        Directory.CreateDirectory(folder);
        var bench = typeof(ArenaShots).Assembly.Location;
        var app = typeof(GameRunner).Assembly.Location;
        var work = Directory.CreateTempSubdirectory("avtopark-arenashots-").FullName;
        // The process id picks a port from 27000 to 28999, so benches running side by side usually
        // differ; id 4321 gives 27321.
        int port = 27000 + Environment.ProcessId % 2000;
        var server = Process.Start(new ProcessStartInfo("dotnet", $"\"{app}\" server --port {port} --bind 127.0.0.1") { UseShellExecute = false, RedirectStandardOutput = true })!;
        try
        {
            Thread.Sleep(1500);
            var games = new List<Process>();
            for (int k = 0; k < 3; k++)
            {
                var data = Path.Combine(work, "game" + k);
                Directory.CreateDirectory(data);
                var script = Path.Combine(data, "shots.play");
                File.WriteAllText(script, Script(Path.GetFullPath(folder), k));
                games.Add(Process.Start(new ProcessStartInfo("dotnet", $"\"{bench}\" arena-shots-game \"{script}\" \"{data}\" 127.0.0.1:{port} {k}") { UseShellExecute = false })!);
                // This gap matches the 9 in Script's first wait: game 1 starts 9 s later and waits
                // 9 s less, so the windows take each picture at about the same moment.
                Thread.Sleep(9000);
            }
            foreach (var g in games) g.WaitForExit();
            Console.WriteLine("arena shots in " + Path.GetFullPath(folder));
            return games.All(g => g.ExitCode == 0) ? 0 : 1;
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>One window of the three; the first wears its own car down on a schedule.</summary>
    public static int RunGame(string[] args)
    {
        string script = args[0], data = args[1], server = args[2];
        int k = int.Parse(args[3], CultureInfo.InvariantCulture);
        return new GameRunner(new RunOptions
        {
            Scene = "Garage",
            Width = 960,
            Height = 540,
            WindowGiven = true,
            DataFolder = data,
            ConsoleLog = false,
            Server = server,
            Script = PlayScript.Parse(File.ReadAllText(script), Path.GetFileName(script)),
        }, DesktopStartup.CreatePlatform, host =>
        {
            DesktopStartup.AfterStart(host);
            if (k == 0) WearDown(host);
        }).Run();
    }

    private static void WearDown(EngineHost host)
    {
        // Negative means the car has not yet been seen in the arena; the schedule counts from the
        // first frame that passes the check below, not from the process start.
        float readyAt = -1f;
        int stage = 0;
        host.FrameEnded += () =>
        {
            var own = RoomMode.Current?.playerRefference;
            if (GameManager.Instance.gameType != Enums.GameType.Arena || own is null || !Object.Alive(own) || !Nuvex.InRoom) return;
            if (readyAt < 0f) readyAt = Time.time;
            float t = Time.time - readyAt;
            // Each stage fires once and moves to the next, so health is set a single time rather
            // than held at that value.
            if (stage == 0 && t > 40f) { own.health = 25f; stage = 1; }
            else if (stage == 1 && t > 55f) { own.health = 5f; stage = 2; }
            else if (stage == 2 && t > 78.5f && Object.Alive(own.nuvexView))
            {
                // The destruction goes out as a call to everyone in the room instead of a local
                // health change, so the other windows can picture it too.
                own.nuvexView.RPC("doDeathRPC", RpcTarget.All, 0);
                stage = 3;
            }
        };
    }

    /// <summary>
    /// For game 0 the pictures fall about 38, 50, 65, 80.3, 85.3 and 88.3 s after the map loads.
    /// Smoke is thus taken some 10 s after health drops to 25, fire 10 s after it drops to 5, and
    /// the explosion just under 2 s after the call at 78.5 s.
    /// </summary>
    private static string Script(string folder, int k) => ArenaScripts.IntoTheArena + $"""
        wait {38 - 9 * k}
        screenshot {folder}/w{k}-1-dashboard.png
        wait 12
        screenshot {folder}/w{k}-2-smoke.png
        wait 15
        screenshot {folder}/w{k}-3-fire.png
        wait 15.3
        screenshot {folder}/w{k}-4-explosion.png
        wait 5
        screenshot {folder}/w{k}-5-result.png
        wait 3
        screenshot {folder}/w{k}-6-result.png
        wait 5
        quit
        """;
}
