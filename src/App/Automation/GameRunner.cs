using System.Diagnostics;
using Avtopark.Content;
using Avtopark.Content.Data;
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
        try
        {
            Directory.CreateDirectory(folder);
            logFile = new LogFile(Path.Combine(folder, "avtopark.log"));
            if (!TryLoadData(logFile, out var data)) return ExitCodes.BadData;
            var (settings, settingsErrors) = LoadSettings(folder);
            options = options.WithWindowDefaults(settings);
            var inner = options.Headless ? new HeadlessPlatform(options.Width!.Value, options.Height!.Value) : createPlatform(options);
            var platform = new ScriptedInputPlatform(inner);
            host = new EngineHost(platform);
            var log = logFile;
            var analytics = new AnalyticsFile(Path.Combine(folder, "analytics.jsonl"));
            int exit = ExitCodes.Ok;

            host.Invoke(() =>
            {
                host.Context.Log.Console = options.ConsoleLog;
                host.Context.Log.AddSink(log.Write);
                foreach (var error in settingsErrors) Debug.LogError(error);
                SettingsFile.Use(settings);
                Nuvex.Settings.ServerAddress = options.Server ?? AppSettings.DefaultServer;
                Analytics.AddSink(analytics.Write);
                Debug.Log($"Avtopark starting ({(options.Headless ? "headless" : $"{options.Width}x{options.Height} window")}, profile '{options.Profile}', data in {folder})");
                var memory = host.Context.Prefs;
                host.Context.Prefs = options.InMemoryPrefs ? new MemoryPrefsStore() : SqlitePrefsStore.OpenProfile(options.Profile, folder);
                memory.Dispose();
                afterStart?.Invoke(host);
                ContentData.Use(data);
                GameContent.Register();
            });

            var first = options.Scene ?? GameContent.FirstScene;
            if (!host.Invoke(() => SceneRegistry.Contains(first)))
            {
                var known = host.Invoke(() => string.Join(", ", SceneRegistry.Names.Order(StringComparer.Ordinal)));
                Console.Error.WriteLine($"avtopark: unknown scene \"{first}\" (scenes: {known})");
                return ExitCodes.BadOptions;
            }
            host.Invoke(() => SceneManager.LoadScene(first));

            if (options.Script is { } script)
            {
                Script = new ScriptRunner(script, platform);
                host.FrameEnded += Script.AfterFrame;
            }

            if (options.Headless) RunHeadless(host);
            else host.RunLoop(options.Frames);

            if (Script is { Failed: true }) exit = ExitCodes.ScriptFailed;
            Finish(host, clock);
            return exit;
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
            host?.Dispose();
            logFile?.Dispose();
        }
    }

    /// <summary>
    /// Reads and checks the designer data files before anything starts. A file the game cannot use is
    /// reported in one line, naming the file, the record and the field, and the game does not start.
    /// </summary>
    private bool TryLoadData(LogFile log, out ContentDataSet data)
    {
        try
        {
            data = options.ContentDataFolder is { } dir ? ContentData.LoadWithOverrides(dir) : ContentData.Shipped;
            return true;
        }
        catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"avtopark: {e.Message}");
            log.Write(LogLevel.Error, "Data files refused: " + e.Message);
            data = null!;
            return false;
        }
    }

    /// <summary>
    /// Reads settings.json before the window opens (it holds the window size). Its complaints are kept
    /// and logged again inside the game, so they reach the log file and the run report.
    /// </summary>
    private (AppSettings Settings, List<string> Errors) LoadSettings(string folder)
    {
        var boot = new EngineContext();
        boot.Log.Console = options.ConsoleLog;
        using (boot.Enter())
        {
            var settings = options.InMemoryPrefs ? new AppSettings() : SettingsFile.LoadFrom(folder);
            return (settings, boot.Log.Errors.ToList());
        }
    }

    private void RunHeadless(EngineHost host)
    {
        int frames = 0;
        while (!host.Context.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            host.RunFrame(HeadlessFrameTime);
            frames++;
            // A headless run with a script ends with it, unless a frame count says how long to go on.
            if (options.Frames is null && Script is { Finished: true }) break;
        }
    }

    private void Finish(EngineHost host, Stopwatch clock)
    {
        if (options.ScreenshotPath is { } shot)
        {
            var full = Path.GetFullPath(shot);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!host.Platform.SaveScreenshot(full))
                host.Invoke(() => Debug.LogWarning($"Screenshot {full} not taken: this run draws nothing (headless)"));
        }
        Report = host.Invoke(() => RunReport.Collect(host, clock.Elapsed.TotalSeconds, Script));
        if (options.ReportPath is { } path) RunReport.Write(path, Report);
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
