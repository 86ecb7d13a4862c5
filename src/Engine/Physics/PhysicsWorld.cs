using System.Collections.Concurrent;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

/// <summary>
/// The physics of one running game. Each fixed step it brings bodies up to date with their transforms,
/// steps the simulation (wheels add their forces inside every sub-step), writes the results back to the
/// transforms, and then reports collision and trigger enter/stay/exit to the behaviours of both objects.
/// </summary>
public sealed class PhysicsWorld : EngineSubsystem
{
    private readonly World world;
    private readonly HashSet<Collider> colliders = new();
    private readonly HashSet<Rigidbody> rigidbodies = new();
    private readonly Dictionary<Rigidbody, PhysicsBody> dynamicBodies = new();
    private readonly Dictionary<Collider, PhysicsBody> staticBodies = new();
    private readonly Dictionary<ulong, ShapeOwner> shapeOwners = new();
    private readonly Dictionary<ulong, RigidBodyShape> triggerShapes = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly int[] layerCollisionMasks = new int[32];
    private readonly HashSet<long> ignoredPairs = new();
    private Dictionary<long, ContactState> contacts = new();
    private Dictionary<long, ContactState> previousContacts = new();
    private HashSet<long> triggerPairs = new();
    private HashSet<long> previousTriggerPairs = new();
    private readonly Dictionary<long, (Collider a, Collider b)> triggerPairColliders = new();
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private bool structureDirty;
    private int queryMask;
    private RigidBody? queryExclude;

    public PhysicsWorld()
    {
        world = new World { SubstepCount = 4, SolverIterations = (8, 4), AllowDeactivation = true };
        world.BroadPhaseFilter = new LayerFilter(this);
        // Two bodies that never move can never meet: a map's hundreds of static pieces lying against one
        // another would otherwise fill the broad phase with pairs the narrow phase tests every step.
        var sameBody = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => !(IsStaticShape(a) && IsStaticShape(b)) && sameBody(a, b);
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        for (int i = 0; i < 32; i++) layerCollisionMasks[i] = ~0;
        // A map's bodies are built while it loads, not in the first frame of the ride that follows.
        EngineContext.Current.Scenes.SceneLoaded += (_, _) => Sync();
        rayPre = proxy => Accepts(proxy);
        sweepPre = proxy => Accepts(proxy);
    }

    /// <summary>The physics library's world behind this one (for the benchmarks' side-by-side copy).</summary>
    internal World LibraryWorld => world;

    /// <summary>The enabled wheel colliders.</summary>
    internal IReadOnlyList<WheelCollider> Wheels => wheels;

    /// <summary>The physics of the current game.</summary>
    public static PhysicsWorld Current => EngineContext.Current.GetOrAddSubsystem<PhysicsWorld>();

    /// <summary>Physics runs after the other subsystems' fixed work.</summary>
    public override int Order => 100;

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Sub-steps per fixed step: more is stiffer and steadier, and costs more.</summary>
    public int substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Steps the simulation on the library's worker threads (for scenes with many bodies).</summary>
    public bool multiThreaded { get; set; }

    internal float StepDt => Time.fixedDeltaTime;

    /// <summary>How many simulated bodies (rigid bodies and static colliders) exist now.</summary>
    public int bodyCount => dynamicBodies.Count + staticBodies.Count;

    /// <summary>Pairs of shapes whose bounds overlap, which the collision step looks at every step.</summary>
    public int broadPhasePairCount => world.DynamicTree.HashSetInfo.Item2;

