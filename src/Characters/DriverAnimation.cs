namespace Avtopark.Characters;

/// <summary>
/// Animates a <see cref="DriverRig"/> from how fast it moves: standing still it breathes and its arms hang,
/// walking swings arms and legs in opposition with a stride that follows the ground speed, and running
/// lengthens the swing, bends the elbows and leans the body forward. Speed is measured from the root's
/// movement, so any mover drives it; a mover that walks in place can set the animator's "Vertical"
/// (0 to 1, the walk amount) instead. The animator's state reads "Idle", "Walk" or "Run".
/// </summary>
public sealed class DriverAnimation : Behaviour
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string RunState = "Run";

    // Faster than this between two frames is a teleport (getting out of a car), not a sprint.
    private const float TeleportSpeed = 25f;

    private Transform? body, torso, head, leftArm, rightArm, leftForearm, rightForearm, leftLeg, rightLeg, leftShin, rightShin;
    private Animator? animator;
    private Vector3 lastPosition;
    private bool hasLastPosition;
    private Vector3 bodyRest;
    private Dictionary<Transform, Quaternion> restPoses = new();
    private float idleClock;

    /// <summary>Ground speed (m/s) at which the walk swing is full.</summary>
    public float walkSpeed = 1.6f;

    /// <summary>Ground speed (m/s) at which the run pose is full.</summary>
    public float runSpeed = 4.5f;

    /// <summary>Distance covered by one full cycle (two steps) at walking pace, in metres.</summary>
    public float strideLength = 1.4f;

    /// <summary>How quickly the pose follows a change of speed (seconds).</summary>
    public float smoothing = 0.12f;

    /// <summary>The smoothed ground speed the pose is made for (m/s).</summary>
    public float speed { get; private set; }

    /// <summary>Where in the step cycle the legs are, 0 to 1.</summary>
    public float phase { get; private set; }

    protected override void Awake()
    {
        // A copy of an animated driver must not share the original's poses.
        restPoses = new Dictionary<Transform, Quaternion>();
        // The garage's drivers name their pivots in the short form; both forms animate.
        body = Pivot(DriverRig.Body);
        torso = Pivot(DriverRig.Torso);
        head = Pivot(DriverRig.Head);
        leftArm = Pivot(DriverRig.LeftArm, "ArmL");
        rightArm = Pivot(DriverRig.RightArm, "ArmR");
        leftForearm = Pivot(DriverRig.LeftForearm);
        rightForearm = Pivot(DriverRig.RightForearm);
        leftLeg = Pivot(DriverRig.LeftLeg, "LegL");
        rightLeg = Pivot(DriverRig.RightLeg, "LegR");
        leftShin = Pivot(DriverRig.LeftShin);
        rightShin = Pivot(DriverRig.RightShin);
        animator = GetComponent<Animator>();
        bodyRest = body?.localPosition ?? Vector3.Zero;
    }

    private Transform? Pivot(string name, string? shortName = null)
    {
        var pivot = transform.FindDeep(name) ?? (shortName is null ? null : transform.FindDeep(shortName));
        if (pivot is not null) restPoses[pivot] = pivot.localRotation;
        return pivot;
    }

    protected override void OnEnable() => hasLastPosition = false;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        var position = transform.position;
        float measured = 0f;
        if (hasLastPosition)
        {
            var moved = position - lastPosition;
            measured = new Vector2(moved.X, moved.Z).Length() / dt;
            if (measured > TeleportSpeed) measured = 0f;
        }
        lastPosition = position;
        hasLastPosition = true;

        float commanded = animator is null ? 0f : Math.Clamp(MathF.Abs(animator.GetFloat("Vertical")), 0f, 1f) * walkSpeed;
        float target = MathF.Max(measured, commanded);
        speed += (target - speed) * (1f - MathF.Exp(-dt / MathF.Max(0.001f, smoothing)));
        if (speed < 0.01f) speed = 0f;

        Pose(dt);
        animator?.Play(speed < 0.2f ? IdleState : speed < (walkSpeed + runSpeed) / 2f ? WalkState : RunState);
    }

    private void Pose(float dt)
    {
        float walk = Mathf.Clamp01(speed / MathF.Max(0.01f, walkSpeed));
        float run = Mathf.InverseLerp(walkSpeed, runSpeed, speed);
        float stride = strideLength * (1f + 0.5f * run);
        phase = (phase + dt * speed / MathF.Max(0.1f, stride)) % 1f;
        // With no speed the legs settle back together instead of freezing mid-step.
        if (walk <= 0f) phase = 0f;

        float swing = MathF.Sin(phase * MathF.Tau);
        float legAmplitude = walk * (26f + 18f * run);
        float armAmplitude = walk * (20f + 30f * run);

        idleClock += dt;
        float idle = 1f - walk;
        float breath = MathF.Sin(idleClock * MathF.Tau * 0.25f);

        // A negative angle about X swings a hanging limb forward.
        Turn(leftLeg, -swing * legAmplitude);
        Turn(rightLeg, swing * legAmplitude);
        // Knees bend while the foot swings through, most on the back of the stride.
        Turn(leftShin, walk * (8f + 40f * run) * MathF.Max(0f, swing));
        Turn(rightShin, walk * (8f + 40f * run) * MathF.Max(0f, -swing));
        Turn(leftArm, swing * armAmplitude + idle * breath * 2f, idle * -4f);
        Turn(rightArm, -swing * armAmplitude + idle * breath * 2f, idle * 4f);
        Turn(leftForearm, -(6f + walk * 10f + run * 65f));
        Turn(rightForearm, -(6f + walk * 10f + run * 65f));
        Turn(torso, run * 10f + idle * breath * 1.2f);
        Turn(head, -run * 6f);

        if (body is not null)
        {
            // Lowest with the legs apart, highest as they pass: two bobs a cycle.
            float bob = walk * (0.025f + 0.04f * run) * MathF.Abs(swing);
            body.localPosition = bodyRest - new Vector3(0f, bob, 0f);
        }
    }

    /// <summary>Turns a limb from its rest pose: pitch swings it forwards and back, roll out to the side.</summary>
    private void Turn(Transform? pivot, float pitch, float roll = 0f)
    {
        if (pivot is not null) pivot.localRotation = restPoses[pivot] * Quaternion.Euler(pitch, 0f, roll);
    }
}
