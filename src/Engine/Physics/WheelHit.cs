namespace Avtopark.Engine;

/// <summary>Where a wheel touches the ground and how its tyre is doing there.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>The tyre's rolling direction along the ground.</summary>
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float force;
    /// <summary>Slip ratio along the tyre: positive when it spins faster than the road, negative when it is held back.</summary>
    public float forwardSlip;
    /// <summary>Slip angle in radians: positive when the contact slides to the tyre's right.</summary>
    public float sidewaysSlip;
    public Collider? collider;
    /// <summary>How fast the ground moves under the tyre along its rolling direction, m/s (the tyre's own road speed).</summary>
    public float forwardSpeed;
    /// <summary>How fast the tyre's tread moves round the wheel, m/s: faster than <see cref="forwardSpeed"/> when it spins.</summary>
    public float wheelSpeed;
}
