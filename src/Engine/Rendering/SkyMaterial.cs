namespace Avtopark.Engine;

/// <summary>
/// The sky behind everything: a vertical gradient from the horizon to the zenith (and below the horizon
/// to the nadir), or a texture laid around the viewer by direction.
/// </summary>
public sealed class SkyMaterial : Material
{
    public SkyMaterial(string name = "sky") : base(name) { }

    public SkyMaterial(Color zenith, Color horizon, Color nadir, string name = "sky") : base(name)
    {
        topColor = zenith;
        horizonColor = horizon;
        bottomColor = nadir;
    }

    public Color topColor = new(0.25f, 0.48f, 0.85f);
    public Color horizonColor = new(0.75f, 0.85f, 0.95f);
    public Color bottomColor = new(0.35f, 0.36f, 0.38f);

    /// <summary>Higher keeps the horizon colour in a thinner band.</summary>
    public float exponent = 1.5f;

    /// <summary>Brightness of the whole sky (night skies run dark).</summary>
    public float exposure = 1f;

    /// <summary>The sky's colour in a world direction (what the desktop sky shader computes too).</summary>
    public Color Evaluate(Vector3 direction)
    {
        float y = direction.LengthSquared() > 0 ? Vector3.Normalize(direction).Y : 0f;
        var c = y >= 0
            ? Color.Lerp(horizonColor, topColor, MathF.Pow(y, 1f / exponent))
            : Color.Lerp(horizonColor, bottomColor, MathF.Pow(-y, 1f / exponent));
        return new Color(c.r * exposure, c.g * exposure, c.b * exposure, 1f);
    }

    public override Material Clone()
    {
        var copy = new SkyMaterial(name) { topColor = topColor, horizonColor = horizonColor, bottomColor = bottomColor, exponent = exponent, exposure = exposure };
        copy.CopyFrom(this);
        return copy;
    }
}
