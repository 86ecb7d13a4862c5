namespace Avtopark.App.Automation;

/// <summary>
/// Wraps the real platform so a play script can press the pointer, hold keys and type as a player
/// would: after the platform reads the machine's input, the script's input is laid over it, so the
/// event system sees one pointer either way.
/// </summary>
public sealed class ScriptedInputPlatform(IPlatform inner) : IPlatform
{
    private readonly HashSet<KeyCode> keys = new();
    private Vector2? pointer;
    private bool pointerDown;
    private string text = "";

    public IPlatform Inner => inner;

    public bool IsHeadless => inner.IsHeadless;

    public bool CloseRequested => inner.CloseRequested;

    public double Now => inner.Now;

    /// <summary>Presses (or keeps pressing) the pointer at a screen position, origin bottom left.</summary>
    public void PointerDown(Vector2 position)
    {
        pointer = position;
        pointerDown = true;
    }

    /// <summary>Lets the pointer go where it is; the next frame reports the release.</summary>
    public void PointerUp() => pointerDown = false;

    public void HoldKey(KeyCode key) => keys.Add(key);

    public void ReleaseKey(KeyCode key) => keys.Remove(key);

    public void Type(string typed) => text += typed;

    public void Attach(EngineContext context) => inner.Attach(context);

    public void PollInput(EngineContext context)
    {
        inner.PollInput(context);
        var input = context.Input;
        foreach (var k in keys) input.SetKey(k, true);
        if (pointer is { } p)
        {
            input.SetMouse(p, pointerDown, false, false);
            // Once released, the real mouse takes over again from the next frame.
            if (!pointerDown) pointer = null;
        }
        if (text.Length > 0)
        {
            input.AddText(text);
            text = "";
        }
    }

    public void Render(EngineContext context) => inner.Render(context);

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void EndFrame() => inner.EndFrame();

    public void Dispose() => inner.Dispose();
}
