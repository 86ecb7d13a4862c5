namespace Avtopark.Vehicles;

// The driver's assists: ABS, traction and stability control, steering help and the drift catch.
public sealed partial class CarController
{
    public bool ABS = true;
    public float ABSThreshold = 0.35f;
    public bool ABSAct;
    public bool TCS = true;
    public float TCSThreshold = 0.5f;
    public float TCSStrength = 0.7f;
    public bool TCSAct;

    /// <summary>Road speed (m/s) below which the traction control judges a spin against this speed instead: at a standstill the tread must run 1.5 m/s ahead of the road.</summary>
    public const float TcsReferenceSpeed = 3f;
    public bool ESP = true;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public bool ESPAct;
    public bool steeringHelper = true;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public bool tractionHelper = true;
    public float tractionHelperStrength = 0.1f;
    public bool applyCounterSteering;
    public float counterSteeringFactor = 0.5f;
    /// <summary>In the drift preset, the slide angle (degrees) the car holds at most: past half of it the spin is caught.</summary>
    public float driftAngleLimit = 38f;
    /// <summary>In the drift preset with the wheel let go, the share of the yaw taken off per second.</summary>
    public float driftStraighten = 1.5f;
    /// <summary>In the drift preset with the wheel let go, degrees a second the travel swings round towards the nose.</summary>
    public float driftRealign = 12f;
    public float antiRollVertical;

    private void Assists(float dt)
    {
        ESPAct = false;
        if (!isGrounded || speed < 15f) return;
        float slip = SideSlipAngle();
        if (steeringHelper)
        {
            // Bend the velocity a little towards where the car points, and calm the yaw.
            var v = rigid.velocity;
            var fwd = transform.forward;
            var wanted = fwd * Vector3.Dot(v, fwd) + Vector3.UnitY * v.Y;
            rigid.velocity = Vector3.Lerp(v, wanted + (v - wanted) * (1f - steerHelperLinearVelStrength), 0.5f * dt * 10f * steerHelperLinearVelStrength);
            var w = rigid.angularVelocity;
            rigid.angularVelocity = new Vector3(w.X, w.Y * (1f - steerHelperAngularVelStrength * dt), w.Z);
        }
        if (tractionHelper && MathF.Abs(slip) > 0.2f)
        {
            var w = rigid.angularVelocity;
            rigid.angularVelocity = new Vector3(w.X, w.Y * (1f - tractionHelperStrength * dt * 5f), w.Z);
        }
        // A pulled hand brake asks for the slide: the stability control stands aside while it is held.
        if (ESP && MathF.Abs(slip) > ESPThreshold && handbrakeInput <= 0.1f)
        {
            ESPAct = true;
            // Brake the front wheel on the outside of the way the body turns, which turns it back, and ease
            // the engine. The slide's own direction would pick the inside wheel in a fishtail and add yaw.
            // It comes in gently past the threshold and fully at half as much slide again, so a car on the
            // edge of grip is eased back rather than stopped turning.
            bool yawingRight = Vector3.Dot(rigid.angularVelocity, transform.up) > 0f;
            float strength = ESPStrength * Math.Clamp((MathF.Abs(slip) - ESPThreshold) / (0.5f * ESPThreshold), 0f, 1f);
            foreach (var wheel in allWheelColliders)
            {
                if (!wheel.isFront) continue;
                bool outer = yawingRight ? wheel.isLeft : !wheel.isLeft;
                if (outer) wheel.wheelCollider.brakeTorque = MathF.Max(wheel.wheelCollider.brakeTorque, physics.brakeTorqueNm * strength);
                if (wheel.canPower) wheel.wheelCollider.motorTorque *= 1f - strength;
            }
            foreach (var wheel in allWheelColliders)
                if (!wheel.isFront && wheel.canPower) wheel.wheelCollider.motorTorque *= 1f - strength;
        }
    }

    /// <summary>
    /// The drift preset lets the rear go but holds the slide at an angle a player can catch: past half of
    /// <see cref="driftAngleLimit"/> the yaw that would open the slide further is taken off, harder the
    /// further the slide goes.
    /// </summary>
    private void CatchDrift(float dt)
    {
        if (appliedBehavior != BehaviorType.Drift || !isGrounded || speed < 10f) return;
        float slip = SideSlipAngle() * Mathf.Rad2Deg;
        var w = rigid.angularVelocity;
        // Wheel let go: the slide winds down instead of carrying on as a donut. The yaw is eased off and the travel
        // swung round towards the nose, a little each step, so the car comes out of it pointing where it goes.
        if (MathF.Abs(steerInput) < 0.1f)
        {
            w = new Vector3(w.X, w.Y * (1f - MathF.Min(0.5f, driftStraighten * dt)), w.Z);
            rigid.angularVelocity = w;
            var v = rigid.velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            var nose = new Vector3(transform.forward.X, 0f, transform.forward.Z);
            if (flat.LengthSquared() > 1f && nose.LengthSquared() > 1e-4f)
            {
                nose = Vector3.Normalize(nose) * (Vector3.Dot(flat, nose) >= 0f ? 1f : -1f);
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), nose), -1f, 1f));
                float turn = MathF.Min(angle, driftRealign * Mathf.Deg2Rad * dt);
                if (angle > 1e-4f)
                {
                    var swung = Vector3.Normalize(Vector3.Lerp(Vector3.Normalize(flat), nose, turn / angle)) * flat.Length();
                    rigid.velocity = new Vector3(swung.X, v.Y, swung.Z);
                }
            }
        }
        // Turning to the right (positive yaw) closes a slide to the right (positive slip); the other way opens it.
        if (slip * w.Y >= 0f) return;
        float half = driftAngleLimit * 0.5f;
        float excess = Math.Clamp((MathF.Abs(slip) - half) / half, 0f, 1.5f);
        if (excess <= 0f) return;
        rigid.angularVelocity = new Vector3(w.X, w.Y * (1f - MathF.Min(0.9f, 8f * dt * excess)), w.Z);
    }
}
