using System.Diagnostics;
using System.Globalization;
using Avtopark.App.Automation;
using Avtopark.Game.Arena;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Net;

namespace Avtopark.Bench.Arena;

/// <summary>
/// A steady arena: a room server and <c>--players</c> headless games (one by default), each in a process of its
/// own, and the game in a 1280x720 window of this process (on the Low quality level by default) meet in one
/// arena room with the robot, which the windowed game, the first in the room, drives. Every game drives about
/// (gas, steering and brakes in turn) and keeps its own car whole, the windowed game the robot too, so that no
/// one is destroyed and the round goes on. Once everyone is in the room and 5 s more have passed, the next
/// seconds' frames are measured as the pursuit bench measures its own (<see cref="MeasuredFrames"/>): what the
/// 3D view drew, the frame times, and the bytes the game's thread allocated a frame, the room client's sends,
/// receives and properties included; and what all the process's threads allocated. Run under xvfb-run -a.
/// </summary>
public static class ArenaBench
{
    /// <summary>At most this many bytes a frame on the game's thread in a steady arena.</summary>
    private const double AllocationTarget = 512;

    /// <summary>Seconds everyone is in the room before the measuring starts.</summary>
    private const double Settle = 5;

    /// <summary>Seconds the windowed game waits in the arena for the other players before it measures without the missing ones.</summary>
    private const double WaitForPlayers = 90;

    public static int Run(string[] args)
    {
        int seconds = 30, players = 1, level = (int)Enums.Quality.Low, port = 0;
        var json = BenchJson.TakePath(ref args);
        AllocationSampler? sampler = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--players" && i + 1 < args.Length) players = Math.Max(0, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            // The room server's loopback port (a free one when not given).
            else if (args[i] == "--port" && i + 1 < args.Length) port = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--allocations") sampler = new AllocationSampler();
            else
            {
                Console.Error.WriteLine("usage: Bench arena [--seconds N] [--players N] [--level 1|2|3] [--port N] [--json PATH] [--allocations]");
                return 2;
            }
        }
        if (!WindowedGame.HasDisplay("arena")) return 1;

        var app = typeof(GameRunner).Assembly.Location;
        var bench = typeof(ArenaBench).Assembly.Location;
        var work = Directory.CreateTempSubdirectory("avtopark-arenabench-").FullName;
        if (port == 0) port = ArenaSoak.FreePort();
        string server = $"127.0.0.1:{port}";
        var started = new List<Process>();
        try
        {
            started.Add(ArenaSoak.Start(app, $"server --port {port} --bind 127.0.0.1"));
            Thread.Sleep(1500);
            // The other players set out once this game is in the arena, so that it is the room's first player
            // and drives the robot.
            void StartPlayers()
            {
                for (int k = 1; k <= players; k++)
                {
                    var folder = Path.Combine(work, "player" + k);
                    Directory.CreateDirectory(folder);
                    var script = Path.Combine(folder, "arena.play");
                    File.WriteAllText(script, ArenaScripts.DriveAbout(seconds + 600, k) + "quit\n");
                    started.Add(ArenaSoak.Start(bench, $"arena-player \"{script}\" \"{folder}\" {server}"));
                }
            }

            MeasuredFrames? measured = null;
            int inRoom = 0;
            var runner = WindowedGame.Runner(WindowedGame.Profile(work, level), ArenaScripts.DriveAbout(seconds + 600, 0) + "quit\n", "arena-bench.play",
                host => measured = Measure(host, seconds, players, sampler, StartPlayers, n => inRoom = n), server: server);
            int exit = runner.Run();
            if (measured is null || measured.FrameMs.Count == 0)
            {
                Console.Error.WriteLine($"arena: the run ended with exit code {exit} before any frame was measured");
                return 1;
            }
            Console.WriteLine($"arena: the arena with the robot, this game in a 1280x720 window (quality {WindowedGame.LevelName(level)}) and {players} headless player(s) on {server}, {seconds} s measured with {inRoom} player(s) in the room");
            Console.WriteLine(measured.TimesLine());
            Console.WriteLine(measured.PerFrameLine());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  all the process's threads (the network's and the renderer's too): {measured.ProcessAllocatedPerFrame:0} bytes allocated a frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  target: at most {AllocationTarget} bytes a frame on the game's thread: {(measured.AllocatedPerFrame <= AllocationTarget ? "met" : "NOT met")}"));
            if (inRoom < players + 1) Console.WriteLine($"  NOTE: only {inRoom} of the {players + 1} players were in the room");
            sampler?.Print();
            BenchJson.Write(json, new
            {
                bench = "arena",
                quality = WindowedGame.LevelName(level),
                players = inRoom,
                figures = measured.Figures(),
                processAllocatedBytesPerFrame = BenchJson.Round(measured.ProcessAllocatedPerFrame, 0),
            });
            return exit == ExitCodes.Ok ? 0 : 1;
        }
        finally
        {
            foreach (var p in started)
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Once in the arena: the players set out; once they are all in the room (or the wait is over), a settling pause, then the measured frames.</summary>
    private static MeasuredFrames Measure(EngineHost host, int seconds, int players, AllocationSampler? sampler, Action startPlayers, Action<int> inRoom)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, arenaAt = -1, allInAt = -1, measureTo = double.MaxValue;
        int fewest = int.MaxValue;
        MeasuredFrames measured = null!;
        measured = new MeasuredFrames(host, Body) { Sampler = sampler };
        return measured;

        void Body()
        {
            double now = clock.Elapsed.TotalSeconds;
            double frameMs = (now - last) * 1000.0;
            last = now;
            if (!KeepWhole(robotToo: true)) return;
            if (arenaAt < 0)
            {
                arenaAt = now;
                startPlayers();
            }
            int count = Nuvex.CurrentRoom?.PlayerCount ?? 0;
            if (!measured.Measuring)
            {
                if (allInAt < 0 && count >= players + 1) allInAt = now;
                if ((allInAt >= 0 && now - allInAt >= Settle) || now - arenaAt >= WaitForPlayers)
                {
                    measureTo = now + seconds;
                    measured.Start();
                }
                return;
            }
            measured.Count(frameMs);
            fewest = Math.Min(fewest, count);
            if (now < measureTo) return;
            measured.Stop();
            inRoom(fewest);
            Application.Quit();
        }
    }

    /// <summary>
    /// In the arena with its car: keeps the car (and, with <paramref name="robotToo"/>, the robot when this game
    /// drives it) at full health, and says whether it is there.
    /// </summary>
    private static bool KeepWhole(bool robotToo)
    {
        if (GameManager.Instance.gameType != Enums.GameType.Arena || !Nuvex.InRoom) return false;
        var own = RoomMode.Current?.playerRefference;
        if (own is null || !Object.Alive(own)) return false;
        own.health = VehicleBehaviour.MaxHealth;
        if (robotToo && Nuvex.GetView(ArenaManager.RobotViewId) is { } view && Object.Alive(view)
            && view.GetComponent<VehicleBehaviour>() is LocalVehicle robot && !robot.isDestroyed)
            robot.health = VehicleBehaviour.MaxHealth;
        return true;
    }

    /// <summary>One of the other players, in its own process: headless at real time against the bench's server, its car kept whole.</summary>
    public static int RunPlayer(string[] args)
    {
        string script = args[0], folder = args[1], server = args[2];
        return ArenaScripts.RunHeadless(script, folder, server, null, host => host.FrameEnded += () => KeepWhole(robotToo: false));
    }
}
