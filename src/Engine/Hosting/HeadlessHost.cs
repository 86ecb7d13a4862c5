namespace Avtopark.Engine;

/// <summary>
/// A host without window or sound, stepping fixed frame times: the host of every test, of `--headless`
/// runs and of benchmarks. Input is injected: keys held, the pointer pressed and released.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(IPrefsStore? prefs = null, float frameTime = 1f / 60f, bool consoleLog = false)
        : base(new HeadlessPlatform(), prefs)
    {
        FrameTime = frameTime;
        Context.Log.Console = consoleLog;
    }

    public float FrameTime { get; set; }

    public HeadlessPlatform Headless => (HeadlessPlatform)Platform;

    public void Step() => RunFrame(FrameTime);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps frames until the condition holds (checked in this host's context) or the timeout passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        int maxFrames = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i <= maxFrames; i++)
        {
            if (Invoke(condition)) return true;
            if (i < maxFrames) Step();
        }
        return false;
    }

    public void HoldKey(KeyCode key) => Headless.SetKey(key, true);

    public void ReleaseKey(KeyCode key) => Headless.SetKey(key, false);

    /// <summary>Holds a key for the given seconds of frames, then releases it.</summary>
    public void HoldKey(KeyCode key, float seconds)
    {
        HoldKey(key);
        RunSeconds(seconds);
        ReleaseKey(key);
    }

    /// <summary>Presses the pointer at a screen position (pixels, origin bottom left) for the next frame.</summary>
    public void PointerDown(Vector2 position) => Headless.SetPointer(position, true);

    public void PointerUp() => Headless.SetPointer(Headless.Width > 0 ? CurrentPointer : Vector2.Zero, false);

    private Vector2 CurrentPointer => Context.Input.MousePosition;

    /// <summary>Presses for one frame and releases in the next, like a quick tap.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    public void Type(string text) => Headless.Type(text);
}
