/*
 * Builds UI objects in code, with no prefab or layout asset behind them. A screen starts from
 * `Root` and hangs its parts below that canvas; `Rect` and `Fill` place a bare rectangle, `Image`
 * paints one, and `Label` and `Button` combine these steps. Nothing is kept here between calls, so
 * the caller holds on to whatever it will update or destroy later.
 */
namespace Avtopark.Ads;

/// <summary>Small builders for the ad and dialog screens, laid out in the 1920x1080 reference units.</summary>
internal static class AdUi
{
    public static readonly Color Panel = new(0.06f, 0.06f, 0.08f, 0.86f);
    public static readonly Color Accent = new(1f, 0.45f, 0.08f);
    public static readonly Color Steel = new(0.27f, 0.45f, 0.62f);

    /// <summary>A root canvas that survives scene changes, drawn above the game's screens.</summary>
    public static Canvas Root(string name, int sortingOrder)
    {
        var go = new GameObject(name, ui: true);
        // No scene load removes this root, so its user has to destroy it, as `AdOverlay.End` does.
        Object.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle of the given size anchored at a point of its parent (0..1), its centre offset by <paramref name="offset"/>.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = new GameObject(name, ui: true).MakeRectTransform();
        rt.SetParent(parent.transform, false);
        // Equal anchors pin the rectangle to one point, so `sizeDelta` is its full size. Anchor
        // (1, 1), offset (-70, -60) and size 96x96 span 22 to 118 units from the parent's right
        // edge.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Fill(string name, Component parent)
    {
        var rt = new GameObject(name, ui: true).MakeRectTransform();
        rt.SetParent(parent.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors on opposite corners, zero offsets leave no margin and the rectangle
        // follows its parent's size.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, float cornerRadius = 0f)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(string name, Component parent, string text, int fontSize, TextAnchor alignment, bool bold = false)
    {
        var label = Fill(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.bold = bold;
        label.color = Color.white;
        // The text covers its whole parent, so as a raycast target it would take presses meant for
        // the button beneath.
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Color color, Action onClick)
    {
        var rt = Rect(name, parent, anchor, offset, size);
        Image(rt, color, 16f);
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(name + "Label", rt, caption, 32, TextAnchor.MiddleCenter, bold: true);
        return button;
    }
}
