namespace Avtopark.Engine;

/// <summary>Presses UI objects of a headless game through its event system, as a player's finger would.</summary>
public static class HeadlessHostUiExtensions
{
    /// <summary>Presses the active UI object of that name at its centre for one frame and releases it the next; false when there is none.</summary>
    public static bool Tap(this HeadlessHost host, string objectName)
    {
        var go = host.Invoke(() => UIScreen.FindActive(objectName));
        return go is not null && host.Tap(go);
    }

    /// <summary>Presses the object at its screen centre for one frame and releases it the next; false when it isn't an active UI object.</summary>
    public static bool Tap(this HeadlessHost host, GameObject go)
    {
        if (!CenterOf(host, go, out var center)) return false;
        host.PointerDown(center);
        host.Step();
        host.PointerUp();
        host.Step();
        return true;
    }

    /// <summary>Holds the pointer on the named object for the given seconds of frames, then releases it.</summary>
    public static bool Hold(this HeadlessHost host, string objectName, float seconds)
    {
        var go = host.Invoke(() => UIScreen.FindActive(objectName));
        return go is not null && host.Hold(go, seconds);
    }

    public static bool Hold(this HeadlessHost host, GameObject go, float seconds)
    {
        if (!CenterOf(host, go, out var center)) return false;
        host.PointerDown(center);
        host.RunSeconds(MathF.Max(seconds, host.FrameTime));
        host.PointerUp();
        host.Step();
        return true;
    }

    /// <summary>Presses at one point, moves the pointer to another over the given frames, and releases there.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 5)
    {
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            host.PointerDown(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    private static bool CenterOf(HeadlessHost host, GameObject go, out Vector2 center)
    {
        Vector2 c = default;
        bool ok = host.Invoke(() => UIScreen.TryGetScreenCenter(go, out c));
        center = c;
        return ok;
    }
}
