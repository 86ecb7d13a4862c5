using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Bench.Pursuit;

/// <summary>
/// The yardstick of the pursuit's physics step: the game's physics world as it stands at one moment, copied
/// into a world of the physics library alone. Every body comes across with its shapes (the map's buildings,
/// kerbs and road triangles, each car's body and cabin boxes), its mass, inertia, friction, pose and
/// velocities, and the world keeps the game's sub-steps and solver iterations. Each car's wheel colliders
/// become ray-cast wheels written straight against the library (a spring and damper, sideways grip, the rear
/// axle driving), so the copy's cars drive on, hit the kerbs, the walls and one another as the game's do.
/// Trigger shapes stay out: a bare world has no use for them. What the copy does not do, the engine's step
/// costs on top: syncing bodies and transforms, parking, contact and trigger reports, the game's callbacks.
/// </summary>
public sealed class BareCopy : IDisposable
{
    private const float CruiseSpeed = 15f;
    private const float DriveForce = 1800f;
    private const float Grip = 1f;

    private sealed record BodyCopy(
        Func<RigidBodyShape>[] shapes, MotionType motion, JVector position, JQuaternion orientation, JVector velocity, JVector angular,
        float mass, JSymmetricMatrix inverseInertia, float friction, float restitution, bool gravity, (float linear, float angular) damping, TimeSpan deactivation);

    private sealed record WheelCopy(int body, Vector3 mount, Vector3 up, Vector3 forward, float radius, float travel,
        float spring, float damper, float target, float sprung, bool driven);

    private readonly List<BodyCopy> bodies = new();
    private readonly List<WheelCopy> wheels = new();
    private readonly int substeps;
    private readonly (int, int) iterations;
    private readonly bool deactivation;
    private readonly JVector gravity;

    /// <summary>Static bodies and shapes copied, for the printout.</summary>
    public int staticBodies { get; }
    public int staticShapes { get; }
    public int cars { get; }

    private long activeSteps, runSteps;

    /// <summary>Moving bodies awake in an average step so far.</summary>
    public double awake => runSteps == 0 ? 0 : (double)activeSteps / runSteps;

