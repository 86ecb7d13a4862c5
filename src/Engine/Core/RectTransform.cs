namespace Avtopark.Engine;

/// <summary>The transform of a UI element: a rectangle placed by anchors, pivot, position and size in its parent's rectangle.</summary>
public class RectTransform : Transform
{
    /// <summary>Copies the layout values onto another rectangle (used when a hierarchy is copied).</summary>
    internal virtual void CopyLayoutTo(RectTransform other)
    {
    }
}
