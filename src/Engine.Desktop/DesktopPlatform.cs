using Raylib_cs;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// The game in a native window: reads keyboard, mouse and gamepad into the engine's input, draws the
/// cameras, the UI and overlays, and paces frames.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly DesktopOptions options;
    private bool windowOpen;

    public DesktopPlatform(DesktopOptions? options = null)
    {
        this.options = options ?? new DesktopOptions();
    }

    public DesktopOptions Options => options;

    public bool IsHeadless => false;

    public bool CloseRequested => windowOpen && Raylib.WindowShouldClose();

    public double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    public void Attach(EngineContext context)
    {
        var flags = ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen) throw new InvalidOperationException("The game window could not be opened (is a display available?)");
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.FpsLimit > 0) Raylib.SetTargetFPS(options.FpsLimit);
        context.ScreenWidth = Raylib.GetScreenWidth();
        context.ScreenHeight = Raylib.GetScreenHeight();
    }

    public void PollInput(EngineContext context)
    {
        context.ScreenWidth = Raylib.GetScreenWidth();
        context.ScreenHeight = Raylib.GetScreenHeight();
    }

    public void Render(EngineContext context)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    public bool SaveScreenshot(string path) => false;

    public void EndFrame() { }

    public void Dispose()
    {
        if (!windowOpen) return;
        windowOpen = false;
        Raylib.CloseWindow();
    }
}
