/*
 * Keeps a box as centre and half sizes and works out size and corners from them on each read.
 * Growing rebuilds both fields from two corners; a default box is a point at the origin, so
 * growing it keeps the origin inside.
 */
namespace Avtopark.Engine;

/// <summary>An axis-aligned box given by its centre and extents (half sizes).</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 center = center;
    public Vector3 extents = size * 0.5f;

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // On one axis, corners 2 and 6 give extent 2 and centre 4; swapped corners would give
        // negative extents.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>Grows the box to take in the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        // Two opposite corners suffice, because growth is per axis.
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    public readonly bool Contains(Vector3 p)
        => p.X >= center.X - extents.X && p.X <= center.X + extents.X
        && p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y
        && p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Overlap needs centre gaps within the summed extents on all three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds o)
        => MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X
        && MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y
        && MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>The box around this box after a row-vector transform (v * m).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute values stop rotated axes cancelling out; a quarter turn about Z swaps the X and
        // Y extents.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        // Doubled because the constructor halves its size.
        return new Bounds(c, e * 2f);
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
