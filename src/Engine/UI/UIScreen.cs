namespace Avtopark.Engine;

/// <summary>Where UI objects are on screen, for automation (scripted taps) and for code that places things by them.</summary>
public static class UIScreen
{
    /// <summary>The screen centre (pixels, origin bottom left) of an active UI object under an enabled canvas.</summary>
    public static bool TryGetScreenCenter(GameObject? go, out Vector2 center)
    {
        center = default;
        if (go is null || !go.IsAlive || !go.activeInHierarchy || go.transform is not RectTransform rt) return false;
        var canvas = go.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.isActiveAndEnabled) return false;
        center = rt.GetScreenRect().center;
        return true;
    }

    /// <summary>
    /// The names of the UI objects a tap reaches now: active, under an enabled canvas, and taking presses
    /// (a button, toggle, slider or field, or any element that listens for a press), each name once, in
    /// the order the scenes hold them. These are the names a play script's taps and holds use.
    /// </summary>
    public static IReadOnlyList<string> TappableNames()
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
        {
            if (!TryGetScreenCenter(go, out _) || !TakesPresses(go)) continue;
            if (seen.Add(go.name)) names.Add(go.name);
        }
        return names;
    }

    private static bool TakesPresses(GameObject go)
    {
        foreach (var handler in go.GetComponents<IPointerDownHandler>())
            if (handler is Behaviour { isActiveAndEnabled: true }) return true;
        foreach (var handler in go.GetComponents<IPointerClickHandler>())
            if (handler is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The first active UI object of that name that sits under an enabled canvas, or null.</summary>
    public static GameObject? FindActive(string name)
    {
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
            if (go.name == name && TryGetScreenCenter(go, out _)) return go;
        return null;
    }
}
