using Avtopark.App;
using Avtopark.App.Automation;
using Avtopark.Bench.Replay;
using Avtopark.Engine.Desktop;

namespace Avtopark.Bench;

/// <summary>The game played by a script in a window of this process, as the pursuit and arena benches run it.</summary>
internal static class WindowedGame
{
    /// <summary>Whether there is a display to open the window on; says so on the error output when there is none.</summary>
    public static bool HasDisplay(string bench)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.Error.WriteLine(bench + ": no display; run under xvfb-run -a");
        return false;
    }

    /// <summary>A fresh profile folder under <paramref name="work"/> whose quality is <paramref name="level"/> (1 low, 2 medium, 3 high).</summary>
    public static string Profile(string work, int level)
    {
        var folder = Path.Combine(work, "avtopark");
        Directory.CreateDirectory(folder);
        var context = new EngineContext();
        using (context.Enter())
        using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
            prefs.SetInt("quality", Math.Clamp(level, 1, 3));
        return folder;
    }

    public static string LevelName(int level) => level switch { 1 => "Low", 2 => "Medium", _ => "High" };

    /// <summary>
    /// The game from the garage through <paramref name="script"/> in a 1280x720 window without vertical sync, on
    /// the profile in <paramref name="folder"/>; <paramref name="measure"/> hooks the bench into the started host,
    /// <paramref name="platform"/> sees the window's platform before the game starts.
    /// </summary>
    public static GameRunner Runner(string folder, string script, string scriptName, Action<EngineHost> measure,
        string? server = null, string? contentData = null, Action<DesktopPlatform>? platform = null)
        => new(new RunOptions
        {
            Scene = "Garage",
            Width = ReplayBench.Width,
            Height = ReplayBench.Height,
            WindowGiven = true,
            VSync = false,
            DataFolder = folder,
            ContentDataFolder = contentData,
            ConsoleLog = false,
            Server = server,
            Script = PlayScript.Parse(script, scriptName),
        }, options =>
        {
            var desktop = (DesktopPlatform)DesktopStartup.CreatePlatform(options);
            platform?.Invoke(desktop);
            return desktop;
        }, host =>
        {
            DesktopStartup.AfterStart(host);
            measure(host);
        });
}
