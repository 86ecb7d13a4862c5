/*
 * Adds lower-case names, direction constants and geometric helpers to Vector3 through extension
 * blocks, one for values and one for the type itself. The constants fix the axes: +X right, +Y up,
 * +Z forward. Helpers that divide by a length test for a near-zero vector first and return a plain
 * result, so degenerate input does not turn into NaN.
 */
namespace Avtopark.Engine;

/// <summary>Short names for common Vector3 values and operations.</summary>
public static class Vector3Extensions
{
    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized => v.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(v);
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;

        /// <summary>Component-wise equality within a small tolerance.</summary>
        public bool ApproximatelyEquals(Vector3 other, float tolerance = 1e-4f)
            => MathF.Abs(v.X - other.X) <= tolerance && MathF.Abs(v.Y - other.Y) <= tolerance && MathF.Abs(v.Z - other.Z) <= tolerance;

        public Vector3 WithY(float y) => new(v.X, y, v.Z);
    }

    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
        {
            var d = target - current;
            float len = d.Length();
            // Landing on the target exactly avoids overshoot, and the tiny-length test keeps the
            // division away from zero even for a negative maxDistance.
            return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            // Dividing by the squared length lets the normal have any length. A near-zero normal
            // defines no plane, so the vector comes back unchanged.
            float sq = planeNormal.LengthSquared();
            if (sq < 1e-12f) return vector;
            return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
        }

        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            // A near-zero onNormal gives no direction to project on, so the answer is zero.
            return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(vector, onNormal) / sq);
        }

        /// <summary>The unsigned angle in degrees between two directions.</summary>
        public static float AngleBetween(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can take the cosine of parallel vectors slightly past 1, where Acos returns
            // NaN; the clamp prevents that.
            return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * MathUtil.Rad2Deg;
        }

        /// <summary>The angle in degrees from one direction to another, signed by the turn about <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.AngleBetween(from, to);
            // From +Z to +X about +Y the cross product is +Y, so the result is +90; swapping the
            // directions gives -90. A zero dot product keeps the positive sign.
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
        }

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            // Comparing squares saves the root for vectors already short enough, and a zero vector
            // never reaches the division.
            float sq = vector.LengthSquared();
            return sq > maxLength * maxLength ? vector / MathF.Sqrt(sq) * maxLength : vector;
        }
    }
}
