namespace Avtopark.Engine.Tests.UI;

/// <summary>Small builders for UI hierarchies in tests: canvases and rectangles placed in reference units.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name, ui: true).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle anchored at its parent's lower-left corner, with its lower-left corner at (x, y).</summary>
    public static RectTransform Rect(string name, Component parent, float x, float y, float width, float height)
    {
        var rt = new GameObject(name, ui: true).MakeRectTransform();
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A rectangle with an image that takes hits.</summary>
    public static Image Panel(string name, Component parent, float x, float y, float width, float height)
        => Rect(name, parent, x, y, width, height).gameObject.AddComponent<Image>();

    public static Button Button(string name, Component parent, float x, float y, float width = 200, float height = 100)
    {
        var image = Panel(name, parent, x, y, width, height);
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>The screen point of a reference-unit position on a 1920x1080 canvas shown on the host's screen.</summary>
    public static Vector2 Screen(HeadlessHost host, float x, float y)
    {
        float s = host.Headless.Width / 1920f;
        return new Vector2(x * s, y * s);
    }
}
