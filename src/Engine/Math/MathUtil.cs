/*
 * Builds, combines and takes apart System.Numerics quaternions using degrees, with +Z as forward
 * and +Y as up. Euler and ToEuler share one turning order, Z then X then Y, so a change to that
 * order in one must be matched in the other. RotateTowards takes its step size from Angle, and the
 * one-argument LookRotation supplies +Y as up. Nothing is stored between calls.
 */
namespace Avtopark.Engine;

/// <summary>Rotation helpers for the left-handed, degrees-based world.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation that turns by z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);
        // In a System.Numerics product the right-hand rotation acts first, so this order turns
        // about Z, then X, then Y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler angles (each 0 to 360) of a rotation, inverse of <see cref="Euler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - x * w);
        // With this turning order the matrix element m12 is minus the sine of the X angle.
        // Rounding can push it just past 1, where Asin would give NaN, hence the clamp.
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ex = MathF.Asin(sx);
        float ey, ez;
        if (MathF.Abs(sx) < 0.99999f)
        {
            float m02 = 2f * (x * z + y * w);
            float m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + z * w);
            float m11 = 1f - 2f * (x * x + z * z);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // Near X = 90 or -90 degrees, Y and Z turn about the same line and cannot be told
            // apart. Z is set to 0 and Y takes the combined turn: Euler(90, 30, 10) reads back as
            // about (90, 20, 0).
            float m20 = 2f * (x * z - y * w);
            float m00 = 1f - 2f * (y * y + z * z);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        // A tiny negative angle would otherwise come out as almost 360; -30 gives 330, but
        // -0.00001 gives 0.
        if (a >= 359.9999f) a = 0f;
        return a;
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/> with up as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        // The cross product vanishes when up is zero or parallel to forward, so another reference
        // is chosen: world Y, or world X when forward itself is nearly vertical.
        if (x.LengthSquared() < 1e-12f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // The axes go into the rows because System.Numerics multiplies row vectors, which sends
        // local X, Y and Z onto x, y and z.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float d = Vector3.Dot(f, t);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite directions the cross product gives no axis, and any perpendicular one
        // serves for the half turn. X is tried first, then Y when f lies along X.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        // The cross product has length sin(angle) and the last part is 1 + cos(angle); their ratio
        // is tan(angle / 2), so normalizing yields the half-angle quaternion without trigonometry.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped. The cap at 1 keeps Acos in its domain.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 for gaps under about 0.16 degrees, so those go straight to the target,
        // and the division below never sees zero. With 90 degrees to go and maxDegrees 30, the
        // Slerp weight is 1/3.
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
}
