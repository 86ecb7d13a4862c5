namespace Avtopark.Content.Models;

/// <summary>Draws the game's small pictures (wheel, car and driver icons) into textures, smoothed by supersampling.</summary>
internal static class IconPainter
{
    /// <summary>
    /// A texture whose every pixel is the average of four samples of <paramref name="shade"/>, which gets
    /// coordinates from 0 to 1 (v upwards) and returns a colour; transparent samples thin the edge.
    /// </summary>
    public static Texture2D Paint(int width, int height, string name, Func<float, float, Color> shade)
    {
        var tex = new Texture2D(width, height, name);
        Span<float> offsets = [0.25f, 0.75f];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var oy in offsets)
                {
                    foreach (var ox in offsets)
                    {
                        var c = shade((x + ox) / width, (y + oy) / height);
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                }
                tex.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / 4f) : Color.clear);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Whether a point lies inside a polygon (even-odd rule).</summary>
    public static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Whether a point lies inside an ellipse of centre c and radii r.</summary>
    public static bool InEllipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return d.LengthSquared() <= 1f;
    }
}
