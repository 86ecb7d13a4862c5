namespace Avtopark.Engine;

/// <summary>
/// A sprite or a plain colour filling the element's rectangle: simple, nine-sliced by the sprite's border,
/// or filled only partly (progress bars, fuel gauges, radial timers). Plain colours can have rounded
/// corners, which is how the game's dark panels are drawn.
/// </summary>
public class Image : Graphic
{
    public enum Type
    {
        /// <summary>The sprite stretched over the rectangle.</summary>
        Simple,

        /// <summary>The sprite drawn nine-sliced: its border keeps its size, the middle stretches.</summary>
        Sliced,

        /// <summary>Only <see cref="fillAmount"/> of the rectangle is drawn, by <see cref="fillMethod"/>.</summary>
        Filled,
    }

    public enum FillMethod
    {
        /// <summary>From the left edge to the right.</summary>
        Horizontal,

        /// <summary>A pie clockwise from the top.</summary>
        Radial360,
    }

    private float fill = 1f;

    public Sprite? sprite;

    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>How much of a filled image is drawn, 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Mathf.Clamp01(value);
    }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Corner radius in the canvas's reference units (plain colours and simple sprites).</summary>
    public float cornerRadius;

    /// <summary>Makes the rectangle the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    internal override void Populate(UIDrawList list, in UIElementDraw element)
    {
        var c = DrawColor(element.Alpha);
        if (c.a <= 0f) return;
        bool filled = type == Type.Filled;
        if (filled && fill <= 0f) return;
        var r = element.ScreenRect;
        if (preserveAspect && sprite is { rect.width: > 0, rect.height: > 0 } s) r = FitAspect(r, (float)s.rect.width / s.rect.height);
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Quad,
            Rect = r,
            Rotation = element.Rotation,
            Color = c,
            Sprite = sprite,
            CornerRadius = cornerRadius * element.Scale,
            FillAmount = filled ? fill : 1f,
            RadialFill = filled && fillMethod == FillMethod.Radial360,
            SliceScale = type == Type.Sliced && sprite is not null ? element.Scale : 0f,
        });
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.height <= 0f) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }
}
