namespace Avtopark.Engine;

/// <summary>Where one UI element lands on screen this frame, as the draw walk hands it to its graphics.</summary>
internal readonly struct UIElementDraw(Rect screenRect, float rotation, float scale, float alpha)
{
    /// <summary>The unrotated rectangle in screen pixels, centred on the element.</summary>
    public readonly Rect ScreenRect = screenRect;

    /// <summary>Degrees counter-clockwise.</summary>
    public readonly float Rotation = rotation;

    /// <summary>Screen pixels per unit of the element's own space (the canvas scale times any local scale).</summary>
    public readonly float Scale = scale;

    /// <summary>The product of the alphas of the canvas groups above.</summary>
    public readonly float Alpha = alpha;
}
