namespace Avtopark.Engine;

/// <summary>
/// A light in the world. The scene's sun is a directional light; point and spot lights (street lamps, head
/// lights) light what lies within their range. The desktop draws the sun and up to eight other lights,
/// the nearest to the camera first.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float range = 10f;

    /// <summary>Full opening angle of a spot light's cone, degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>Full angle of the fully lit inner part of the cone, degrees.</summary>
    public float innerSpotAngle = 20f;

    public LightShadows shadows = LightShadows.None;

    /// <summary>Drawn before every other lamp and always per pixel (a car's head lights), on every quality level.</summary>
    public bool important;

    /// <summary>The direction the light shines (its forward axis).</summary>
    public Vector3 direction => transform.forward;

    protected override void OnEnable() => RenderRegistry.Current.Add(this);

    protected override void OnDisable() => RenderRegistry.Current.Remove(this);
}
