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

    /// <summary>The first active UI object of that name that sits under an enabled canvas, or null.</summary>
    public static GameObject? FindActive(string name)
    {
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
            if (go.name == name && TryGetScreenCenter(go, out _)) return go;
        return null;
    }
}
