namespace Avtopark.Engine;

/// <summary>How a force given to a rigid body is applied: as a force or an impulse, scaled by mass or not.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the fixed step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration over the fixed step, whatever the mass.</summary>
    Acceleration,
}
