using Avtopark.Engine.Desktop;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>A real window under the test's display with an engine host on it; skips the test when no display can be had.</summary>
public sealed class DesktopRun : IDisposable
{
    private DesktopRun(DesktopPlatform platform, EngineHost host)
    {
        Platform = platform;
        Host = host;
    }

    public DesktopPlatform Platform { get; }
    public EngineHost Host { get; }

    public static DesktopRun Open(int width = 1280, int height = 720)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
            "No display: run the desktop tests under a virtual X screen (xvfb-run -a dotnet test)");
        DesktopPlatform.KeepWindowOpen = true;
        var platform = new DesktopPlatform(new DesktopOptions { Width = width, Height = height, VSync = false, Resizable = false });
        try
        {
            return new DesktopRun(platform, new EngineHost(platform));
        }
        catch (InvalidOperationException e)
        {
            platform.Dispose();
            throw new SkipException("The game window could not be opened here: " + e.Message);
        }
    }

    /// <summary>Runs frames at a fixed 60 per second of game time.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(1f / 60f);
    }

    public void Dispose() => Host.Dispose();
}
