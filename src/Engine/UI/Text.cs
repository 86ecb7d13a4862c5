namespace Avtopark.Engine;

/// <summary>A text laid out in the element's rectangle, white by default; sizes are in the canvas's reference units.</summary>
public class Text : Graphic
{
    private string value = "";

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>
    /// Shows these characters, keeping the string shown when it reads the same already: a display written
    /// every frame (a speedometer, a count) makes a new string only when what it shows changes.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (!value.AsSpan().SequenceEqual(chars)) value = new string(chars);
    }

    /// <summary>Shows a number in that format (the invariant culture), making a new string only when the shown text changes.</summary>
    public void SetText<T>(T number, string? format) where T : ISpanFormattable
    {
        Span<char> chars = stackalloc char[64];
        if (number.TryFormat(chars, out int n, format, System.Globalization.CultureInfo.InvariantCulture)) SetText(chars[..n]);
        else text = number.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
    }

    public int fontSize = 32;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool bold;

    /// <summary>Shrinks (or grows) the font between the min and max sizes so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    public int resizeTextMaxSize = 72;

    /// <summary>The width the text needs at its font size, in reference units.</summary>
    public float preferredWidth => TextMeasurer.Measure(value, fontSize).X;

    public float preferredHeight => TextMeasurer.Measure(value, fontSize).Y;

    /// <summary>The font size the text is drawn at in reference units (after best fit).</summary>
    public float EffectiveFontSize(Vector2 boxSize)
    {
        if (!resizeTextForBestFit || value.Length == 0) return fontSize;
        int lo = Math.Min(resizeTextMinSize, resizeTextMaxSize), hi = Math.Max(resizeTextMinSize, resizeTextMaxSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var size = TextMeasurer.MeasureStyled(value, mid, bold);
            if (size.X <= boxSize.X && size.Y <= boxSize.Y)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    internal override void Populate(UIDrawList list, in UIElementDraw element)
    {
        if (value.Length == 0) return;
        var c = DrawColor(element.Alpha);
        // An element scaled to nothing (a pop-up tweened shut) shows nothing, not its text at full size.
        if (c.a <= 0f || element.Scale <= 1e-4f) return;
        float scale = element.Scale;
        var box = element.ScreenRect.size / scale;
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text,
            Rect = element.ScreenRect,
            Rotation = element.Rotation,
            Color = c,
            Text = value,
            FontSize = EffectiveFontSize(box) * scale,
            Alignment = alignment,
            Bold = bold,
            FillAmount = 1f,
        });
    }
}
