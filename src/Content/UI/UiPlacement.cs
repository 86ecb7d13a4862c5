namespace Avtopark.Content.UI;

/// <summary>Fluent placement of UI elements in their parent, in reference units.</summary>
public static class UiPlacement
{
    /// <summary>The anchor's point as fractions of the parent (0,0 bottom left).</summary>
    public static Vector2 Point(this UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0f, 1f),
        UiAnchor.Top => new(0.5f, 1f),
        UiAnchor.TopRight => new(1f, 1f),
        UiAnchor.Left => new(0f, 0.5f),
        UiAnchor.Center => new(0.5f, 0.5f),
        UiAnchor.Right => new(1f, 0.5f),
        UiAnchor.BottomLeft => new(0f, 0f),
        UiAnchor.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>
    /// Pins the element at an anchor of its parent with a fixed size; the offset moves it inwards
    /// (positive x right, positive y up, like the screen).
    /// </summary>
    public static T Place<T>(this T element, UiAnchor anchor, float x, float y, float width, float height) where T : Component
    {
        var rt = element.gameObject.MakeRectTransform();
        var p = anchor.Point();
        rt.anchorMin = p;
        rt.anchorMax = p;
        rt.pivot = p;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return element;
    }

    /// <summary>Centres the element in its parent with a fixed size.</summary>
    public static T Centered<T>(this T element, float width, float height) where T : Component
        => element.Place(UiAnchor.Center, 0f, 0f, width, height);

    /// <summary>Stretches the element over its parent, leaving the given margins.</summary>
    public static T Stretch<T>(this T element, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) where T : Component
    {
        var rt = element.gameObject.MakeRectTransform();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return element;
    }

    /// <summary>Stretches the element along its parent's top edge with a fixed height (title bars).</summary>
    public static T StretchTop<T>(this T element, float height, float inset = 0f, float sideMargin = 0f) where T : Component
    {
        var rt = element.gameObject.MakeRectTransform();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(-2f * sideMargin, height);
        rt.anchoredPosition = new Vector2(0f, -inset);
        return element;
    }

    /// <summary>
    /// Lays the active children of a container out from its top down, each keeping its height and
    /// spanning the width less the padding, with <paramref name="spacing"/> between them.
    /// </summary>
    public static T StackVertically<T>(this T container, float spacing = Theme.Spacing, float padding = 0f) where T : Component
    {
        float y = -padding;
        foreach (var child in container.transform.Children)
        {
            if (child is not RectTransform rt || !rt.gameObject.activeSelf) continue;
            float height = rt.rect.height;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = new Vector2(-2f * padding, height);
            rt.anchoredPosition = new Vector2(0f, y);
            y -= height + spacing;
        }
        return container;
    }

    /// <summary>Lays the active children out side by side from the left, each keeping its width, centred vertically.</summary>
    public static T StackHorizontally<T>(this T container, float spacing = Theme.Spacing, float padding = 0f) where T : Component
    {
        float x = padding;
        foreach (var child in container.transform.Children)
        {
            if (child is not RectTransform rt || !rt.gameObject.activeSelf) continue;
            var size = rt.rect.size;
            rt.anchorMin = new Vector2(0f, 0.5f);
            rt.anchorMax = new Vector2(0f, 0.5f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.sizeDelta = size;
            rt.anchoredPosition = new Vector2(x, 0f);
            x += size.X + spacing;
        }
        return container;
    }
}
