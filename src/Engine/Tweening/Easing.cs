/*
 * Turns a tween's linear time fraction into the fraction it applies: Evaluate clamps the input,
 * then picks a stateless formula by Ease, using Cube and Bounce as helpers.
 */
namespace Avtopark.Engine;

/// <summary>The easing curves: each maps progress 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves leave 0..1: OutBack peaks near 1.1 at t≈0.58, and InBack dips
    /// to about -0.1 at t≈0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress for <paramref name="t"/>, which is clamped to 0..1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(t * MathF.PI),
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * (t - 1f) * (t - 1f),
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBounce => Bounce(t),
            _ => t,
        };
    }

    private static float Cube(float x) => x * x * x;

    private static float Bounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1/d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        // Recentring t puts this arc's low point at 0.984375; at t = 1 the offset is 0.125/d,
        // adding 0.015625 to end on 1.
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
