using Raylib_cs;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// The game in a native window: reads keyboard, mouse and gamepad into the engine's input, draws the
/// cameras, the UI and overlays, and paces frames (vsync by default, or a frame-rate cap).
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly DesktopOptions options;
    private readonly DesktopInput input = new();
    private GpuResources? gpu;
    private SceneRenderer? scene;
    private UIRenderer? ui;
    private FontSet? fonts;
    private EngineContext? lastContext;
    private string? pendingScreenshot;
    private bool screenshotSaved;
    private bool captureRequested;
    private Texture2D? captured;
    private bool windowOpen;
    private bool fullscreen;
    private WindowPlacement windowed = new(0, 0, 1280, 720, false);
    private string? pendingUserShot;
    private string? notice;
    private double noticeUntil;

    /// <summary>How long the note about a saved screenshot stays on screen, seconds.</summary>
    public const double NoticeSeconds = 2.5;

    // The window library keeps one window per process; reopening it again and again can crash it.
    private static bool windowAlive;

    /// <summary>
    /// Leaves the window open when a game ends, so the next game in the same process takes it over
    /// (resized to its options) instead of opening a new one. For test runs that play several games.
    /// </summary>
    public static bool KeepWindowOpen { get; set; }

    public DesktopPlatform(DesktopOptions? options = null)
    {
        this.options = options ?? new DesktopOptions();
    }

    public DesktopOptions Options => options;

    public bool IsHeadless => false;

    public bool CloseRequested => windowOpen && Raylib.WindowShouldClose();

    public double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Meshes drawn in the last frame after culling.</summary>
    public int DrawnMeshes => scene?.DrawnMeshes ?? 0;

    /// <summary>Vertices drawn in the last frame's 3D view.</summary>
    public int DrawnVertices => scene?.DrawnVertices ?? 0;

    /// <summary>Triangles drawn in the last frame's 3D view.</summary>
    public int DrawnTriangles => scene?.DrawnTriangles ?? 0;

    /// <summary>Size of the last frame's 3D picture before it was scaled to the window (the quality level's render scale).</summary>
    public (int width, int height) PictureSize => scene?.PictureSize ?? (0, 0);

    /// <summary>Told of every camera and mesh the 3D pass draws (the replay benchmark records a ride with it).</summary>
    public IDrawRecorder? DrawRecorder
    {
        get => recorder;
        set
        {
            recorder = value;
            if (scene is not null) scene.Recorder = value;
        }
    }

    private IDrawRecorder? recorder;

    /// <summary>Samples per pixel of the last frame's 3D picture: 0 without anti-aliasing.</summary>
    public int PictureSamples => scene?.Samples ?? 0;

    /// <summary>Whether the last frame's 3D picture went through the edge smoothing pass.</summary>
    public bool PictureSmoothed => scene?.Smoothed ?? false;

    /// <summary>Drawn after the UI, above everything (debug read-outs, the harness's own panels).</summary>
    public UIDrawList Overlay { get; } = new();

    /// <summary>The TrueType face the UI is drawn with, or null for the built-in font.</summary>
    public string? FontPath => fonts?.FacePath;

    public void Attach(EngineContext context)
    {
        // Without a display the window library fails deep inside its start-up and takes the process down.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display to open the game window on");
        int width = options.Width, height = options.Height;
        bool startFull = options.Fullscreen;
        var kept = options.PlacementFile is { } file && !options.SizeGiven ? WindowPlacement.Load(file) : null;
        if (kept is not null)
        {
            width = kept.Width;
            height = kept.Height;
            startFull = kept.Fullscreen;
        }
        // The window's multisampling can't change once it is open: it is chosen from the quality level
        // in use at start; other levels draw their 3D view off screen.
        var flags = options.AntiAliasing >= 2 ? ConfigFlags.Msaa4xHint : 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (windowAlive)
        {
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowTitle(options.Title);
        }
        else
        {
            Raylib.SetConfigFlags(flags);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(width, height, options.Title);
            windowAlive = Raylib.IsWindowReady();
        }
        windowOpen = windowAlive;
        if (!windowOpen) throw new InvalidOperationException("The game window could not be opened (is a display available?)");
        if (kept is not null) Raylib.SetWindowPosition(kept.X, kept.Y);
        RememberWindowed();
        if (startFull) ToggleFullScreen();
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.FpsLimit > 0) Raylib.SetTargetFPS(options.FpsLimit);
        gpu = new GpuResources();
        scene = new SceneRenderer(gpu, MultisampleTarget.WindowSamples()) { Recorder = recorder };
        // Inside the game's context, so a damaged face is reported in this game's log.
        using (context.Enter()) fonts = new FontSet();
        ui = new UIRenderer(gpu, fonts);
        var measuring = fonts;
        TextMeasurer.Measure = (text, size) => string.IsNullOrEmpty(text)
            ? new Vector2(0, size * TextMeasurer.LineHeight)
            : measuring.Measure(text, size);
        TextMeasurer.MeasureBold = (text, size) => string.IsNullOrEmpty(text)
            ? new Vector2(0, size * TextMeasurer.LineHeight)
            : measuring.Measure(text, size, isBold: true);
        context.ScreenWidth = Raylib.GetScreenWidth();
        context.ScreenHeight = Raylib.GetScreenHeight();
    }

    /// <summary>True while the window covers the whole screen (F11 or Alt+Enter switch).</summary>
    public bool IsFullScreen => fullscreen;

    /// <summary>Switches between the window and the whole screen; the window comes back at its old size and place.</summary>
    public void ToggleFullScreen()
    {
        if (!windowOpen) return;
        if (!fullscreen) RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
    }

    /// <summary>
    /// Saves the next frame, without the note, as a picture in the player's pictures folder and shows a
    /// short note where it went. Returns the path it will be saved to.
    /// </summary>
    public string TakeUserScreenshot()
    {
        pendingUserShot = PicturesFolder.NewScreenshotPath();
        return pendingUserShot;
    }

    /// <summary>The note on screen now (a saved screenshot), or null.</summary>
    public string? Notice => notice is not null && Now < noticeUntil ? notice : null;

    private void RememberWindowed()
    {
        var at = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    // The desktop's own keys, which no scene sees as game input: full screen and the screenshot.
    private void DesktopKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullScreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) TakeUserScreenshot();
    }

    public void PollInput(EngineContext context)
    {
        if (windowOpen) DesktopKeys();
        context.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        context.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        input.Poll(context.Input, context.ScreenHeight);
    }

    public void Render(EngineContext context)
    {
        if (!windowOpen) return;
        lastContext = context;
        var loading = context.LoadingMeshes;
        for (int i = 0; i < loading.Count; i++) gpu!.Preload(loading[i]);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        scene!.Render(context, w, h);
        ui!.Draw(context.GetOrAddSubsystem<UISystem>().DrawList, w, h);
        ui.Draw(Overlay, w, h);
        // Shapes and text wait in raylib's batch until the frame ends; a read-back needs them drawn first.
        if (pendingScreenshot is not null || captureRequested || pendingUserShot is not null) Rlgl.DrawRenderBatchActive();
        if (pendingScreenshot is not null)
        {
            var image = Raylib.LoadImageFromScreen();
            screenshotSaved = Raylib.ExportImage(image, pendingScreenshot);
            Raylib.UnloadImage(image);
            pendingScreenshot = null;
        }
        if (captureRequested)
        {
            captured = ReadScreen();
            captureRequested = false;
        }
        if (pendingUserShot is not null) SaveUserShot(pendingUserShot);
        DrawNotice(w, h);
        Raylib.EndDrawing();
        gpu!.EndFrame();
    }

    private void SaveUserShot(string path)
    {
        pendingUserShot = null;
        bool saved = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var image = Raylib.LoadImageFromScreen();
            saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        notice = saved ? "Screenshot saved: " + path : "Screenshot not saved: can't write to " + Path.GetDirectoryName(path);
        noticeUntil = Now + NoticeSeconds;
        if (saved) Debug.Log("Screenshot saved to " + path);
        else Debug.LogWarning(notice);
    }

    private void DrawNotice(int w, int h)
    {
        if (Notice is not { } text || fonts is null) return;
        float size = MathF.Max(16f, h / 40f);
        var font = fonts.Pick(size, false, out float drawSize);
        float spacing = fonts.Spacing(drawSize);
        var m = Raylib.MeasureTextEx(font, text, drawSize, spacing);
        float pad = size * 0.6f;
        float x = (w - m.X) / 2f, y = h - m.Y - pad * 3f;
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad * 0.6f, m.X + 2 * pad, m.Y + 1.2f * pad), 0.4f, 8, new Raylib_cs.Color(15, 17, 20, 210));
        Raylib.DrawTextEx(font, text, new Vector2(x, y), drawSize, spacing, Raylib_cs.Color.White);
    }

    /// <summary>Writes the last frame as a PNG by drawing it once more and reading it back before it is shown.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!windowOpen || lastContext is null) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        pendingScreenshot = path;
        screenshotSaved = false;
        using (lastContext.Enter()) Render(lastContext);
        return screenshotSaved && File.Exists(path);
    }

    /// <summary>The last frame as an engine texture (row 0 at the bottom), for checks of what was drawn; null without a window.</summary>
    public Texture2D? CaptureLastFrame()
    {
        if (!windowOpen || lastContext is null) return null;
        captureRequested = true;
        captured = null;
        using (lastContext.Enter()) Render(lastContext);
        return captured;
    }

    private static unsafe Texture2D ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var tex = new Texture2D(image.Width, image.Height, "frame");
            var src = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            var dst = tex.PixelsForWriting;
            // Screen rows come top first; engine textures keep row 0 at the bottom.
            for (int y = 0; y < image.Height; y++)
                src.Slice((image.Height - 1 - y) * image.Width, image.Width).CopyTo(dst.Slice(y * image.Width, image.Width));
            tex.Apply();
            return tex;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Raylib waits for vsync or the frame cap inside EndDrawing.
    public void EndFrame() { }

    public void Dispose()
    {
        input.Dispose();
        if (!windowOpen) return;
        if (options.PlacementFile is { } file)
        {
            if (!fullscreen) RememberWindowed();
            (windowed with { Fullscreen = fullscreen }).Save(file);
        }
        windowOpen = false;
        TextMeasurer.Measure = TextMeasurer.Approximate;
        TextMeasurer.MeasureBold = null;
        ui = null;
        fonts?.Dispose();
        scene?.Dispose();
        gpu?.Dispose();
        if (KeepWindowOpen) return;
        Raylib.CloseWindow();
        windowAlive = false;
    }
}
