namespace Avtopark.Engine.Desktop;

/// <summary>How the game window opens: size, mode, frame pacing and title.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool Fullscreen { get; init; }

    /// <summary>Waits for the display's refresh; on by default.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Caps the frame rate at this many frames a second; 0 leaves it to vsync.</summary>
    public int FpsLimit { get; init; }

    public string Title { get; init; } = "Avtopark";

    /// <summary>
    /// Samples per pixel the window's own picture asks for (0 none, otherwise 4: the window library offers
    /// no other). Chosen from the quality level the game starts on; a level that wants another count
    /// draws its 3D view off screen.
    /// </summary>
    public int AntiAliasing { get; init; } = 4;

    /// <summary>
    /// A file that keeps the window's size, place and mode between runs: read when the window opens (unless
    /// <see cref="SizeGiven"/>), written when it closes. Null keeps nothing.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>The size or mode was asked for explicitly (the command line): the kept placement gives way.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Keeps the window out of sight (benchmarks and screenshot tests under a virtual display).</summary>
    public bool Hidden { get; init; }
}
