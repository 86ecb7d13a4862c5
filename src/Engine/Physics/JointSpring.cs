namespace Avtopark.Engine;

/// <summary>A spring with a damper: <see cref="spring"/> in N/m, <see cref="damper"/> in N·s/m, and the rest point as a fraction of the travel.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;

    /// <summary>Where the spring rests under the static load: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
