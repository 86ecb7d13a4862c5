namespace Avtopark.Content.UI;

/// <summary>The point of the parent an element is pinned to (and the element's own point placed there).</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
