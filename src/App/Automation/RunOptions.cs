using Avtopark.Game.Services;

namespace Avtopark.App.Automation;

/// <summary>How one run of the game starts and ends, as read from the command line.</summary>
public sealed record RunOptions
{
    /// <summary>No window, no GPU, no sound: a virtual 1280x720 screen stepped at a fixed 60 frames a second of game time.</summary>
    public bool Headless { get; init; }

    /// <summary>
    /// How a headless run spends wall-clock time on its frames: by default it keeps the wall clock while
    /// it is connected to a room server and steps as fast as it can otherwise; <see cref="HeadlessPace.Realtime"/>
    /// always keeps it, <see cref="HeadlessPace.Fast"/> never does.
    /// </summary>
    public HeadlessPace Pace { get; init; } = HeadlessPace.Auto;

    /// <summary>The scene to start in; null starts with the intro.</summary>
    public string? Scene { get; init; }

    /// <summary>The player profile (its preference file in the data folder).</summary>
    public string Profile { get; init; } = "default";

    /// <summary>Quit after this many frames; null runs until the window closes, the game quits or the script ends headless.</summary>
    public int? Frames { get; init; }

    /// <summary>The steps of a play script, already read and checked.</summary>
    public PlayScript? Script { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>At exit, print the names of the objects a tap would reach (the names play scripts tap).</summary>
    public bool ListObjects { get; init; }

    /// <summary>0 paces frames by vsync; otherwise the frame cap.</summary>
    public int FpsLimit { get; init; }

    /// <summary>Window size as given on the command line; null takes the settings file's (1280x720 by default).</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>
    /// Samples per pixel of the window's own picture: the anti-aliasing of the quality level the game
    /// starts on (the player's stored choice), set when the profile is read.
    /// </summary>
    public int AntiAliasing { get; init; } = 4;

    /// <summary>Full screen when asked here or in the settings file.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window size and mode once the settings file has been read.</summary>
    public RunOptions WithWindowDefaults(AppSettings settings) => this with
    {
        WindowGiven = WindowGiven || Width is not null || Height is not null || Fullscreen,
        Width = Width ?? settings.window.width,
        Height = Height ?? settings.window.height,
        Fullscreen = Fullscreen || settings.window.fullscreen,
        VSync = settings.window.vsync,
        Server = Server ?? settings.server,
    };

    /// <summary>The size or full screen came from the command line: it wins over the window kept from the last run.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>Wait for the display's refresh between frames (settings.json's window.vsync) while no frame cap is given.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The room server of the online modes as "host:port", when given.</summary>
    public string? Server { get; init; }

    /// <summary>
    /// When nothing answers at a local server address, start the room server as a background process of
    /// this executable (so a room outlives the window) rather than inside this game.
    /// </summary>
    public bool ServerInBackground { get; init; }

    /// <summary>
    /// How many times the wall clock a headless run goes while it keeps pace (1 unless a test asks for
    /// more). Games that meet over the network keep pace with each other and with the clock the network runs on.
    /// </summary>
    public float HeadlessSpeed { get; init; } = 1f;

    /// <summary>Where profiles, the log and analytics go; null uses the player's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A folder of edited designer data files that replace the built-in ones of the same name.</summary>
    public string? ContentDataFolder { get; init; }

    /// <summary>A replay file to play (<c>--replay</c>): the game starts in its scene; headless, it plays through and quits.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A ghost file to import and race (<c>--ghost</c>).</summary>
    public string? GhostPath { get; init; }

    /// <summary>Keeps preferences in memory only (tests that must not touch a profile on disk).</summary>
    public bool InMemoryPrefs { get; init; }

    /// <summary>Echo log lines to the console.</summary>
    public bool ConsoleLog { get; init; } = true;
}
