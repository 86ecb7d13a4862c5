using Avtopark.Content.Models;

namespace Avtopark.Content.Scenes.Garage.Customization;

/// <summary>
/// The paint pages' colour wheel: hue runs round the circle (red on the left, through violet at the top,
/// blue, cyan on the right, green and yellow below), saturation grows from white in the middle to the
/// pure hue on the rim. The picker reads the texture back, so it stays a plain readable image.
/// </summary>
public static class ColorWheelTexture
{
    /// <summary>Pixels along each side.</summary>
    public const int Size = 256;

    public static Texture2D Create(int size = Size)
    {
        // Pixels outside the rim carry the rim's hue with no opacity: a pick just past the edge still reads a colour.
        return IconPainter.Paint(size, size, "ColorWheel", (u, v) =>
        {
            var c = ColorAt(u * 2f - 1f, v * 2f - 1f);
            float r = MathF.Sqrt((u * 2f - 1f) * (u * 2f - 1f) + (v * 2f - 1f) * (v * 2f - 1f));
            return r <= 1f ? c : c.WithAlpha(0.0001f);
        });
    }

    /// <summary>The wheel's colour at a point of the unit square centred on the wheel (x right, y up).</summary>
    public static Color ColorAt(float x, float y)
    {
        float r = MathF.Min(1f, MathF.Sqrt(x * x + y * y));
        float hue = (MathF.Atan2(y, x) + MathF.PI) / (2f * MathF.PI);
        return Color.HSVToRGB(hue - MathF.Floor(hue), r, 1f);
    }

    /// <summary>The pointer: a white ring with a dark edge, see-through in the middle.</summary>
    public static Texture2D PointerRing(int size = 64)
        => IconPainter.Paint(size, size, "ColorPointer", (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            if (r > 1f) return Color.clear;
            if (r > 0.84f) return new Color(0.05f, 0.05f, 0.06f, 0.9f);
            if (r > 0.58f) return Color.white;
            if (r > 0.46f) return new Color(0.05f, 0.05f, 0.06f, 0.9f);
            return Color.clear;
        });
}
