namespace Avtopark.Engine;

/// <summary>A half-line from an origin along a unit direction (pointer picks, ray casts).</summary>
public struct Ray
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Normalise(direction);
    }

    public Vector3 origin;

    /// <summary>Always unit length (or zero when set to zero).</summary>
    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Normalise(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    private static Vector3 Normalise(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
