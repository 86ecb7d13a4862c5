namespace Avtopark.Game.Services;

/// <summary>The game window at start; command-line options override it.</summary>
public sealed class WindowSettings
{
    /// <summary>Width in pixels (320-7680).</summary>
    public int width { get; set; } = 1280;

    /// <summary>Height in pixels (240-4320).</summary>
    public int height { get; set; } = 720;

    public bool fullscreen { get; set; }

    /// <summary>Waits for the display's refresh between frames.</summary>
    public bool vsync { get; set; } = true;
}
