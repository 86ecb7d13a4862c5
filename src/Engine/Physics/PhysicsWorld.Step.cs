using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

// The fixed step: bodies brought up to date with their transforms, the simulation, the results written back.
public sealed partial class PhysicsWorld
{
    /// <summary>Real time the last fixed step of the physics took (bodies in, the simulation, results and contacts out), in milliseconds.</summary>
    public double lastStepMilliseconds { get; private set; }

    /// <summary>Bytes the last fixed step of the physics allocated on the game thread (none, once a scene has settled).</summary>
    public long lastStepAllocatedBytes { get; private set; }

    public override void FixedStep(float dt)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Step(dt);
        lastStepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        lastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void Step(float dt)
    {
        Sync();
        world.Gravity = gravity.ToJ();
        foreach (var pb in dynamicBodies.Values) PrepareBody(pb, dt);
        foreach (var pb in dynamicBodies.Values) { pb.wheelDriven = false; pb.groundedWheels = 0; }
        foreach (var w in wheels) w.BeforeStep();
        foreach (var pb in dynamicBodies.Values) CheckParked(pb, dt);
        stepImpulseCount = 0;
        foreach (var pb in dynamicBodies.Values) pb.touched = false;
        world.Step(dt, multiThreaded);
        foreach (var pb in dynamicBodies.Values)
        {
            WriteBack(pb);
            SettleOnWheels(pb, dt);
        }
        foreach (var w in wheels) w.AfterStep(dt);
        CollectContacts();
        CollectTriggers();
        Dispatch();
    }

    private void OnPreSubStep(TimeStep step)
    {
        // Applied wheel by wheel, each wheel would see the push of those before it: the first side in the
        // list would always act first and the car would pull that way on a straight road.
        for (int i = 0; i < wheels.Count; i++) wheels[i].SubStep(step.SubstepDt);
        for (int i = 0; i < wheels.Count; i++) wheels[i].CommitImpulses();
    }

    private Vector3[] stepImpulses = new Vector3[64];
    private int stepImpulseCount;

    /// <summary>
    /// Adds up each contact's impulse over the sub-steps: a hit is usually absorbed in the first sub-step,
    /// so the last one alone would report a crash as a gentle touch.
    /// </summary>
    private void OnPostSubStep(TimeStep step)
    {
        var raw = world.RawData.Contacts;
        if (stepImpulses.Length < raw.Length) Array.Resize(ref stepImpulses, Math.Max(raw.Length, stepImpulses.Length * 2));
        if (stepImpulseCount < raw.Length)
        {
            Array.Clear(stepImpulses, stepImpulseCount, raw.Length - stepImpulseCount);
            stepImpulseCount = raw.Length;
        }
        for (int i = 0; i < raw.Length; i++)
        {
            ref var cd = ref raw[i];
            uint usage = cd.UsageMask;
            if (usage == 0) continue;
            var sum = Vector3.Zero;
            if ((usage & ContactData.MaskContact0) != 0) sum += ImpulseOf(in cd.Contact0);
            if ((usage & ContactData.MaskContact1) != 0) sum += ImpulseOf(in cd.Contact1);
            if ((usage & ContactData.MaskContact2) != 0) sum += ImpulseOf(in cd.Contact2);
            if ((usage & ContactData.MaskContact3) != 0) sum += ImpulseOf(in cd.Contact3);
            stepImpulses[i] += sum;
        }
    }

    private static Vector3 ImpulseOf(in ContactData.Contact c)
        => c.Normal.ToN() * c.Impulse + c.Tangent1.ToN() * c.TangentImpulse1 + c.Tangent2.ToN() * c.TangentImpulse2;

    /// <summary>Brings the library's bodies in line with the colliders and rigid bodies that exist now.</summary>
    internal void Sync()
    {
        if (structureDirty) Rebuild();
        // Queries come in bursts (five obstacle rays of every police car a step) with nothing moved between them.
        int changes = Transform.changeCount;
        if (changes == syncedChanges && !staticBodiesAdded) return;
        syncedChanges = changes;
        staticBodiesAdded = false;
        foreach (var pb in staticBodies.Values)
        {
            var t = pb.owner;
            // A map's hundreds of pieces never move: their transforms' versions say so without working out
            // where they are (any move of the transform or one of its parents bumps its version).
            if (t.version == pb.syncedVersion) continue;
            pb.syncedVersion = t.version;
            var p = t.position;
            var r = t.rotation;
            if (p != pb.lastPosition || r != pb.lastRotation)
            {
                if (t.lossyScale != pb.colliders[0].bodyScale)
                {
                    pb.colliders[0].bodyScale = t.lossyScale;
                    pb.RebuildShapes();
                    continue;
                }
                pb.body.Position = p.ToJ();
                pb.body.Orientation = r.ToJ();
                pb.lastPosition = p;
                pb.lastRotation = r;
            }
        }
    }

