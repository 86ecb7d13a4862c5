namespace Avtopark.Characters;

/// <summary>
/// The camera behind the walking driver. It orbits a point at head height: a finger dragging the
/// <see cref="dragField"/> (or whatever <see cref="lookInput"/> reports, such as the game's own look
/// field) turns it, and so does the mouse with its right button held. It never looks through walls:
/// when scenery comes between the driver and the camera it moves in at once, and once the view clears
/// it eases back out. Following is eased as well, so the view doesn't shake with every step.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    private Vector3 pivot;
    private bool placed;

    /// <summary>What the camera follows; the first walking character found when unset.</summary>
    public Transform? target;

    /// <summary>Height of the orbit's centre above the target's feet (metres).</summary>
    public float pivotHeight = 1.5f;

    /// <summary>Distance from the orbit's centre to the camera when nothing is in the way.</summary>
    public float distance = 4.5f;

    /// <summary>Closest the camera comes when a wall pushes it in.</summary>
    public float minDistance = 0.4f;

    /// <summary>Turn about the vertical axis (degrees, 0 looks along +Z).</summary>
    public float yaw;

    /// <summary>Tilt down towards the target (degrees).</summary>
    public float pitch = 15f;

    public float minPitch = -30f;
    public float maxPitch = 70f;

    /// <summary>The screen area whose drags turn the camera.</summary>
    public DragField? dragField;

    /// <summary>Another look input in screen pixels of drag per frame, added to the drag field's.</summary>
    public Func<Vector2>? lookInput;

    /// <summary>Degrees turned per pixel of drag on a 1080-pixel-high screen.</summary>
    public float dragSensitivity = 0.25f;

    /// <summary>Degrees a second the camera turns with the gamepad's right stick pushed all the way.</summary>
    public float stickDegreesPerSecond = 120f;

    private const float StickDeadZone = 0.15f;

    /// <summary>Degrees turned per unit of the "Mouse X"/"Mouse Y" axes while the right button is held.</summary>
    public float mouseSensitivity = 3f;

    /// <summary>Layers that block the view; the walking character's own layer is not among the defaults.</summary>
    public int collisionMask = LayerMask.DefaultRaycastLayers;

    /// <summary>Radius of the sphere that keeps the lens clear of walls.</summary>
    public float collisionRadius = 0.25f;

    /// <summary>Time (seconds) the orbit's centre takes to catch up with the target.</summary>
    public float followSmoothing = 0.08f;

    /// <summary>Time (seconds) the camera takes to back out again after a wall stopped blocking it.</summary>
    public float returnSmoothing = 0.3f;

    /// <summary>The distance the camera is at now, pulled in by walls.</summary>
    public float currentDistance { get; private set; }

    protected override void Start()
    {
        if (target is null && FindObjectOfType<ThirdPersonCharacter>() is { } walker) target = walker.transform;
        if (target is not null) yaw = target.eulerAngles.Y;
        currentDistance = distance;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.IsAlive) return;
        float dt = Time.deltaTime;

        var look = Vector2.Zero;
        if (dragField is not null && dragField.IsAlive) look += dragField.TouchDist;
        if (lookInput is not null) look += lookInput();
        float perPixel = dragSensitivity * 1080f / Math.Max(1, Screen.height);
        yaw += look.X * perPixel;
        pitch -= look.Y * perPixel;
        var stick = Input.gamepadLook;
        if (stick.LengthSquared() > StickDeadZone * StickDeadZone)
        {
            yaw += stick.X * stickDegreesPerSecond * dt;
            pitch -= stick.Y * stickDegreesPerSecond * dt;
        }
        if (Input.GetMouseButton(1))
        {
            yaw += Input.GetAxis("Mouse X") * mouseSensitivity;
            pitch -= Input.GetAxis("Mouse Y") * mouseSensitivity;
        }
        yaw = Mathf.Repeat(yaw, 360f);
        pitch = Math.Clamp(pitch, minPitch, maxPitch);

        var wanted = target.position + new Vector3(0f, pivotHeight, 0f);
        pivot = placed ? Vector3.Lerp(pivot, wanted, Ease(dt, followSmoothing)) : wanted;

        var rotation = Quaternion.Euler(pitch, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        float clear = distance;
        if (Physics.SphereCast(pivot, collisionRadius, back, out var hit, distance, collisionMask))
            clear = Math.Max(minDistance, hit.distance);
        // In at once so the lens never enters a wall; out gently so the view doesn't jump.
        currentDistance = !placed || clear < currentDistance ? clear : currentDistance + (clear - currentDistance) * Ease(dt, returnSmoothing);
        placed = true;

        transform.SetPositionAndRotation(pivot + back * currentDistance, rotation);
    }

    /// <summary>Moves the camera straight to its place behind the target, as after a cut.</summary>
    public void SnapToTarget() => placed = false;

    private static float Ease(float dt, float smoothing) => smoothing <= 0f ? 1f : 1f - MathF.Exp(-dt / smoothing);
}