    /// <summary>How many simulated bodies are awake (moving, or about to be checked for movement).</summary>
    public int activeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var pb in dynamicBodies.Values) if (pb.body.IsActive) n++;
            foreach (var pb in staticBodies.Values) if (pb.body.IsActive) n++;
            return n;
        }
    }

    internal void Add(Collider c) { colliders.Add(c); structureDirty = true; }

    internal void Remove(Collider c) { colliders.Remove(c); structureDirty = true; }

    internal void Add(Rigidbody rb) { rigidbodies.Add(rb); structureDirty = true; }

    internal void Remove(Rigidbody rb) { rigidbodies.Remove(rb); structureDirty = true; }

    internal void Add(WheelCollider w) { if (!wheels.Contains(w)) wheels.Add(w); }

    internal void Remove(WheelCollider w) => wheels.Remove(w);

    internal void MarkDirty(Collider c)
    {
        if (c.body is not null) c.body.shapesDirty = true;
        structureDirty = true;
    }

    internal void MarkStructureDirty() => structureDirty = true;

    internal void RememberShape(RigidBodyShape s, Collider c, PhysicsBody b)
    {
        shapeOwners[s.ShapeId] = new ShapeOwner(c, b);
        if (c.isTrigger) triggerShapes[s.ShapeId] = s;
    }

    internal void ForgetShape(Shape s)
    {
        shapeOwners.Remove(s.ShapeId);
        triggerShapes.Remove(s.ShapeId);
    }

    internal Collider? ColliderOf(Shape s) => shapeOwners.TryGetValue(s.ShapeId, out var o) ? o.collider : null;

    // ---- layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            layerCollisionMasks[layer1] &= ~(1 << layer2);
            layerCollisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerCollisionMasks[layer1] |= 1 << layer2;
            layerCollisionMasks[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerCollisionMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that objects on <paramref name="layer"/> collide with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return layerCollisionMasks[layer];
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a, b);
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0 to 31");
    }

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (a.isTrigger || b.isTrigger) return false;
        int la = a.gameObject.layer, lb = b.gameObject.layer;
        if ((layerCollisionMasks[la] & (1 << lb)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    private static bool IsStaticShape(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not Shape sa || proxyB is not Shape sb) return true;
            if (!owner.shapeOwners.TryGetValue(sa.ShapeId, out var oa) || !owner.shapeOwners.TryGetValue(sb.ShapeId, out var ob)) return true;
            return owner.ShouldCollide(oa.collider, ob.collider);
        }
    }

    // ---- the step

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
        foreach (var rb in dynamicBodies.Keys.Where(r => !rigidbodies.Contains(r)).ToList())
        {
            var pb = dynamicBodies[rb];
            foreach (var s in pb.shapes) ForgetShape(s);
            world.Remove(pb.body);
            dynamicBodies.Remove(rb);
            if (rb.body == pb) rb.body = null;
        }

        var lists = new Dictionary<PhysicsBody, List<Collider>>();
        foreach (var pb in dynamicBodies.Values) lists[pb] = new List<Collider>();
        var staticWanted = new HashSet<Collider>();
        foreach (var c in colliders.OrderBy(c => c.GetInstanceID()))
        {
            var rb = c.StaticOnly ? null : c.attachedRigidbody;
            if (rb is not null && dynamicBodies.TryGetValue(rb, out var owner)) lists[owner].Add(c);
            else staticWanted.Add(c);
        }

        foreach (var c in staticBodies.Keys.Where(c => !staticWanted.Contains(c) || c.body != staticBodies[c] || c.body.shapesDirty).ToList())
        {
            var pb = staticBodies[c];
            foreach (var s in pb.shapes) ForgetShape(s);
            world.Remove(pb.body);
            staticBodies.Remove(c);
            if (c.body == pb) c.body = null;
        }
        foreach (var c in staticWanted)
        {
            if (staticBodies.ContainsKey(c)) continue;
            var jb = world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            // A static body is at rest from the start, instead of counting as moving for a second.
            jb.DeactivationTime = TimeSpan.Zero;
            var pb = new PhysicsBody(this, jb, null, c.transform);
            pb.colliders.Add(c);
            c.body = pb;
            c.bodyScale = c.transform.lossyScale;
            staticBodies[c] = pb;
            pb.RebuildShapes();
        }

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

    // ---- contacts and triggers

    private sealed class ContactState
    {
        public Collider a = null!;
        public Collider b = null!;
        public Vector3 impulseOnA;
        public readonly List<(Vector3 point, Vector3 normalOnA, float separation)> points = new();
        public Vector3 relativeVelocity;
        public bool touching;
    }

    private void CollectContacts()
    {
        (previousContacts, contacts) = (contacts, previousContacts);
        // The step before last's states are spoken for no more: kept for this step's pairs.
        foreach (var state in contacts.Values) Release(state);
        contacts.Clear();
        var raw = world.RawData.Contacts;
        for (int i = 0; i < raw.Length; i++)
        {
            ref var cd = ref raw[i];
            if (cd.UsageMask == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var o1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var o2)) continue;
            if (o1.collider == o2.collider) continue;
            bool oneIsFirst = o1.collider.GetInstanceID() < o2.collider.GetInstanceID();
            var a = oneIsFirst ? o1 : o2;
            var b = oneIsFirst ? o2 : o1;
            long key = PairKey(a.collider, b.collider);
            if (!contacts.TryGetValue(key, out var state))
            {
                state = spareStates.Count > 0 ? spareStates.Pop() : new ContactState();
                state.a = a.collider;
                state.b = b.collider;
                state.relativeVelocity = a.body.preStepVelocity - b.body.preStepVelocity;
                contacts[key] = state;
            }
            // Library normals push body 2 along +n and body 1 against it; body 1 is the first key's owner.
            bool aIsBody1 = oneIsFirst;
            var body1Pos = (cd.Body1.Data.Position).ToN();
            var body2Pos = (cd.Body2.Data.Position).ToN();
            // The impulse pushes body 2 along the normal and body 1 against it.
            var total = i < stepImpulseCount ? stepImpulses[i] : Vector3.Zero;
            state.impulseOnA += aIsBody1 ? -total : total;
            if (total.LengthSquared() > 1e-12f) state.touching = true;
            uint usage = cd.UsageMask;
            if ((usage & ContactData.MaskContact0) != 0) AddContact(state, in cd.Contact0, aIsBody1, body1Pos, body2Pos);
            if ((usage & ContactData.MaskContact1) != 0) AddContact(state, in cd.Contact1, aIsBody1, body1Pos, body2Pos);
            if ((usage & ContactData.MaskContact2) != 0) AddContact(state, in cd.Contact2, aIsBody1, body1Pos, body2Pos);
            if ((usage & ContactData.MaskContact3) != 0) AddContact(state, in cd.Contact3, aIsBody1, body1Pos, body2Pos);
        }
        foreach (var (key, state) in contacts)
        {
            if (!state.touching) { contacts.Remove(key); Release(state); continue; }
            if (state.a.body is { } ba) ba.touched = true;
            if (state.b.body is { } bb) bb.touched = true;
        }
    }

    // A step's contact states, kept for the steps after it: a contact a step costs no garbage.
    private readonly Stack<ContactState> spareStates = new();

    private void Release(ContactState state)
    {
        state.a = null!;
        state.b = null!;
        state.impulseOnA = Vector3.Zero;
        state.relativeVelocity = Vector3.Zero;
        state.points.Clear();
        state.touching = false;
        spareStates.Push(state);
    }

    private static void AddContact(ContactState state, in ContactData.Contact c, bool aIsBody1, Vector3 body1Pos, Vector3 body2Pos)
    {
        var n = c.Normal.ToN();
        var normalOnA = aIsBody1 ? n : -n;
        var p1 = body1Pos + c.RelativePosition1.ToN();
        var p2 = body2Pos + c.RelativePosition2.ToN();
        float separation = -Vector3.Dot(p1 - p2, n);
        state.points.Add(((p1 + p2) * 0.5f, normalOnA, separation));
        // Contacts the solver keeps ahead of an approach count only once the shapes touch or push.
        if (separation <= 0.005f) state.touching = true;
    }

    private void CollectTriggers()
    {
        (previousTriggerPairs, triggerPairs) = (triggerPairs, previousTriggerPairs);
        triggerPairs.Clear();
        foreach (var (id, shape) in triggerShapes)
        {
            var owner = shapeOwners[id];
            queryHits.Clear();
            var box = shape.WorldBoundingBox;
            if (owner.body.IsStatic)
            {
                // A trigger that stands still only ever meets moving bodies: a few cars' shapes are quicker
                // to look through than a map's thousands of triangles in the broad phase.
                foreach (var pb in dynamicBodies.Values)
                    foreach (var other in pb.shapes)
                        if (Overlap(in box, other.WorldBoundingBox)) queryHits.Add(other);
            }
            else world.DynamicTree.Query(queryHits, in box);
            foreach (var proxy in queryHits)
            {
                if (proxy is not RigidBodyShape other || other == shape) continue;
                if (!shapeOwners.TryGetValue(other.ShapeId, out var o2)) continue;
                if (o2.collider == owner.collider || o2.body == owner.body) continue;
                if (owner.body.IsStatic && o2.body.IsStatic) continue;
                int la = owner.collider.gameObject.layer, lb = o2.collider.gameObject.layer;
                if ((layerCollisionMasks[la] & (1 << lb)) == 0) continue;
                long key = PairKey(owner.collider, o2.collider);
                if (triggerPairs.Contains(key)) continue;
                if (!Overlaps(shape, other)) continue;
                triggerPairs.Add(key);
                triggerPairColliders[key] = (owner.collider, o2.collider);
            }
        }
    }

    private static bool Overlap(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        var oa = ra.Orientation;
        var ob = rb.Orientation;
        var pa = ra.Position;
        var pbp = rb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pbp);
    }

    private void Dispatch()
    {
        foreach (var (key, state) in contacts)
        {
            if (!Object.Alive(state.a) || !Object.Alive(state.b)) continue;
            bool isNew = !previousContacts.ContainsKey(key);
            SendCollision(state, isNew ? 0 : 1);
        }
        foreach (var (key, state) in previousContacts)
        {
            if (contacts.ContainsKey(key)) continue;
            if (!Object.Alive(state.a) || !Object.Alive(state.b)) continue;
            state.impulseOnA = Vector3.Zero;
            SendCollision(state, 2);
        }
        foreach (var key in triggerPairs)
        {
            var (a, b) = triggerPairColliders[key];
            if (!Object.Alive(a) || !Object.Alive(b)) continue;
            SendTrigger(a, b, previousTriggerPairs.Contains(key) ? 1 : 0);
        }
        foreach (var key in previousTriggerPairs)
        {
            if (triggerPairs.Contains(key)) continue;
            var (a, b) = triggerPairColliders[key];
            triggerPairColliders.Remove(key);
            if (!Object.Alive(a) || !Object.Alive(b)) continue;
            SendTrigger(a, b, 2);
        }
    }

    private static void SendCollision(ContactState s, int kind)
    {
        // Most contacts (a car against a kerb) reach no behaviour that listens for them: build no report.
        var hooks = collisionHooks[kind];
        if (!Listens(s.a, hooks) && !Listens(s.b, hooks)) return;
        var pointsA = new ContactPoint[s.points.Count];
        var pointsB = new ContactPoint[s.points.Count];
        for (int i = 0; i < s.points.Count; i++)
        {
            var (p, n, sep) = s.points[i];
            pointsA[i] = new ContactPoint { point = p, normal = n, separation = sep, thisCollider = s.a, otherCollider = s.b };
            pointsB[i] = new ContactPoint { point = p, normal = -n, separation = sep, thisCollider = s.b, otherCollider = s.a };
        }
        var forA = new Collision { collider = s.b, impulse = s.impulseOnA, relativeVelocity = -s.relativeVelocity, contacts = pointsA };
        var forB = new Collision { collider = s.a, impulse = -s.impulseOnA, relativeVelocity = s.relativeVelocity, contacts = pointsB };
        Deliver(s.a, b => Call(b, kind, forA));
        Deliver(s.b, b => Call(b, kind, forB));

        static void Call(Behaviour b, int kind, Collision c)
        {
            if (kind == 0) b.OnCollisionEnter(c);
            else if (kind == 1) b.OnCollisionStay(c);
            else b.OnCollisionExit(c);
        }
    }

    private static void SendTrigger(Collider a, Collider b, int kind)
    {
        var hooks = triggerHooks[kind];
        if (!Listens(a, hooks) && !Listens(b, hooks)) return;
        Deliver(a, x => Call(x, kind, b));
        Deliver(b, x => Call(x, kind, a));

        static void Call(Behaviour x, int kind, Collider other)
        {
            if (kind == 0) x.OnTriggerEnter(other);
            else if (kind == 1) x.OnTriggerStay(other);
            else x.OnTriggerExit(other);
        }
    }

    private static readonly string[] collisionHookNames = ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];
    private static readonly string[] triggerHookNames = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    /// <summary>
    /// Which behaviour types override one hook: one table per hook (enter, stay, exit; of collisions, of
    /// triggers), so that a pair whose behaviours hear only of a contact's start builds no report while it
    /// lasts. Shared by every game in the process, so they must take writes from several game threads at once.
    /// </summary>
    private static readonly HookTable[] collisionHooks = [.. collisionHookNames.Select(n => new HookTable(n, typeof(Collision)))];
    private static readonly HookTable[] triggerHooks = [.. triggerHookNames.Select(n => new HookTable(n, typeof(Collider)))];

    private sealed class HookTable(string name, Type parameter)
    {
        private readonly ConcurrentDictionary<Type, bool> known = new();
        private readonly Type[] parameters = [parameter];

        public bool Overrides(Type type)
        {
            if (known.TryGetValue(type, out bool yes)) return yes;
            const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            yes = type.GetMethod(name, Flags, null, parameters, null) is { } m && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
            known[type] = yes;
            return yes;
        }
    }

    /// <summary>Whether a behaviour on the collider's object, or on its rigid body's object, would hear of it.</summary>
    private static bool Listens(Collider c, HookTable hooks)
    {
        if (ObjectListens(c.gameObject, hooks)) return true;
        var rb = c.body?.rigidbody;
        return rb is not null && Object.Alive(rb) && rb.gameObject != c.gameObject && ObjectListens(rb.gameObject, hooks);
    }

    private static bool ObjectListens(GameObject go, HookTable hooks)
    {
        if (!go.activeInHierarchy) return false;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && hooks.Overrides(b.GetType())) return true;
        return false;
    }

    /// <summary>Calls the hook on the behaviours of the collider's object and, when it differs, of its rigid body's object.</summary>
    private static void Deliver(Collider c, Action<Behaviour> call)
    {
        var go = c.gameObject;
        DeliverTo(go, call);
        var rb = c.body?.rigidbody;
        if (rb is not null && Object.Alive(rb) && rb.gameObject != go) DeliverTo(rb.gameObject, call);
    }

    private static void DeliverTo(GameObject go, Action<Behaviour> call)
    {
        if (!go.activeInHierarchy) return;
        // The behaviours as they stand before the first hook runs (a hook may add or remove components), in a
        // list kept for the next delivery: a contact a step costs no garbage.
        var spare = deliveryLists ??= new Stack<List<Behaviour>>();
        var list = spare.Count > 0 ? spare.Pop() : new List<Behaviour>();
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.destroyed) list.Add(b);
        try
        {
            foreach (var b in list)
                if (Object.Alive(b) && b.awoken) Guard.Run(b, call);
        }
        finally
        {
            list.Clear();
            spare.Push(list);
        }
    }

    [ThreadStatic] private static Stack<List<Behaviour>>? deliveryLists;

    private static long PairKey(Collider a, Collider b)
    {
        long x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return (x << 32) | (uint)y;
    }

    // ---- queries

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        Collider collider;
        if (proxy is RigidBodyShape { RigidBody: { } owner } shape)
        {
            // A wheel's ray passes its own car and many triangles of one static map body: neither needs the
            // shape-by-shape table.
            if (ReferenceEquals(owner, queryExclude)) return false;
            if (owner.Tag is PhysicsBody { IsStatic: true, colliders.Count: 1 } single) collider = single.colliders[0];
            else if (shapeOwners.TryGetValue(shape.ShapeId, out var o)) collider = o.collider;
            else return false;
        }
        else return false;
        if (collider.isTrigger) return false;
        return (queryMask & (1 << collider.gameObject.layer)) != 0;
    }

    internal bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? exclude, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return false;
        var dir = (direction / len).ToJ();
        queryMask = layerMask;
        queryExclude = exclude;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), dir, rayPre, null, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, rayPre, null, out proxy, out normal, out lambda);
        queryExclude = null;
        if (!found || proxy is not Shape s || !shapeOwners.TryGetValue(s.ShapeId, out var owner)) return false;
        hit = new RaycastHit { point = origin + (direction / len) * lambda, normal = HitNormal(normal, direction / len), distance = lambda, collider = owner.collider };
        return true;
    }

    /// <summary>
    /// The surface normal of a ray hit. A ray that starts inside a body (a wheel's mount pushed into another car in a
    /// ram) hits it at once and has no surface to speak of: it faces back along the ray instead of being no number.
    /// </summary>
    private static Vector3 HitNormal(in JVector normal, Vector3 rayDirection)
    {
        var n = normal.ToN();
        float len = n.Length();
        return len > 1e-6f && float.IsFinite(len) ? n / len : -rayDirection;
    }

    internal RaycastHit[] RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var result = new List<RaycastHit>();
        RayCastAll(origin, direction, maxDistance, layerMask, result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with every hit along the ray, nearest first.</summary>
    internal void RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> result)
    {
        Sync();
        result.Clear();
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return;
        var d = direction / len;
        var jo = origin.ToJ();
        var jd = d.ToJ();
        queryHits.Clear();
        if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.Query(queryHits, in jo, in jd);
        else
        {
            // Only what lies along the cast: an unbounded ray gathers every triangle of the map in its line.
            var end = origin + d * maxDistance;
            var box = new JBoundingBox(Vector3.Min(origin, end).ToJ(), Vector3.Max(origin, end).ToJ());
            world.DynamicTree.Query(queryHits, in box);
        }
        queryMask = layerMask;
        queryExclude = null;
        result.Clear();
        foreach (var proxy in queryHits)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape s) continue;
            if (!s.RayCast(in jo, in jd, out var n, out var lambda) || lambda > maxDistance || lambda < 0f) continue;
            result.Add(new RaycastHit { point = origin + d * lambda, normal = HitNormal(n, d), distance = lambda, collider = shapeOwners[s.ShapeId].collider });
        }
        result.Sort(static (x, y) => x.distance.CompareTo(y.distance));
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, RigidBody? exclude, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || radius <= 0f) return false;
        var d = direction / len;
        var jo = origin.ToJ();
        var jd = d.ToJ();
        queryMask = layerMask;
        queryExclude = exclude;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
        bool found = world.DynamicTree.SweepCastSphere(radius, in jo, in jd, max, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda);
        queryExclude = null;
        if (!found || proxy is not Shape s || !shapeOwners.TryGetValue(s.ShapeId, out var owner)) return false;
        var n = normal.ToN();
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        if (Vector3.Dot(n, d) > 0f) n = -n;
        hit = new RaycastHit { point = pointB.ToN(), normal = n, distance = lambda, collider = owner.collider };
        return true;
    }

    internal Bounds BoundsOf(Collider c)
    {
        Sync();
        if (c.body is null) return new Bounds(c.transform.position, Vector3.Zero);
        var has = false;
        var b = new Bounds();
        foreach (var s in c.body.shapes)
        {
            if (!ReferenceEquals(ColliderOf(s), c)) continue;
            var wb = s.WorldBoundingBox;
            if (s.RigidBody is { } rbody)
            {
                var ori = rbody.Orientation;
                var pos = rbody.Position;
                s.CalculateBoundingBox(in ori, in pos, out wb);
            }
            var bb = new Bounds();
            bb.SetMinMax(wb.Min.ToN(), wb.Max.ToN());
            if (!has) { b = bb; has = true; } else b.Encapsulate(bb);
        }
        return has ? b : new Bounds(c.transform.position, Vector3.Zero);
    }

    public override void Dispose()
    {
        world.Dispose();
    }

    private readonly record struct ShapeOwner(Collider collider, PhysicsBody body);
}
