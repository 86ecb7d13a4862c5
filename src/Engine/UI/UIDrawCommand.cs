namespace Avtopark.Engine;

/// <summary>One drawing command of the UI.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;

    /// <summary>Screen rectangle in pixels (origin bottom left).</summary>
    public Rect Rect;

    /// <summary>Rotation of the quad about its centre, degrees counter-clockwise (needles, spinners).</summary>
    public float Rotation;

    public Color Color;

    /// <summary>Texture part for quads; null draws a plain colour.</summary>
    public Sprite? Sprite;

    /// <summary>Corner radius in pixels for plain quads (the rounded panels of the game's look).</summary>
    public float CornerRadius;

    /// <summary>Quad filled only partly: 0..1 of its width from the left (filled images, progress bars); 1 = whole.</summary>
    public float FillAmount;

    /// <summary>Radial fill: the quad is drawn as a pie of <see cref="FillAmount"/> clockwise from the top.</summary>
    public bool RadialFill;

    /// <summary>
    /// Above 0 the sprite is drawn nine-sliced: its <see cref="Sprite.border"/> (sprite pixels) times this
    /// scale keeps its size on screen and only the middle stretches. 0 stretches the whole sprite.
    /// </summary>
    public float SliceScale;

    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
}
