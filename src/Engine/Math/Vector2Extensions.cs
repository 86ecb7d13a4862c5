/*
 * Adds lower-case names to Vector2; normalized returns zero below a length of 1e-10, where
 * dividing by the length could give NaN.
 */
namespace Avtopark.Engine;

/// <summary>Short names for common Vector2 values.</summary>
public static class Vector2Extensions
{
    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public Vector2 normalized => v.LengthSquared() < 1e-20f ? Vector2.Zero : Vector2.Normalize(v);
    }

    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }
}
