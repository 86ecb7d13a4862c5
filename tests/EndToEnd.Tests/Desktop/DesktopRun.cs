using Avtopark.Engine.Desktop;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>
/// A real window under the test's display with an engine host on it. Where no window can be had the test
/// skips on a workstation, but fails under CI (<c>CI=true</c>): there a broken window path must not pass
/// as "skipped".
/// </summary>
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
        var ci = Environment.GetEnvironmentVariable("CI");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            throw NoWindow("No display: run the desktop tests under a virtual X screen (xvfb-run -a dotnet test)", ci);
        DesktopPlatform.KeepWindowOpen = true;
        var platform = new DesktopPlatform(new DesktopOptions { Width = width, Height = height, VSync = false, Resizable = false });
        try
        {
            return new DesktopRun(platform, new EngineHost(platform));
        }
        catch (InvalidOperationException e)
        {
            platform.Dispose();
            throw NoWindow("The game window could not be opened here: " + e.Message, ci);
        }
    }

    /// <summary>What a test throws when it cannot have its window: a skip, or under CI a failure.</summary>
    public static Exception NoWindow(string reason, string? ciVariable)
    {
        bool underCi = ciVariable is not null && (ciVariable.Equals("true", StringComparison.OrdinalIgnoreCase) || ciVariable == "1");
        return underCi
            ? new InvalidOperationException(reason + " (CI is set, so a desktop test that cannot open its window fails)")
            : new SkipException(reason);
    }

    /// <summary>Runs frames at a fixed 60 per second of game time.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(1f / 60f);
    }

    public void Dispose() => Host.Dispose();
}
