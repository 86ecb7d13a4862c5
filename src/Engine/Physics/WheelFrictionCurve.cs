namespace Avtopark.Engine;

/// <summary>
/// Tyre grip against slip: grip rises from zero to <see cref="extremumValue"/> at <see cref="extremumSlip"/>,
/// then falls to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and stays there. Values are
/// fractions of the wheel's load; <see cref="stiffness"/> scales the whole curve (wet roads, ice, drift presets).
/// Forward slip is the slip ratio; sideways slip is the slip angle in radians.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>Grip (times the load) at this slip, stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float ex = MathF.Max(1e-4f, extremumSlip);
        float value;
        if (s <= ex)
        {
            // Smooth rise that reaches the peak with zero slope.
            float t = s / ex;
            value = extremumValue * t * (2f - t);
        }
        else if (s >= asymptoteSlip || asymptoteSlip <= ex) value = asymptoteValue;
        else
        {
            float t = (s - ex) / (asymptoteSlip - ex);
            t = t * t * (3f - 2f * t);
            value = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        return value * stiffness;
    }

    /// <summary>A road tyre's grip along its rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.2f, 1.1f, 0.8f, 0.75f, 1f);

    /// <summary>A road tyre's grip across its rolling direction.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.15f, 1.05f, 0.6f, 0.7f, 1f);
}
