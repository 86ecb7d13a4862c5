/*
 * Holds injected keys, pointer and text until the host's next poll copies them into the context's
 * input state. Keys and pointer last until changed, while text is handed over once. Drawing and
 * frame waits do nothing, so frames run as fast as they compute.
 */
namespace Avtopark.Engine;

/// <summary>No window, no drawing, no sound: a virtual screen and input injected by tests or scripts.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly HashSet<KeyCode> keys = new();
    private Vector2 pointer;
    private bool pointerDown;
    private string text = "";

    public HeadlessPlatform(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    /// <summary>
    /// RunLoop measures its frame times with this real clock, but RunFrame sets
    /// realtimeSinceStartup from the summed frame times when headless.
    /// </summary>
    public double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Simulates focus loss or minimising.</summary>
    public bool Paused { get; set; }

    public void Attach(EngineContext context)
    {
        context.ScreenWidth = Width;
        context.ScreenHeight = Height;
    }

    /// <summary>
    /// Only the state at the poll counts: a key pressed and released between two polls is never
    /// seen.
    /// </summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (down) keys.Add(key);
        else keys.Remove(key);
    }

    public void SetPointer(Vector2 position, bool down)
    {
        pointer = position;
        pointerDown = down;
    }

    public void MovePointer(Vector2 position) => pointer = position;

    public void Type(string typed) => text += typed;

    public void PollInput(EngineContext context)
    {
        context.ScreenWidth = Width;
        context.ScreenHeight = Height;
        var input = context.Input;
        // Released first, so keys that left the set since the last poll don't stay down.
        input.ReleaseAllKeys();
        foreach (var k in keys) input.SetKey(k, true);
        input.SetMouse(pointer, pointerDown, false, false);
        if (text.Length > 0)
        {
            input.AddText(text);
            text = "";
        }
        input.Paused = Paused;
    }

    public void Render(EngineContext context) { }

    public bool SaveScreenshot(string path) => false;

    public void EndFrame() { }

    public void Dispose() { }
}
