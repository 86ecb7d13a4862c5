/*
 * Holds a colour as four plain floats and converts it to and from bytes, hex text and hue,
 * saturation and value. FromHex parses pairs of digits and hands them to FromBytes, which scales
 * by 1/255. Neither the constructor nor the operators clamp, so sums and products can leave the 0
 * to 1 range. Both equality operators go through the typed Equals, which compares with a
 * tolerance.
 */
using System.Globalization;

namespace Avtopark.Engine;

/// <summary>A colour as four floats from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color clear => new(0, 0, 0, 0);
    public static Color cyan => new(0, 1, 1);
    public static Color magenta => new(1, 0, 1);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Only the weight is clamped, so a t outside 0 to 1 returns one of the ends instead of
        // extrapolating.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>From 0-255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Leading '#' signs are optional. Fewer than six digits makes the parse throw, and alpha
        // is read only when at least eight are present: "#FF8000" gives bytes 255, 128, 0 with
        // alpha 255.
        var h = hex.TrimStart('#');
        byte P(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    /// <summary>Hue, saturation, value (each 0..1) to an opaque colour.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Hue wraps, so 1.25 equals 0.25, and is then stretched to six sectors of the colour
        // wheel. For h = 0.25, s = v = 1: h becomes 1.5, i = 1, f = 0.5, q = 0.5, giving (0.5, 1,
        // 0).
        h = Mathf.Repeat(h, 1f) * 6f;
        // The modulo is needed because Repeat can return exactly 1 through rounding, which makes h
        // 6; that must land in sector 0, not in the default case.
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        // Greys have no hue, so it is reported as 0; returning here also keeps the divisions by d
        // below away from zero.
        if (d <= 0f) { h = 0f; return; }
        // Exact comparison works because max was copied from one of the channels. The sector
        // offsets 0, 2 and 4 place red, green and blue on the six-part wheel.
        if (max == c.r) h = (c.g - c.b) / d % 6f;
        else if (max == c.g) h = (c.b - c.r) / d + 2f;
        else h = (c.r - c.g) / d + 4f;
        h /= 6f;
        // The remainder operator keeps the sign, so hues between magenta and red come out
        // negative: (1, 0, 1) gives -1, then -1/6, and becomes 5/6 here.
        if (h < 0f) h += 1f;
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled along with the other channels; follow with WithAlpha where the opacity has
    /// to stay as it was.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public readonly bool Equals(Color other)
        => MathF.Abs(r - other.r) < 1e-5f && MathF.Abs(g - other.g) < 1e-5f && MathF.Abs(b - other.b) < 1e-5f && MathF.Abs(a - other.a) < 1e-5f;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(MathF.Round(r, 4), MathF.Round(g, 4), MathF.Round(b, 4), MathF.Round(a, 4));

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