    /// <summary>Copies the game's physics world as it is now.</summary>
    public BareCopy(PhysicsWorld game)
    {
        var source = game.LibraryWorld;
        substeps = source.SubstepCount;
        iterations = source.SolverIterations;
        deactivation = source.AllowDeactivation;
        gravity = source.Gravity;
        var index = new Dictionary<RigidBody, int>();
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody) continue;
            var shapes = body.Shapes.Where(s => game.ColliderOf(s) is not { isTrigger: true }).Select(Template).ToArray();
            if (shapes.Length == 0) continue;
            index[body] = bodies.Count;
            bodies.Add(new BodyCopy(shapes, body.MotionType, body.Position, body.Orientation, body.Velocity, body.AngularVelocity,
                body.Mass, body.InverseInertia, body.Friction, body.Restitution, body.AffectedByGravity, body.Damping, body.DeactivationTime));
            if (body.MotionType == MotionType.Static)
            {
                staticBodies++;
                staticShapes += shapes.Length;
            }
        }

        var perBody = game.Wheels.Where(w => w.isActiveAndEnabled && w.attachedRigidbody?.body is not null)
            .GroupBy(w => w.attachedRigidbody!);
        foreach (var group in perBody)
        {
            var rb = group.Key;
            var body = rb.body!.body;
            if (!index.TryGetValue(body, out int b)) continue;
            cars++;
            var inv = Quaternion.Inverse(body.Orientation);
            var centre = (Vector3)body.Position;
            float rearmost = group.Min(w => Vector3.Transform(w.transform.TransformPoint(w.center) - centre, inv).Z);
            foreach (var w in group)
            {
                var mount = Vector3.Transform(w.transform.TransformPoint(w.center) - centre, inv);
                var rot = inv * w.transform.rotation;
                var s = w.suspensionSpring;
                wheels.Add(new WheelCopy(b, mount, Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), w.radius,
                    MathF.Max(WheelCollider.MinTravel, w.suspensionDistance), s.spring, s.damper, Math.Clamp(s.targetPosition, 0f, 1f),
                    rb.mass / group.Count(), mount.Z < rearmost + 0.5f));
            }
        }
    }

    /// <summary>A maker of a fresh shape like <paramref name="s"/>: a shape belongs to one body, and each round builds its own world.</summary>
    private static Func<RigidBodyShape> Template(RigidBodyShape s) => s switch
    {
        BoxShape box => () => new BoxShape(box.Size),
        SphereShape sphere => () => new SphereShape(sphere.Radius),
        CapsuleShape capsule => () => new CapsuleShape(capsule.Radius, capsule.Length),
        TriangleShape triangle => () => new TriangleShape(triangle.Mesh, triangle.Index),
        TransformedShape moved => Moved(moved),
        _ => throw new NotSupportedException($"The bare copy cannot copy a {s.GetType().Name}"),
    };

    private static Func<RigidBodyShape> Moved(TransformedShape moved)
    {
        var inner = Template(moved.OriginalShape);
        var translation = moved.Translation;
        var transformation = moved.Transformation;
        return () => new TransformedShape(inner(), in translation, in transformation);
    }

    private World? live;

    /// <summary>
    /// Builds the copy's world from the copied state and runs its first steps untimed (they sort thousands of
    /// new shapes into the broad phase). <see cref="Step"/> then steps it one fixed step at a time.
    /// </summary>
    public void Start(float dt)
    {
        var world = new World { SubstepCount = substeps, SolverIterations = iterations, AllowDeactivation = deactivation, Gravity = gravity };
        live = world;
        // Two bodies that never move never meet: without this a map's pieces lying against one another pair up.
        var sameBody = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => !(IsStatic(a) && IsStatic(b)) && sameBody(a, b);

        var built = new RigidBody[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            var c = bodies[i];
            var body = world.CreateRigidBody();
            body.MotionType = c.motion;
            body.Position = c.position;
            body.Orientation = c.orientation;
            body.AddShapes(c.shapes.Select(make => make()).ToList(), MassInertiaUpdateMode.Preserve);
            if (c.motion == MotionType.Dynamic)
            {
                var inverse = c.inverseInertia;
                // Given as inverses, both of them: the inertia and the mass.
                body.SetMassInertia(in inverse, 1f / c.mass, true);
                body.Velocity = c.velocity;
                body.AngularVelocity = c.angular;
                body.Damping = c.damping;
                body.AffectedByGravity = c.gravity;
            }
            body.Friction = c.friction;
            body.Restitution = c.restitution;
            body.DeactivationTime = c.deactivation;
            built[i] = body;
        }
        moving = built.Where(b => b.MotionType == MotionType.Dynamic).ToArray();

        var filters = built.Select(owner => (DynamicTree.RayCastFilterPre)(proxy => proxy is not RigidBodyShape s || s.RigidBody != owner)).ToArray();
        var impulses = new List<(RigidBody body, JVector impulse, JVector at)>();
        float g = ((Vector3)gravity).Length();
        world.PreSubStep += step =>
        {
            float h = step.SubstepDt;
            foreach (var w in wheels) Wheel(world, w, built[w.body], filters[w.body], h, g, impulses);
            foreach (var (body, impulse, at) in impulses) body.ApplyImpulse(in impulse, in at, false);
            impulses.Clear();
        };
        for (int i = 0; i < 50; i++) world.Step(dt, false);
    }

    private RigidBody[] moving = [];

    /// <summary>One fixed step of the copy, in milliseconds.</summary>
    public double Step(float dt)
    {
        var world = live ?? throw new InvalidOperationException("Start the copy first");
        long started = Stopwatch.GetTimestamp();
        world.Step(dt, false);
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        foreach (var b in moving) if (b.IsActive) activeSteps++;
        runSteps++;
        return ms;
    }

    public void Dispose() => live?.Dispose();

    private static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    private static void Wheel(World world, WheelCopy w, RigidBody body, DynamicTree.RayCastFilterPre notItself, float h, float g,
        List<(RigidBody, JVector, JVector)> impulses)
    {
        // The game's drivers keep their cars going, and a car with its engine pulling is awake.
        if (!body.IsActive)
        {
            if (!w.driven) return;
            body.SetActivationState(true);
        }
        Quaternion rot = body.Orientation;
        Vector3 centre = body.Position;
        var up = Vector3.Transform(w.up, rot);
        var forward = Vector3.Transform(w.forward, rot);
        var mount = centre + Vector3.Transform(w.mount, rot);
        JVector origin = mount;
        JVector down = -up;
        if (!world.DynamicTree.RayCast(origin, down, w.travel + w.radius, notItself, null, out _, out var hitNormal, out var lambda)) return;
        var n = Vector3.Normalize(hitNormal);
        var contact = mount - up * lambda;
        var r = contact - centre;
        var v = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, r);

        float x = w.travel - Math.Clamp(lambda - w.radius, 0f, w.travel);
        float upright = MathF.Max(0f, Vector3.Dot(up, Vector3.UnitY));
        float force = MathF.Max(0f, w.sprung * g * upright + w.spring * (x - w.target * w.travel) - w.damper * Vector3.Dot(v, up));
        impulses.Add((body, n * (force * h), contact));

        var along = forward - n * Vector3.Dot(forward, n);
        if (along.LengthSquared() < 1e-8f) return;
        along = Vector3.Normalize(along);
        var side = Vector3.Cross(n, along);
        float limit = Grip * force * h;
        float sideways = Math.Clamp(-Vector3.Dot(v, side) * EffectiveMass(body, r, side), -limit, limit);
        impulses.Add((body, side * sideways, contact));
        float drive = w.driven && Vector3.Dot(v, along) < CruiseSpeed ? DriveForce / 2f * h : 0f;
        impulses.Add((body, along * Math.Clamp(drive, -limit, limit), contact));
    }

    private static float EffectiveMass(RigidBody body, Vector3 r, Vector3 dir)
    {
        JVector rxd = Vector3.Cross(r, dir);
        ref var data = ref body.Data;
        Vector3 iw = JVector.Transform(in rxd, in data.InverseInertiaWorld);
        float inv = 1f / MathF.Max(1e-6f, body.Mass) + Vector3.Dot(dir, Vector3.Cross(iw, r));
        return inv > 1e-9f ? 1f / inv : 0f;
    }
}
