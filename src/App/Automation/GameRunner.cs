using System.Diagnostics;
using Avtopark.Content;
using Avtopark.Content.Data;
using Avtopark.Game.Core;
using Avtopark.Game.Replays;
using Avtopark.Game.Services;
using Avtopark.Net;

namespace Avtopark.App.Automation;

/// <summary>
/// One run of the game from start to exit: the data folder with its log and analytics files, the
/// profile's preferences, the game's content, the first scene, the frame loop (a window, or headless
/// fixed steps), the play script, and the screenshot and report at exit. Returns the process exit code.
/// </summary>
public sealed class GameRunner
{
    /// <summary>Frame time of headless runs: 60 frames a second of game time, however fast the machine.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Title of the alert shown when the profile can't be saved.</summary>
    public const string NotSavedTitle = "Progress will not be saved";

    private RunOptions options;
    private readonly Func<RunOptions, IPlatform> createPlatform;
    private readonly Action<EngineHost>? afterStart;

    /// <param name="createPlatform">Makes the window platform for non-headless runs (the desktop back end).</param>
    /// <param name="afterStart">Runs inside the game's context once the host exists (desktop audio).</param>
    public GameRunner(RunOptions options, Func<RunOptions, IPlatform>? createPlatform = null, Action<EngineHost>? afterStart = null)
    {
        this.options = options;
        this.createPlatform = createPlatform ?? (_ => throw new InvalidOperationException("This build has no window platform; run with --headless"));
        this.afterStart = afterStart;
    }

    /// <summary>The script's state after <see cref="Run"/>, when a script was given.</summary>
    public ScriptRunner? Script { get; private set; }

