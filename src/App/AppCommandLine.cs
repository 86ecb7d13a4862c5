/*
 * Turns the process arguments into either a game run or a dedicated room server, and hands back
 * the exit code. Run builds the command tree, parses once and stops at a parse error; otherwise
 * the matched command's action runs. The play action has ReadRunOptions check the values and pack
 * them into RunOptions, which GameRunner then carries out. The server action checks its own
 * values, optionally sends the console to a log file, and awaits a single or a clustered host
 * until it is cancelled or ends. The static option objects tie it together: Build registers them,
 * and the actions look values up by the same objects.
 */
using System.CommandLine;
using Avtopark.App.Automation;
using Avtopark.Engine.Desktop;
using Avtopark.Net.Server;

namespace Avtopark.App;

/// <summary>
/// The command line of <c>avtopark</c>: play (the default, in a window or headless, with the automation
/// options) and <c>server</c>, the dedicated room server. Bad options end with one line on stderr and
/// exit code 2.
/// </summary>
public static class AppCommandLine
{
    /// <summary>
    /// These objects are lookup keys as well as definitions. A new play option has to be listed in
    /// Build and copied into RunOptions by ReadRunOptions, or typing it is refused or has no
    /// effect.
    /// </summary>
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without window, GPU or sound: a virtual 1280x720 screen stepped at a fixed 60 frames a second of game time; see --pace for how that keeps to the wall clock" };
    /// <summary>
    /// The default "auto" is left out of the help text but is an ordinary value to the parser;
    /// ReadRunOptions checks the word, so a wrong one is reported there and not as a parse error.
    /// </summary>
    private static readonly Option<string> Pace = new("--pace") { Description = "Headless runs: realtime keeps 60 frames a second of wall clock, fast steps as fast as the machine goes; without it a run keeps the wall clock while it is connected to a room server and goes fast otherwise. wait-real waits wall-clock time either way", HelpName = "realtime|fast", DefaultValueFactory = _ => "auto" };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene instead of the intro (for example Garage)", HelpName = "NAME" };
    private static readonly Option<string> Profile = new("--profile") { Description = "Player profile to use; two windows with two profiles are two players", HelpName = "NAME", DefaultValueFactory = _ => "default" };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after this many frames", HelpName = "N" };
    private static readonly Option<FileInfo?> Play = new("--play") { Description = "Run a play script: one step per line (wait, wait-real, wait-scene, wait-object, tap, hold, drag NAME DX DY [SECONDS], key KEY[+KEY] SECONDS, drive-to NAME, type, screenshot, quit); a failing step exits with code 3. Every step, the key names and an example: docs/play-scripts.md", HelpName = "FILE" };
    private static readonly Option<bool> ListObjects = new("--list-objects") { Description = "At exit, print the names of the objects a tap would reach (the names a play script taps); with --frames N, after N frames" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG at exit", HelpName = "PATH" };
    private static readonly Option<string?> Report = new("--report") { Description = "Write a JSON report at exit: frames, times, scenes, frame-time percentiles, preferences, errors, script result", HelpName = "PATH" };
    private static readonly Option<int> FpsLimit = new("--fps-limit") { Description = "Cap the frame rate at N frames a second; 0 (the default) follows vsync", HelpName = "N", DefaultValueFactory = _ => 0 };
    private static readonly Option<int?> Width = new("--width") { Description = "Window width in pixels (default from settings.json, 1280)", HelpName = "PIXELS" };
    private static readonly Option<int?> Height = new("--height") { Description = "Window height in pixels (default from settings.json, 720)", HelpName = "PIXELS" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open full screen (also when settings.json asks for it)" };
    private static readonly Option<string?> Server = new("--server") { Description = "Room server of the online modes (default 127.0.0.1:27015)", HelpName = "HOST:PORT" };

    private static readonly Option<FileInfo?> ReplayOption = new("--replay") { Description = "Play a replay file (the last ten are kept in the data folder's replays/); with --headless it plays through and quits, and --report gives each car's last pose. A file that is damaged, of another format or from a newer game ends the run with code 2", HelpName = "FILE" };
    private static readonly Option<FileInfo?> GhostOption = new("--ghost") { Description = "Import a ghost file (or a replay, whose car becomes the ghost) to race in the next free ride on its map or pursuit of its difficulty; a file the game can't read ends the run with code 2", HelpName = "FILE" };

    private static readonly Option<DirectoryInfo?> ContentDataOption = new("--content-data") { Description = "Read the designer data files found in this folder (cars.json, wheels.json, maps.json, quality.json, presets.json, PursuitLevelData.json) instead of the built-in ones; a file the game cannot use ends the run with code 2", HelpName = "DIR" };

    /// <summary>
    /// From here on the options are registered on the server command alone, so a play run refuses
    /// them as unknown. Number ranges are checked in the server action, not by the parser.
    /// </summary>
    private static readonly Option<int> Port = new("--port") { Description = "UDP port to listen on", HelpName = "N", DefaultValueFactory = _ => NuvexServerHost.DefaultPort };
    private static readonly Option<int> MaxRooms = new("--max-rooms") { Description = "Most rooms open at once", HelpName = "N", DefaultValueFactory = _ => NuvexServerHost.DefaultMaxRooms };
    private static readonly Option<string?> Bind = new("--bind") { Description = "Address to listen on (default all interfaces; 127.0.0.1 for this machine only)", HelpName = "ADDRESS" };
    private static readonly Option<int> ExitWhenIdle = new("--exit-when-idle") { Description = "Stop after this many seconds without rooms or players (0, the default: never)", HelpName = "SECONDS", DefaultValueFactory = _ => 0 };
    private static readonly Option<string?> ClusterOption = new("--cluster") { Description = "Join the cluster of room servers whose membership is in this Redis; lobbies and rooms are shared over its servers (docs/server.md)", HelpName = "redis=HOST:PORT" };
    private static readonly Option<string?> Advertise = new("--advertise") { Description = "With --cluster: the address other servers and redirected players reach this server at (default 127.0.0.1 when Redis is on this machine)", HelpName = "HOST" };
    private static readonly Option<string?> ServerLog = new("--log") { Description = "Append the log to this file instead of the console", HelpName = "PATH" };

    /// <summary>Parses and runs; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        var root = Build();
        var parsed = root.Parse(args);
        // Only the first parse error is printed, which keeps the promise of one line on stderr,
        // and no action has run by then.
        if (parsed.Errors.Count > 0) return BadOptions(parsed.Errors[0].Message);
        return parsed.Invoke();
    }

    /// <summary>Reads the play options into <see cref="RunOptions"/>; an error message instead when they don't make sense.</summary>
    public static (RunOptions? Options, string? Error) ReadRunOptions(ParseResult parsed)
    {
        // The checks return at the first failure, so one call gives one message, and exactly one
        // half of the returned pair is non-null. A missing --frames is null, which "is < 0" does
        // not match, so it passes as "no limit"; 0 passes too, and a headless run then steps no
        // frame.
        var frames = parsed.GetValue(Frames);
        if (frames is < 0) return (null, "--frames must be 0 or more");
        int? width = parsed.GetValue(Width), height = parsed.GetValue(Height);
        // Null matches none of these patterns, so a size left out passes and stays null for
        // GameRunner to fill from the settings. The bounds themselves are allowed: 320x200 passes,
        // while a width of 319 is refused even when the height is fine.
        if (width is < 320 or > 16384 || height is < 200 or > 16384) return (null, "--width and --height must be at least 320x200 and at most 16384");
        int fps = parsed.GetValue(FpsLimit);
        if (fps is < 0 or > 1000) return (null, "--fps-limit must be from 0 to 1000");
        var profile = parsed.GetValue(Profile) ?? "default";
        // Checked before GameRunner opens the profile by this name in the data folder.
        if (!SqlitePrefsStore.IsValidProfileName(profile)) return (null, $"--profile \"{profile}\" may only use letters, digits, '-' and '_' (at most 64)");
        var server = parsed.GetValue(Server);
        // Null is kept when the option is left out; GameRunner then puts AppSettings.DefaultServer
        // in its place.
        if (server is not null && !IsEndpoint(server)) return (null, $"--server \"{server}\" is not HOST:PORT with a port from 1 to 65535");
        var scene = parsed.GetValue(Scene);
        // Only a blank name can be refused here. Scene names are registered with the game's
        // content later, so GameRunner checks that the scene exists and ends with the same exit
        // code.
        if (scene is not null && scene.Trim().Length == 0) return (null, "--scene needs a scene name");
        // The match is exact and case-sensitive: "fast" gives HeadlessPace.Fast, while "Fast"
        // falls to the null arm and is refused below.
        var pace = parsed.GetValue(Pace) switch
        {
            "auto" => HeadlessPace.Auto,
            "realtime" => HeadlessPace.Realtime,
            "fast" => HeadlessPace.Fast,
            _ => (HeadlessPace?)null,
        };
        if (pace is null) return (null, $"--pace \"{parsed.GetValue(Pace)}\" is not realtime or fast");
        var contentData = parsed.GetValue(ContentDataOption);
        // The property pattern needs a non-null value, so an option left out passes. This tests
        // existence only; GameRunner reads the contents of the folder, the replay and the ghost,
        // and refuses bad ones there.
        if (contentData is { Exists: false }) return (null, $"--content-data: no folder {contentData.FullName}");
        var replay = parsed.GetValue(ReplayOption);
        if (replay is { Exists: false }) return (null, $"--replay: no file {replay.FullName}");
        var ghost = parsed.GetValue(GhostOption);
        if (ghost is { Exists: false }) return (null, $"--ghost: no file {ghost.FullName}");

        PlayScript? script = null;
        // The script is parsed here, before a window or the profile opens, so a malformed step
        // ends the run as a bad option with code 2, not as a script failure with code 3.
        if (parsed.GetValue(Play) is { } file)
        {
            // FileInfo.Exists is false for a folder as well, so a path to a folder gets this
            // message.
            if (!file.Exists) return (null, $"--play: no script file {file.FullName}");
            try
            {
                script = PlayScript.Load(file.FullName);
            }
            catch (FormatException e)
            {
                return (null, $"--play: {e.Message}");
            }
            catch (IOException e)
            {
                return (null, $"--play: {e.Message}");
            }
        }

        // Folder, replay and ghost go on as full paths, resolved against the current directory;
        // the screenshot and report paths are passed as typed.
        return (new RunOptions
        {
            Headless = parsed.GetValue(Headless),
            Pace = pace.Value,
            Scene = scene,
            Profile = profile,
            Frames = frames,
            Script = script,
            ScreenshotPath = parsed.GetValue(Screenshot),
            ReportPath = parsed.GetValue(Report),
            ListObjects = parsed.GetValue(ListObjects),
            FpsLimit = fps,
            Width = width,
            Height = height,
            Fullscreen = parsed.GetValue(Fullscreen),
            Server = server,
            ContentDataFolder = contentData?.FullName,
            ReplayPath = replay?.FullName,
            GhostPath = ghost?.FullName,
        }, null);
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Avtopark: a car-driving game. Without options it opens the game window and starts with the intro. Play scripts (--play) are described in docs/play-scripts.md.");
        foreach (var o in new Option[] { Headless, Pace, Scene, Profile, Frames, Play, ListObjects, Screenshot, Report, FpsLimit, Width, Height, Fullscreen, Server, ReplayOption, GhostOption, ContentDataOption })
            root.Options.Add(o);
        root.SetAction(parsed =>
        {
            var (options, error) = ReadRunOptions(parsed);
            // Null options come only with an error text, which is why the message can be taken as
            // non-null.
            if (options is null) return BadOptions(error!);
            // A game run from the command line starts a missing local server in the background, where it outlives the window.
            return new GameRunner(options with { ServerInBackground = true }, DesktopStartup.CreatePlatform, DesktopStartup.AfterStart).Run();
        });

        // This local is the subcommand; the field Server is the --server option of a play run,
        // which names the room server to connect to.
        var server = new Command("server", "Run a dedicated room server for the online modes, without a window, until stopped (Ctrl+C)");
        server.Options.Add(Port);
        server.Options.Add(MaxRooms);
        server.Options.Add(Bind);
        server.Options.Add(ExitWhenIdle);
        server.Options.Add(ServerLog);
        server.Options.Add(ClusterOption);
        server.Options.Add(Advertise);
        server.SetAction(async (parsed, cancellation) =>
        {
            int port = parsed.GetValue(Port), maxRooms = parsed.GetValue(MaxRooms), idle = parsed.GetValue(ExitWhenIdle);
            // All the option checks come before the log file is opened, so a refused command line
            // is reported on the real console and creates no file.
            if (port is < 1 or > 65535) return BadOptions("--port must be from 1 to 65535");
            if (maxRooms < 1) return BadOptions("--max-rooms must be 1 or more");
            if (idle < 0) return BadOptions("--exit-when-idle must be 0 or more");
            System.Net.IPAddress? bind = null;
            if (parsed.GetValue(Bind) is { } address && !System.Net.IPAddress.TryParse(address, out bind)) return BadOptions($"--bind \"{address}\" is not an IP address");
            string? clusterSpec = parsed.GetValue(ClusterOption), advertise = parsed.GetValue(Advertise);
            if (advertise is not null && clusterSpec is null) return BadOptions("--advertise needs --cluster");
            // Check gives null when the cluster settings will do, otherwise the message to print.
            if (clusterSpec is not null && ClusteredServer.Check(clusterSpec, advertise) is { } clusterError) return BadOptions(clusterError);
            StreamWriter? file = null;
            if (parsed.GetValue(ServerLog) is { } path)
            {
                // Redirecting both console streams brings the log lines and the error line of the
                // catch below into the file. AutoFlush writes each line through at once, so the
                // log can be followed while the server runs.
                file = new StreamWriter(path, append: true) { AutoFlush = true };
                Console.SetOut(file);
                Console.SetError(file);
            }
            try
            {
                Action<string> log = line => Console.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} avtopark server: {line}");
                // Zero becomes null, meaning the server never stops for being idle; 30 becomes a
                // limit of thirty seconds.
                var idleExit = idle > 0 ? TimeSpan.FromSeconds(idle) : (TimeSpan?)null;
                if (clusterSpec is null)
                    await NuvexServerHost.RunAsync(port, maxRooms, cancellation, bind, idleExit, log);
                else
                    await ClusteredServer.RunAsync(port, maxRooms, bind, idleExit, log, clusterSpec, advertise, cancellation);
                return ExitCodes.Ok;
            }
            catch (OperationCanceledException)
            {
                // Cancellation, as by Ctrl+C, is the normal way to stop the server, so it counts
                // as success. This catch must stay ahead of the general one, which would report a
                // crash.
                return ExitCodes.Ok;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"avtopark server: {e.GetType().Name}: {e.Message}");
                return ExitCodes.Crash;
            }
            finally
            {
                // Runs after the catch blocks, so the error line is written while the file is
                // still open. Without --log there is nothing to close.
                file?.Dispose();
            }
        });
        root.Subcommands.Add(server);
        return root;
    }

    private static bool IsEndpoint(string text)
    {
        int colon = text.LastIndexOf(':');
        return colon > 0 && !text[..colon].Any(char.IsWhiteSpace)
            && int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535;
    }

    /// <summary>
    /// Prints the line and returns the code in one step, so callers can end with "return
    /// BadOptions(...)"; Run and both actions share it, which keeps the wording and the code the
    /// same.
    /// </summary>
    private static int BadOptions(string message)
    {
        Console.Error.WriteLine($"avtopark: {message} (see --help)");
        return ExitCodes.BadOptions;
    }
}
