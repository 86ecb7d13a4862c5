namespace Avtopark.Characters;

/// <summary>
/// The player on foot: a capsule that walks over the scenery without passing through it. It is moved by
/// sweeping spheres against the colliders rather than by the physics solver, so it never tunnels, never
/// jitters on slopes and stops dead at walls, then slides along them. It walks up slopes of up to
/// <see cref="slopeLimit"/> degrees and onto steps of up to <see cref="stepOffset"/>, steeper ground it
/// slides down, and off a ledge it falls under gravity. Movement comes from the <see cref="joystick"/>
/// (or, without one, the movement axes), relative to the camera; Shift or <see cref="runInput"/> runs.
/// A kinematic body carries its capsule, so cars meet it and trigger zones see it.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour
{
    private const int IgnoreRaycastLayer = 2;

    // Refined ground normals are trusted only near the swept contact, so a drop below a ledge doesn't pass for ground.
    private const float NormalProbeTolerance = 0.06f;

    private Vector3 planarVelocity;
    private float verticalSpeed;

    /// <summary>Speed on foot in m/s.</summary>
    public float walkSpeed = 2f;

    /// <summary>Speed when running, in m/s.</summary>
    public float runSpeed = 5.5f;

    /// <summary>How fast the character gets up to speed and stops on the ground (m/s²).</summary>
    public float acceleration = 20f;

    /// <summary>How much the character can steer while falling (m/s²).</summary>
    public float airControl = 3f;

    /// <summary>How fast the character turns to face where it walks (degrees per second).</summary>
    public float turnSpeed = 720f;

    /// <summary>Radius of the capsule in metres.</summary>
    public float radius = 0.3f;

    /// <summary>Height of the capsule from the soles to the top of the head.</summary>
    public float height = 1.8f;

    /// <summary>Highest ledge the character steps up onto (and down from) without falling.</summary>
    public float stepOffset = 0.35f;

    /// <summary>Steepest ground (degrees from level) that can be walked on.</summary>
    public float slopeLimit = 45f;

    /// <summary>Gap kept between the capsule and walls, so a sweep never starts inside them.</summary>
    public float skinWidth = 0.02f;

    /// <summary>Layers the character walks on and bumps into; its own layer is always left out.</summary>
    public int collisionMask = LayerMask.DefaultRaycastLayers;

    /// <summary>The on-screen stick; without one the movement axes (keys, gamepad) drive the character.</summary>
    public Joystick? joystick;

    /// <summary>Whose view "forward" means; the main camera when unset, the world's +Z when there is none.</summary>
    public Transform? cameraTransform;

    /// <summary>Set by a run button; Shift runs as well.</summary>
    public bool runInput;

    /// <summary>True while the capsule stands on walkable ground.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>True while the capsule slides down ground too steep to stand on.</summary>
    public bool isSliding { get; private set; }

    /// <summary>The normal of the ground below, up when in the air.</summary>
    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>How the character actually moved over the last frame, in m/s.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The horizontal speed the character is moving at (m/s).</summary>
    public float speed => new Vector2(velocity.X, velocity.Z).Length();

    public CapsuleCollider? capsule { get; private set; }

    protected override void Awake()
    {
        // The own capsule must not stop the character's sweeps; on the ray-cast-free layer the walking
        // camera's and the cars' ray casts pass through it too, while contacts and triggers still count.
        if (gameObject.layer == 0) gameObject.layer = IgnoreRaycastLayer;

        capsule = GetComponent<CapsuleCollider>() ?? gameObject.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0f, height / 2f, 0f);

        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.freezeRotation = true;
    }

    protected override void OnEnable()
    {
        planarVelocity = Vector3.Zero;
        verticalSpeed = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        var wish = WishDirection();
        bool running = runInput || Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var target = wish * (running ? runSpeed : walkSpeed);
        planarVelocity = Vector3.MoveTowards(planarVelocity, target, (isGrounded ? acceleration : airControl) * dt);
        if (wish.LengthSquared() > 1e-4f) TurnTowards(wish, dt);

        var start = transform.position;
        var moved = Slide(start, planarVelocity * dt);
        var end = SettleOnGround(start, moved, dt, true);
        transform.position = end;

        velocity = (end - start) / dt;
        if (isGrounded)
        {
            // Whatever a wall took off the motion is gone from the speed too, so there is no run-up built against it.
            var actual = new Vector3(velocity.X, 0f, velocity.Z);
            if (actual.LengthSquared() < planarVelocity.LengthSquared()) planarVelocity = actual;
        }
    }

    /// <summary>The wanted walking direction in the world, length 0 to 1.</summary>
    private Vector3 WishDirection()
    {
        float h = joystick is not null && joystick.IsAlive ? joystick.Horizontal : Input.GetAxis("Horizontal");
        float v = joystick is not null && joystick.IsAlive ? joystick.Vertical : Input.GetAxis("Vertical");
        var input = new Vector2(h, v);
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);

        var view = cameraTransform is not null && cameraTransform.IsAlive ? cameraTransform : Camera.main?.transform;
        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        if (view is not null)
        {
            var f = view.forward;
            f.Y = 0f;
            // Looking straight down, the camera's up says where forward is.
            if (f.LengthSquared() < 1e-6f) f = view.up with { Y = 0f };
            if (f.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(f);
                right = new Vector3(forward.Z, 0f, -forward.X);
            }
        }
        return right * input.X + forward * input.Y;
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        float targetYaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        float yaw = transform.eulerAngles.Y;
        transform.rotation = Quaternion.Euler(0f, Mathf.MoveTowardsAngle(yaw, targetYaw, turnSpeed * dt), 0f);
    }

    private int Mask => collisionMask & ~(1 << gameObject.layer);

    /// <summary>
    /// Moves the capsule above its step height along a horizontal motion, stopping at what it meets and
    /// sliding the rest of the motion along the wall.
    /// </summary>
    private Vector3 Slide(Vector3 position, Vector3 motion)
    {
        motion.Y = 0f;
        for (int pass = 0; pass < 3; pass++)
        {
            float distance = motion.Length();
            if (distance < 1e-6f) break;
            var direction = motion / distance;
            if (!SweepBody(position, direction, distance + skinWidth, out var hit))
            {
                position += motion;
                break;
            }
            float travel = MathF.Max(0f, hit.distance - skinWidth);
            position += direction * travel;
            var rest = direction * (distance - travel);

            var wall = new Vector3(hit.normal.X, 0f, hit.normal.Z);
            if (wall.LengthSquared() < 1e-8f) break;
            wall = Vector3.Normalize(wall);
            float into = Vector3.Dot(rest, wall);
            motion = into < 0f ? rest - wall * into : rest;
        }
        return position;
    }

    /// <summary>Sweeps a column of spheres covering the capsule from just above its step height to its top.</summary>
    private bool SweepBody(Vector3 feet, Vector3 direction, float distance, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;
        float low = stepOffset + radius + skinWidth;
        float high = MathF.Max(low, height - radius);
        int spheres = Math.Max(1, (int)MathF.Ceiling((high - low) / radius) + 1);
        for (int i = 0; i < spheres; i++)
        {
            float y = spheres == 1 ? low : low + (high - low) * i / (spheres - 1);
            if (Physics.SphereCast(feet + new Vector3(0f, y, 0f), radius, direction, out var hit, distance, Mask)
                && (!found || hit.distance < nearest.distance))
            {
                nearest = hit;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Finds the ground under the moved capsule: stands on it when it is walkable (stepping up or down by
    /// up to the step height), slides down it when it is too steep, falls when there is none, and refuses
    /// to climb ground that is too steep.
    /// </summary>
    private Vector3 SettleOnGround(Vector3 start, Vector3 position, float dt, bool mayRetry)
    {
        float gravity = Physics.gravity.Y;
        bool onSurface = isGrounded || isSliding;
        float nextVertical = onSurface ? 0f : verticalSpeed + gravity * dt;
        // On the ground the capsule follows it down steps and ramps; in the air it drops as far as it falls.
        float drop = onSurface ? stepOffset : MathF.Max(0f, -nextVertical * dt);
        var castStart = position + new Vector3(0f, radius + stepOffset, 0f);

        if (!Physics.SphereCast(castStart, radius, -Vector3.UnitY, out var hit, stepOffset + drop + skinWidth, Mask))
        {
            isGrounded = isSliding = false;
            verticalSpeed = nextVertical;
            groundNormal = Vector3.UnitY;
            position.Y += nextVertical * dt;
            return position;
        }

        float feetY = castStart.Y - hit.distance - radius;
        var normal = SurfaceNormal(hit, position, castStart.Y);
        float angle = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f));
        if (angle * (180f / MathF.PI) <= slopeLimit + 0.5f)
        {
            isGrounded = true;
            isSliding = false;
            verticalSpeed = 0f;
            groundNormal = normal;
            position.Y = feetY;
            return position;
        }

        var downhill = new Vector3(normal.X, 0f, normal.Z);
        downhill = downhill.LengthSquared() > 1e-8f ? Vector3.Normalize(downhill) : Vector3.Zero;
        if (feetY > start.Y + 0.01f)
        {
            // Walking up ground too steep to stand on: keep only the part of the step that runs across it,
            // and if even that climbs, stay put.
            if (!mayRetry) return start;
            var step = position - start;
            step.Y = 0f;
            float uphill = Vector3.Dot(step, downhill);
            if (uphill < 0f) step -= downhill * uphill;
            return SettleOnGround(start, Slide(start, step), dt, false);
        }

        // Gravity pulls the character down steep ground along its surface.
        isGrounded = false;
        isSliding = true;
        verticalSpeed = 0f;
        groundNormal = normal;
        planarVelocity += downhill * (-gravity * MathF.Sin(angle) * MathF.Cos(angle) * dt);
        position.Y = feetY;
        return position;
    }

    /// <summary>
    /// The normal of the ground under a swept contact. A sphere resting on an edge (a kerb, the crest of a
    /// ramp) reports a slant that belongs to neither face; the faces just either side of the contact
    /// tell the truth, and the capsule can stand if either of them is walkable.
    /// </summary>
    private Vector3 SurfaceNormal(RaycastHit hit, Vector3 feet, float probeHeight)
    {
        var best = hit.normal;
        var outward = new Vector3(hit.point.X - feet.X, 0f, hit.point.Z - feet.Z);
        outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) * 0.02f : Vector3.Zero;
        for (int side = -1; side <= 1; side += 2)
        {
            var origin = new Vector3(hit.point.X + outward.X * side, probeHeight, hit.point.Z + outward.Z * side);
            if (Physics.Raycast(origin, -Vector3.UnitY, out var ray, probeHeight - hit.point.Y + NormalProbeTolerance, Mask)
                && MathF.Abs(ray.point.Y - hit.point.Y) <= NormalProbeTolerance
                && ray.normal.Y > best.Y)
                best = ray.normal;
            if (outward == Vector3.Zero) break;
        }
        return best;
    }
}