    private int syncedChanges = -1;
    private bool staticBodiesAdded;

    private void Rebuild()
    {
        structureDirty = false;
        staticBodiesAdded = true;
        foreach (var rb in rigidbodies)
        {
            if (dynamicBodies.ContainsKey(rb)) continue;
            var jb = world.CreateRigidBody();
            var pb = new PhysicsBody(this, jb, rb, rb.transform);
            jb.DeactivationTime = TimeSpan.FromSeconds(1.0);
            dynamicBodies[rb] = pb;
            rb.body = pb;
            pb.ApplySettings();
        }
        var gone = goneBodies;
        gone.Clear();
        foreach (var rb in dynamicBodies.Keys)
            if (!rigidbodies.Contains(rb)) gone.Add(rb);
        foreach (var rb in gone)
        {
            var pb = dynamicBodies[rb];
            Drop(pb);
            dynamicBodies.Remove(rb);
            if (rb.body == pb) rb.body = null;
        }

        gone.Clear();
        var lists = rebuildLists;
        foreach (var pb in dynamicBodies.Values) lists[pb] = spareColliderLists.Count > 0 ? spareColliderLists.Pop() : new List<Collider>();
        var staticWanted = rebuildStatics;
        staticWanted.Clear();
        // By creation, so that the bodies are made in the same order in every run.
        var ordered = rebuildOrder;
        ordered.Clear();
        ordered.AddRange(colliders);
        ordered.Sort(static (a, b) => a.GetInstanceID().CompareTo(b.GetInstanceID()));
        foreach (var c in ordered)
        {
            var rb = c.StaticOnly ? null : c.attachedRigidbody;
            if (rb is not null && dynamicBodies.TryGetValue(rb, out var owner)) lists[owner].Add(c);
            else staticWanted.Add(c);
        }
        ordered.Clear();

        var goneStatics = ordered;
        foreach (var (c, body) in staticBodies)
            if (!staticWanted.Contains(c) || c.body != body || c.body.shapesDirty) goneStatics.Add(c);
        foreach (var c in goneStatics)
        {
            var pb = staticBodies[c];
            Drop(pb);
            staticBodies.Remove(c);
            if (c.body == pb) c.body = null;
        }
        bool adopted = false;
        foreach (var c in staticWanted)
        {
            if (staticBodies.ContainsKey(c)) continue;
            if (stagedBodies.Remove(c, out var ready))
            {
                if (Adopt(c, ready)) { adopted = true; continue; }
                Drop(ready);
            }
            var pb = NewStaticBody(c);
            c.body = pb;
            staticBodies[c] = pb;
            pb.RebuildShapes();
        }
        if (stagedBodies.Count > 0) DropStaleStaged();

        // Bodies that were already moving have not yet looked for the staged shapes around them.
        if (adopted)
            foreach (var pb in dynamicBodies.Values)
                foreach (var shape in pb.shapes) world.DynamicTree.Update(shape);

        foreach (var (pb, list) in lists)
        {
            bool changed = pb.shapesDirty || !list.SequenceEqual(pb.colliders);
            if (changed)
            {
                pb.colliders.Clear();
                pb.colliders.AddRange(list);
                foreach (var c in list) { c.body = pb; c.bodyScale = c.transform.lossyScale; }
                pb.RebuildShapes();
            }
            if (pb.massDirty) pb.UpdateMass();
            var rb = pb.rigidbody!;
            if (rb.storedVelocity != Vector3.Zero || rb.storedAngularVelocity != Vector3.Zero)
            {
                if (!rb.isKinematic && pb.body.Velocity.ToN() == Vector3.Zero && pb.body.AngularVelocity.ToN() == Vector3.Zero)
                {
                    pb.body.Velocity = rb.storedVelocity.ToJ();
                    pb.body.AngularVelocity = rb.storedAngularVelocity.ToJ();
                }
            }
            if (rb.pendingForce != Vector3.Zero || rb.pendingTorque != Vector3.Zero)
            {
                var f = rb.pendingForce.ToJ();
                pb.body.AddForce(in f, true);
                pb.body.Torque += rb.pendingTorque.ToJ();
                rb.pendingForce = Vector3.Zero;
                rb.pendingTorque = Vector3.Zero;
            }
        }
        foreach (var pb in dynamicBodies.Values) pb.wheelCount = 0;
        foreach (var w in wheels) w.Bind();
        goneStatics.Clear();
        staticWanted.Clear();
        foreach (var list in lists.Values)
        {
            list.Clear();
            spareColliderLists.Push(list);
        }
        lists.Clear();
    }

