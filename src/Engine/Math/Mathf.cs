/*
 * Gives short names to the MathF functions and adds interpolation, wrapping, stepping, damping and
 * 2D noise. The trigonometric functions take and return radians, while DeltaAngle, LerpAngle and
 * MoveTowardsAngle work in degrees. Those three rest on Repeat, which wraps a difference into one
 * turn. The class holds no state: SmoothDamp keeps its velocity in the caller's variable, which
 * must be passed back on the next call.
 */
namespace Avtopark.Engine;

/// <summary>Float helpers in the engine's conventions (degrees, clamped interpolation).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    /// <summary>
    /// The smallest positive float, far too small to serve as a rounding tolerance; Approximately
    /// has its own.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>
    /// Unlike Math.Clamp this does not throw when min exceeds max, and NaN passes through because
    /// both comparisons fail.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Coinciding ends give 0 instead of a division by zero. Reversed ends work too:
    /// InverseLerp(20, 10, 15) is -5 / -10 = 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));
    public static float Abs(float v) => MathF.Abs(v);
    public static int Abs(int v) => Math.Abs(v);
    public static float Min(float a, float b) => MathF.Min(a, b);
    public static float Max(float a, float b) => MathF.Max(a, b);
    public static int Min(int a, int b) => Math.Min(a, b);
    public static int Max(int a, int b) => Math.Max(a, b);
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Tan(float v) => MathF.Tan(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Asin(float v) => MathF.Asin(v);
    public static float Acos(float v) => MathF.Acos(v);
    public static float Pow(float a, float b) => MathF.Pow(a, b);
    public static float Exp(float v) => MathF.Exp(v);
    public static float Log(float v) => MathF.Log(v);
    public static float Floor(float v) => MathF.Floor(v);
    public static float Ceil(float v) => MathF.Ceiling(v);
    /// <summary>
    /// Halves go to the even neighbour, so 0.5 gives 0 while 1.5 and 2.5 both give 2.
    /// </summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    /// <summary>
    /// The tolerance grows with the larger magnitude but never drops below 1e-6; around 1000 it is
    /// 0.001.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <remarks>A target that is no number leaves the value where it is; a value that is none goes straight to the target.</remarks>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        // This must come before MathF.Sign, which throws on NaN. Two equal infinities also
        // subtract to NaN, and they return the target.
        if (float.IsNaN(d)) return float.IsNaN(target) ? current : target;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.Sign(d) * maxDelta;
    }

    /// <summary>The value of t wrapped into 0..length.</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, twice the length. With length 3, t = 4 gives 3 - |4 -
        // 3| = 2, already on the way back.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed difference between two angles in degrees (-180..180).</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the difference -340 wraps to 20; from 10 to 350 it is 340, which the next
        // line turns into -20. Exactly half a turn stays +180.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The result is not wrapped: LerpAngle(350, 10, 0.5) is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        // Within reach, the target is returned exactly as given. Otherwise the step starts from
        // current and can pass 360: from 350 towards 10 with maxDelta 15 gives 365.
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(current, current + d, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends, so motion starts and stops gently; t =
        // 0.25 gives 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped approach of <paramref name="target"/>, keeping the velocity between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e to the power -x, which stays between 0 and 1 for any x
        // from 0 up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance is what caps the speed. The working target is then moved to match,
        // which is why the real one was saved in original.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or crossed the real target from either side; the value
        // then lands exactly on it instead of overshooting.
        if (original - current > 0f == output > original)
        {
            output = original;
            velocity = (output - original) / deltaTime;
        }
        return output;
    }

    /// <summary>
    /// An infinite maxSpeed makes the distance limit infinite too, so this overload is held back by
    /// smoothTime alone.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>Smooth 2D value noise in 0..1, the same for the same inputs.</summary>
    public static float PerlinNoise(float x, float y)
    {
        // Floor rather than a plain cast keeps cells correct below zero: -0.25 belongs to cell -1
        // with fraction 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        float u = Fade(xf), v = Fade(yf);
        // Each corner of the cell hashes to a slope, evaluated at the offset from that corner, and
        // the four results are blended. At whole-number coordinates the offset and weights are 0,
        // so the result is 0.5; sample at fractional steps to see variation.
        float n00 = Grad(Hash(xi, yi), xf, yf);
        float n10 = Grad(Hash(xi + 1, yi), xf - 1, yf);
        float n01 = Grad(Hash(xi, yi + 1), xf, yf - 1);
        float n11 = Grad(Hash(xi + 1, yi + 1), xf - 1, yf - 1);
        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        return Clamp01(0.5f + 0.5f * (nx0 + v * (nx1 - nx0)));
    }

    /// <summary>
    /// The slope is 0 at t = 0 and t = 1, so neighbouring cells join without a visible crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static int Hash(int x, int y)
    {
        // Overflow is meant to wrap here; the same pair of cell coordinates gives the same hash,
        // which keeps the noise repeatable.
        unchecked
        {
            int h = x * 374761393 + y * 668265263;
            h = (h ^ (h >> 13)) * 1274126177;
            return h ^ (h >> 16);
        }
    }

    /// <summary>
    /// Only the two lowest bits of the hash matter, picking one of four diagonal slopes.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
