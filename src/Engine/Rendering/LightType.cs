namespace Avtopark.Engine;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis (sun, moon).</summary>
    Directional,

    /// <summary>From a point in all directions, fading out at the range (street lamps).</summary>
    Point,

    /// <summary>A cone along the forward axis (head lights).</summary>
    Spot,
}