    // A rebuild's working lists, kept for the next: a coin picked up (its collider gone) costs the
    // rebuild's changes, not new lists over every collider of the map.
    private readonly List<Rigidbody> goneBodies = new();
    private readonly List<Collider> rebuildOrder = new();
    private readonly HashSet<Collider> rebuildStatics = new();
    private readonly Dictionary<PhysicsBody, List<Collider>> rebuildLists = new();
    private readonly Stack<List<Collider>> spareColliderLists = new();

    private PhysicsBody NewStaticBody(Collider c)
    {
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        // A static body is at rest from the start, instead of counting as moving for a second.
        jb.DeactivationTime = TimeSpan.Zero;
        var pb = new PhysicsBody(this, jb, null, c.transform);
        pb.colliders.Add(c);
        c.bodyScale = c.transform.lossyScale;
        return pb;
    }

    // ---- static bodies staged while their scene loads

    private readonly Dictionary<Collider, PhysicsBody> stagedBodies = new();
    private readonly List<Collider> staleStaged = new();

    /// <summary>
    /// Enters a static collider of a scene still being built into the broad phase now, a part of the map a
    /// frame, instead of all its thousands of shapes in the frame the scene starts. The body meets nothing
    /// and no query sees it until the scene starts and the collider is enabled; a collider changed since
    /// (trigger, scale) gets a body made afresh then.
    /// </summary>
    internal void Stage(Collider c)
    {
        Unstage(c);
        var pb = NewStaticBody(c);
        pb.staged = true;
        stagedBodies[c] = pb;
        pb.RebuildShapes();
    }

    /// <summary>Takes a collider's staged body out again (its surface changed before its scene started).</summary>
    internal void Unstage(Collider c)
    {
        if (stagedBodies.Remove(c, out var pb)) Drop(pb);
    }

    private bool Adopt(Collider c, PhysicsBody pb)
    {
        bool trigger = pb.shapes.Count > 0 && triggerShapes.ContainsKey(pb.shapes[0].ShapeId);
        if (trigger != c.isTrigger || c.transform.lossyScale != c.bodyScale) return false;
        pb.staged = false;
        c.body = pb;
        staticBodies[c] = pb;
        pb.body.Friction = c.friction;
        pb.body.Restitution = c.bounciness;
        // Placed where the collider is now: moved since it was staged, the next sync moves the body.
        pb.syncedVersion = -1;
        staticBodiesAdded = true;
        return true;
    }

    /// <summary>Takes a body and its shapes out of the physics.</summary>
    private void Drop(PhysicsBody pb)
    {
        foreach (var s in pb.shapes) ForgetShape(s);
        world.Remove(pb.body);
    }

    /// <summary>Drops the staged bodies whose collider is gone, or whose scene started without them (a collider left disabled).</summary>
    private void DropStaleStaged()
    {
        staleStaged.Clear();
        foreach (var (c, _) in stagedBodies)
            if (c.destroyed || c.gameObject.sceneRef is not { activated: false }) staleStaged.Add(c);
        foreach (var c in staleStaged)
            if (stagedBodies.Remove(c, out var pb)) Drop(pb);
    }

