using Avtopark.App.Automation;
using Avtopark.Engine.Desktop;

namespace Avtopark.App;

/// <summary>The window and the sound card of a desktop run.</summary>
public static class DesktopStartup
{
    public static IPlatform CreatePlatform(RunOptions options) => new DesktopPlatform(new DesktopOptions
    {
        Width = options.Width ?? 1280,
        Height = options.Height ?? 720,
        Fullscreen = options.Fullscreen,
        VSync = options.FpsLimit == 0 && options.VSync,
        FpsLimit = options.FpsLimit,
        Title = "Avtopark",
        // The window opens where and as big as it was when the game last closed.
        PlacementFile = Path.Combine(options.DataFolder ?? DataFolder.Path, "window.json"),
        SizeGiven = options.WindowGiven,
        AntiAliasing = options.AntiAliasing,
    });

    /// <summary>
    /// Runs inside the game's context once the window is open: sound through the device, or silence when there
    /// is none, and the run report's count of what a frame draws and allocates.
    /// </summary>
    public static void AfterStart(EngineHost host)
    {
        if (host.Platform.IsHeadless) return;
        AudioSystem.Current.Backend = new RaylibAudioBackend();
        DrawingStats.Attach(host);
    }
}
