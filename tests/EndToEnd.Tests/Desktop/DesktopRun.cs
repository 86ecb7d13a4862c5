using System.Runtime.InteropServices;
using Avtopark.Engine.Desktop;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>
/// A real window under the test's display with an engine host on it. Where no window can be had (no
/// display, one that does not answer, a window that will not open) the test skips on a workstation, but
/// fails under CI (<c>CI=true</c>): there a broken window path must not pass as "skipped".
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
        if (OperatingSystem.IsLinux()) CheckDisplay(Environment.GetEnvironmentVariable("DISPLAY"), ci);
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

    /// <summary>
    /// Makes sure <paramref name="display"/> names an X server that answers before the window library is
    /// given it: the library ends the whole test process on a display that is not there (a stale DISPLAY, a
    /// virtual screen that has gone), which would take every test after it down too.
    /// </summary>
    public static void CheckDisplay(string? display, string? ciVariable)
    {
        if (string.IsNullOrEmpty(display))
            throw NoWindow("No display: run the desktop tests under a virtual X screen (xvfb-run -a dotnet test)", ciVariable);
        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            throw NoWindow("No X library (libX11) to open a window with", ciVariable);
        }
        if (connection == 0)
            throw NoWindow($"The display {display} does not answer: no X server runs there", ciVariable);
        XCloseDisplay(connection);
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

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