    /// <summary>The report as written (also when no path was given), after <see cref="Run"/>.</summary>
    public Dictionary<string, object?>? Report { get; private set; }

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        var folder = options.DataFolder ?? DataFolder.Path;
        LogFile? logFile = null;
        EngineHost? host = null;
        IPrefsStore? prefs = null;
        try
        {
            logFile = LogFile.TryOpen(Path.Combine(folder, "avtopark.log"), out var logProblem);
            if (!TryLoadData(logFile, out var data)) return ExitCodes.BadData;
            var boot = Boot(folder, logProblem);
            // The log can't be opened though the folder takes the profile (a folder stands where the log
            // belongs, the file is read-only): one line on the console says so, and the game plays on.
            if (logFile is null && logProblem is not null && !boot.NotSaved)
                Console.Error.WriteLine($"avtopark: no log this time: {logProblem}. The game plays on; remove what stands at {Path.Combine(folder, "avtopark.log")} to have the log back.");
            prefs = boot.Prefs;
            options = options.WithWindowDefaults(boot.Settings);
            options = options with { AntiAliasing = WindowAntiAliasing(data.quality.levels, boot.Settings.quality.level, boot.Prefs) };
            if (boot.InUse is { } inUse)
            {
                // No window opens: the line goes to the log and the console, and the player is told what to do.
                logFile?.Write(LogLevel.Info, StartLine(folder));
                foreach (var (level, line) in boot.Lines) logFile?.Write(level, line);
                logFile?.Write(LogLevel.Error, $"Profile '{inUse.Profile}' is already open in another Avtopark game; this one stops");
                Console.Error.WriteLine($"avtopark: profile '{inUse.Profile}' is in use by another Avtopark game. Close that game, or start this one with --profile NAME to play another profile.");
                return ExitCodes.BadOptions;
            }

            var inner = options.Headless ? new HeadlessPlatform(options.Width!.Value, options.Height!.Value) : createPlatform(options);
            var platform = new ScriptedInputPlatform(inner);
            host = new EngineHost(platform);
            var log = logFile;
            var analytics = log is null ? null : new AnalyticsFile(Path.Combine(folder, "analytics.jsonl"));
            int exit = ExitCodes.Ok;

            host.Invoke(() =>
            {
                host.Context.Log.Console = options.ConsoleLog;
                if (log is not null) host.Context.Log.AddSink(log.Write);
                Debug.Log(StartLine(folder));
                foreach (var (level, line) in boot.Lines) Replay(level, line);
                SettingsFile.Use(boot.Settings);
                // The file's quality holds until the player's own choice is applied in the garage.
                QualitySettings.SetQualityLevel(boot.Settings.quality.level);
                QualitySettings.drawDistanceScale = boot.Settings.quality.drawDistanceScale;
                Nuvex.Settings.ServerAddress = options.Server ?? AppSettings.DefaultServer;
                if (options.ServerInBackground) Nuvex.Settings.LaunchServer = port => ServerProcess.Launch(port, folder);
                if (analytics is not null) Analytics.AddSink(analytics.Write);
                var memory = host.Context.Prefs;
                host.Context.Prefs = prefs ?? new MemoryPrefsStore();
                prefs = null;
                memory.Dispose();
                afterStart?.Invoke(host);
                ContentData.Use(data);
                GameContent.Register();
                // Games are recorded into the data folder, never from a test that keeps its profile in memory.
                if (!options.InMemoryPrefs) ReplayStore.Folder = ReplayStore.FolderIn(folder);
                ReplayStore.Profile = options.Profile;
            });

            if (!host.Invoke(() => StartReplayOrGhost(out string? problem) || Refuse(problem!))) return ExitCodes.BadOptions;
            var first = options.Scene ?? (options.ReplayPath is not null ? ReplayPlayer.SceneName : GameContent.FirstScene);
            if (!host.Invoke(() => SceneRegistry.Contains(first)))
            {
                var known = host.Invoke(() => string.Join(", ", SceneRegistry.Names.Order(StringComparer.Ordinal)));
                Console.Error.WriteLine($"avtopark: unknown scene \"{first}\" (scenes: {known})");
                return ExitCodes.BadOptions;
            }
            host.Invoke(() => SceneManager.LoadScene(first));
            if (boot.NotSaved)
                host.Invoke(() => NativeFunctions.showAlert(NotSavedTitle, $"The game can't write to its data folder\n{folder}\nYou can play, but nothing you win or change\nis kept when you quit."));
            else
                host.FrameEnded += new SaveWatch(host, folder).AfterFrame;

            if (options.Script is { } script)
            {
                Script = new ScriptRunner(script, platform);
                host.FrameEnded += Script.AfterFrame;
            }

            if (options.Headless) RunHeadless(host);
            else host.RunLoop(options.Frames);

            if (Script is { Failed: true }) exit = ExitCodes.ScriptFailed;
            if (!Finish(host, clock) && exit == ExitCodes.Ok) exit = ExitCodes.Crash;
            return exit;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"avtopark: {e.Message}: run with --headless, or under a virtual display (xvfb-run -a avtopark ...)");
            logFile?.Write(LogLevel.Error, $"No display: {e.Message}");
            return ExitCodes.NoDisplay;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"avtopark: crashed: {e.GetType().Name}: {e.Message}");
            logFile?.Write(LogLevel.Error, $"Crash: {e}");
            if (host is not null) TryFinish(host, clock, e);
            return ExitCodes.Crash;
        }
        finally
        {
            prefs?.Dispose();
            host?.Dispose();
            logFile?.Dispose();
        }
    }

    /// <summary>
    /// Reads the replay to play and the ghost to import, when given; false and the one line saying why
    /// when either file is damaged, of another format or from a newer game.
    /// </summary>
    private bool StartReplayOrGhost(out string? problem)
    {
        problem = null;
        if (options.GhostPath is { } ghost && GhostRuns.Import(ghost) is { } refused)
        {
            problem = "--ghost: " + refused;
            return false;
        }
        if (options.ReplayPath is not { } path) return true;
        try
        {
            ReplayPlayer.Pending = Game.Replays.Replay.Load(path);
            ReplayPlayer.PlayThrough = options.Headless;
            return true;
        }
        catch (ReplayFileException e)
        {
            problem = "--replay: replay refused: " + e.Message;
            return false;
        }
    }

    private static bool Refuse(string problem)
    {
        Console.Error.WriteLine("avtopark: " + problem);
        return false;
    }

    /// <summary>
    /// Reads and checks the designer data files before anything starts. A file the game cannot use is
    /// reported in one line, naming the file, the record and the field, and the game does not start.
    /// </summary>
    private bool TryLoadData(LogFile? log, out ContentDataSet data)
    {
        try
        {
            data = options.ContentDataFolder is { } dir ? ContentData.LoadWithOverrides(dir) : ContentData.Shipped;
            return true;
        }
        catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"avtopark: {e.Message}");
            log?.Write(LogLevel.Error, "Data files refused: " + e.Message);
            data = null!;
            return false;
        }
    }

    /// <summary>
    /// The anti-aliasing of the level the game will draw at: the player's stored quality (the garage applies
    /// it, low, medium or high being levels 1, 2 and 3; medium when none is stored), else the settings
    /// file's level. The window opens with it, since its own multisampling can't change later.
    /// </summary>
    public static int WindowAntiAliasing(IReadOnlyList<QualityLevel> levels, int settingsLevel, IPrefsStore? prefs)
    {
        int level = settingsLevel;
        if (prefs is not null)
        {
            int stored = prefs.TryGetInt(PlayerModel.QualityKey, out int v) ? v : (int)Enums.Quality.Medium;
            if (stored is >= 1 and <= 3) level = stored;
        }
        return levels.Count == 0 ? 0 : levels[Math.Clamp(level, 0, levels.Count - 1)].antiAliasing;
    }

    private string StartLine(string folder)
        => $"Avtopark starting ({(options.Headless ? "headless" : $"{options.Width}x{options.Height} window")}, profile '{options.Profile}', data in {folder}, process {Environment.ProcessId})";

    private static void Replay(LogLevel level, string line)
    {
        switch (level)
        {
            case LogLevel.Error: Debug.LogError(line); break;
            case LogLevel.Warning: Debug.LogWarning(line); break;
            default: Debug.Log(line); break;
        }
    }

    /// <summary>What is read before the window opens: the settings (they hold the window size) and the profile.</summary>
    /// <summary>
    /// Tells the player on screen, once, when the profile stops taking writes during play (the disk filled,
    /// the folder was made read-only): the game plays on from memory, and the log has the line that says why.
    /// </summary>
    private sealed class SaveWatch(EngineHost host, string folder)
    {
        private bool told;

        public void AfterFrame()
        {
            if (told || host.Context.Prefs is not SqlitePrefsStore { WriteFailed: true }) return;
            told = true;
            NativeFunctions.showAlert(NotSavedTitle, $"The game can no longer save to its data folder\n{folder}\n(the disk may be full). You can play on,\nbut what you win or change from now on\nis not kept when you quit.");
        }
    }

    private sealed record BootResult(AppSettings Settings, IPrefsStore? Prefs, ProfileInUseException? InUse, bool NotSaved, List<(LogLevel, string)> Lines);

    /// <summary>
    /// Reads settings.json and opens the profile before the window opens. What they log is kept and
    /// written again inside the game, once, so it reaches the console, the log file and the run report.
    /// A profile that another game holds stops this one; a data folder that can't be written leaves a
    /// profile in memory, with one line and one alert saying so.
    /// </summary>
    private BootResult Boot(string folder, string? logProblem)
    {
        var lines = new List<(LogLevel, string)>();
        var boot = new EngineContext();
        boot.Log.Console = false;
        boot.Log.AddSink((level, line) => lines.Add((level, line)));
        using (boot.Enter())
        {
            var settings = options.InMemoryPrefs ? new AppSettings() : SettingsFile.LoadFrom(folder);
            if (options.InMemoryPrefs) return new BootResult(settings, new MemoryPrefsStore(), null, false, lines);
            try
            {
                return new BootResult(settings, SqlitePrefsStore.OpenProfile(options.Profile, folder), null, false, lines);
            }
            catch (ProfileInUseException e)
            {
                return new BootResult(settings, null, e, false, lines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var reason = logProblem ?? e.Message;
                Debug.LogError($"The data folder {folder} can't be written ({reason}); playing on a profile in memory: progress will not be saved");
                return new BootResult(settings, SqlitePrefsStore.ReadOnlyCopy(options.Profile, folder), null, true, lines);
            }
        }
    }

    private void RunHeadless(EngineHost host)
    {
        var clock = Stopwatch.StartNew();
        var pacer = new HeadlessPacer(options.Pace, options.HeadlessSpeed);
        using var pause = new ManualResetEventSlim();
        int frames = 0;
        while (!host.Context.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            host.RunFrame(HeadlessFrameTime);
            frames++;
            bool online = host.Invoke(() => Nuvex.IsConnected);
            var wait = pacer.AfterFrame(clock.Elapsed.TotalSeconds, online);
            if (wait > 0.001) pause.Wait(TimeSpan.FromSeconds(wait));
            // A headless run with a script ends with it, unless a frame count says how long to go on.
            if (options.Frames is null && Script is { Finished: true }) break;
        }
    }

    /// <summary>Saves the last frame and the report; false when the screenshot asked for couldn't be saved.</summary>
    private bool Finish(EngineHost host, Stopwatch clock)
    {
        bool saved = true;
        if (options.ScreenshotPath is { } shot && ScreenshotFile.Save(host.Platform, shot, out bool headless) is { } problem)
        {
            saved = headless;
            if (headless) host.Invoke(() => Debug.LogWarning("Screenshot " + problem));
            else
            {
                host.Invoke(() => Debug.LogError("--screenshot not saved: " + problem));
                Console.Error.WriteLine("avtopark: --screenshot not saved: " + problem);
            }
        }
        Report = host.Invoke(() => RunReport.Collect(host, clock.Elapsed.TotalSeconds, Script));
        if (options.ReportPath is { } path) RunReport.Write(path, Report);
        if (options.ListObjects) ListTappable(host);
        return saved;
    }

    /// <summary>The objects a tap would reach at the end of the run, one name a line, under the scenes that were loaded.</summary>
    private static void ListTappable(EngineHost host)
    {
        var (scenes, names) = host.Invoke(() => (
            string.Join(", ", Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name)),
            UIScreen.TappableNames()));
        Console.WriteLine($"Tappable objects at the end of the run (scenes: {scenes}; active: {host.Invoke(() => SceneManager.sceneCount > 0 ? SceneManager.GetActiveScene().name : "none")}):");
        foreach (var name in names) Console.WriteLine("  " + name);
        if (names.Count == 0) Console.WriteLine("  (none)");
    }

    private void TryFinish(EngineHost host, Stopwatch clock, Exception crash)
    {
        try
        {
            host.Invoke(() => Debug.LogException(crash));
            Finish(host, clock);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"avtopark: report not written: {e.Message}");
        }
    }
}
