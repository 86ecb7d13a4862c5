namespace Avtopark.Engine;

/// <summary>
/// What a host needs from the machine: input, drawing and a clock. The desktop back end implements it
/// over the window; the headless platform has no window and takes injected input.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>True when there is no window and nothing is drawn.</summary>
    bool IsHeadless { get; }

    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds on a monotonic clock.</summary>
    double Now { get; }

    /// <summary>Called once when the host starts, inside its context.</summary>
    void Attach(EngineContext context);

    /// <summary>Reads this frame's input into the context's <see cref="InputState"/> and updates the screen size.</summary>
    void PollInput(EngineContext context);

    /// <summary>Draws the frame: cameras by depth, then UI canvases, then overlays.</summary>
    void Render(EngineContext context);

    /// <summary>Writes the last drawn frame as a PNG; false when nothing can be captured.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Waits as needed to keep the frame rate (vsync or a frame cap).</summary>
    void EndFrame();
}
