namespace Avtopark.Engine;

/// <summary>
/// Measures text for layout (best fit, caret placement). The desktop renderer replaces <see cref="Measure"/>
/// with the metrics of the font it draws with; headless runs use an approximation of a sans-serif font.
/// </summary>
public static class TextMeasurer
{
    /// <summary>Size in pixels of a text at a font size in pixels; lines split at '\n'.</summary>
    public static Func<string, float, Vector2> Measure { get; set; } = Approximate;

    /// <summary>The same for bold text, which runs wider; null measures bold as a tenth wider than <see cref="Measure"/>.</summary>
    public static Func<string, float, Vector2>? MeasureBold { get; set; }

    /// <summary>Size in pixels of a text in the regular or the bold face.</summary>
    public static Vector2 MeasureStyled(string text, float fontSize, bool bold)
    {
        if (!bold) return Measure(text, fontSize);
        if (MeasureBold is { } measureBold) return measureBold(text, fontSize);
        var regular = Measure(text, fontSize);
        return new Vector2(regular.X * 1.1f, regular.Y);
    }

    /// <summary>Average glyph widths of a sans-serif face: narrow for i/l/punctuation, wide for M/W.</summary>
    public static Vector2 Approximate(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, fontSize * LineHeight);
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += GlyphWidth(ch);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, lines * fontSize * LineHeight);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.17f;

    private static float GlyphWidth(char ch) => ch switch
    {
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.3f,
        ' ' or 'f' or 't' or 'r' or 'I' or '(' or ')' or '-' => 0.38f,
        'm' or 'w' or 'M' or 'W' => 0.9f,
        >= 'A' and <= 'Z' => 0.7f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.58f,
    };
}