    private void PrepareBody(PhysicsBody pb, float dt)
    {
        var rb = pb.rigidbody!;
        var t = pb.owner;
        var pos = t.position;
        var rot = t.rotation;
        if (pos != pb.lastPosition || rot != pb.lastRotation)
        {
            // Moved by game code since the last step: the body jumps there.
            pb.body.Position = (pos + Vector3.Transform(pb.com, rot)).ToJ();
            pb.body.Orientation = rot.ToJ();
            pb.lastPosition = pos;
            pb.lastRotation = rot;
            if (!rb.isKinematic) pb.body.SetActivationState(true);
            if (pb.parked) pb.Unpark();
        }
        if (rb.isKinematic)
        {
            var v = Vector3.Zero;
            var w = Vector3.Zero;
            if (rb.pendingPosition is { } target)
            {
                var current = pos + Vector3.Transform(pb.com, rot);
                var targetRot = rb.pendingRotation ?? rot;
                v = (target + Vector3.Transform(pb.com, targetRot) - current) / dt;
                rb.pendingPosition = null;
            }
            if (rb.pendingRotation is { } targetRotation)
            {
                var delta = targetRotation * Quaternion.Inverse(rot);
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                if (axis.LengthSquared() > 1e-12f && angle > 1e-6f) w = Vector3.Normalize(axis) * (angle / dt);
                rb.pendingRotation = null;
            }
            pb.body.Velocity = v.ToJ();
            pb.body.AngularVelocity = w.ToJ();
            if (v != Vector3.Zero || w != Vector3.Zero) pb.body.SetActivationState(true);
        }
        pb.preStepVelocity = pb.body.Velocity.ToN();
    }

    /// <summary>
    /// A car at rest on its wheels is never quite still to the solver (the suspension keeps nudging it), so a
    /// wheeled body that has barely moved for a second is parked: held exactly where it is until it is
    /// driven, pushed or hit.
    /// </summary>
    private static void SettleOnWheels(PhysicsBody pb, float dt)
    {
        if (pb.parked || pb.wheelCount == 0 || pb.rigidbody!.isKinematic) { pb.restTime = 0f; return; }
        bool still = pb.body.Velocity.ToN().LengthSquared() < 0.05f * 0.05f && pb.body.AngularVelocity.ToN().LengthSquared() < 0.05f * 0.05f;
        pb.restTime = still && !pb.wheelDriven && pb.groundedWheels == pb.wheelCount ? pb.restTime + dt : 0f;
        if (pb.restTime > 1f) pb.Park();
    }

    /// <summary>Forces below this (a hundredth of the weight) leave a parked body parked: the car's own small corrections at rest.</summary>
    private static float Nudge(PhysicsBody pb) => 0.01f * 9.81f * pb.rigidbody!.mass;

    private void CheckParked(PhysicsBody pb, float dt)
    {
        if (!pb.parked) return;
        var b = pb.body;
        if (!b.IsActive && !pb.wheelDriven && !pb.touched && !pb.rigidbody!.isKinematic) return;
        // What one step of gravity alone does to the held body; anything beyond that is a real push.
        var fall = b.AffectedByGravity && pb.wasActive ? gravity * dt : Vector3.Zero;
        var moved = b.Velocity.ToN() - pb.parkedVelocity - fall;
        bool disturbed = pb.wheelDriven || pb.rigidbody!.isKinematic || pb.touched
            || moved.LengthSquared() > 0.05f * 0.05f || b.AngularVelocity.ToN().LengthSquared() > 0.05f * 0.05f
            || b.Force.ToN().Length() > Nudge(pb) || b.Torque.ToN().Length() > Nudge(pb);
        if (disturbed)
        {
            pb.Unpark();
            return;
        }
        // Hold it exactly where it came to rest: start the step rising just as much as gravity pulls it down.
        int n = substeps;
        pb.parkedVelocity = b.AffectedByGravity ? -gravity * (dt / n) * (n + 1) * 0.5f : Vector3.Zero;
        b.Force = JVector.Zero;
        b.Torque = JVector.Zero;
        b.Velocity = pb.parkedVelocity.ToJ();
        b.AngularVelocity = JVector.Zero;
        if (b.Position != pb.parkedPosition) b.Position = pb.parkedPosition;
        if (b.Orientation != pb.parkedOrientation) b.Orientation = pb.parkedOrientation;
        pb.wasActive = b.IsActive;
    }

    private static void WriteBack(PhysicsBody pb)
    {
        if (!pb.body.IsActive) return;
        pb.GetOwnerPose(out var pos, out var rot);
        var t = pb.owner;
        t.SetPositionAndRotation(pos, rot);
        pb.lastPosition = t.position;
        pb.lastRotation = t.rotation;
    }
}
