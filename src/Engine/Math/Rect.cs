/*
 * Stores a corner and a size, and derives edges, corners and centre from them on each read, so
 * changing x moves xMax too.
 */
namespace Avtopark.Engine;

/// <summary>A rectangle by its lower-left corner and size (screen space: origin bottom left, y up).</summary>
public struct Rect(float x, float y, float width, float height)
{
    public float x = x, y = y, width = width, height = height;

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 position => new(x, y);

    /// <summary>
    /// Edges count as inside here but not in Overlaps: rectangles spanning 0 to 10 and 10 to 20
    /// both contain x = 10, yet do not overlap.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>
    /// The corners are not sorted; swapped ones give a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public override readonly string ToString() => $"({x:0.#}, {y:0.#}, {width:0.#}x{height:0.#})";
}
