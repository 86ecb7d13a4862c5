using System.Collections.Concurrent;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

// Contacts and triggers: what a step touched, reported to the behaviours of both objects as enter, stay and exit.
public sealed partial class PhysicsWorld
{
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
        // The two reports are this thread's, filled anew for every contact: a report is good for the hook's
        // call only. A hook that steps the physics again gets fresh ones.
        var kept = reports ??= new ContactReports();
        bool reuse = !kept.busy;
        int count = s.points.Count;
        var pointsA = reuse ? kept.Points(kept.pointsA, count) : new ContactPoint[count];
        var pointsB = reuse ? kept.Points(kept.pointsB, count) : new ContactPoint[count];
        for (int i = 0; i < count; i++)
        {
            var (p, n, sep) = s.points[i];
            pointsA[i] = new ContactPoint { point = p, normal = n, separation = sep, thisCollider = s.a, otherCollider = s.b };
            pointsB[i] = new ContactPoint { point = p, normal = -n, separation = sep, thisCollider = s.b, otherCollider = s.a };
        }
        var forA = reuse ? (kept.forA ??= new Collision { collider = s.b }) : new Collision { collider = s.b };
        var forB = reuse ? (kept.forB ??= new Collision { collider = s.a }) : new Collision { collider = s.a };
        forA.Fill(s.b, s.impulseOnA, -s.relativeVelocity, pointsA);
        forB.Fill(s.a, -s.impulseOnA, s.relativeVelocity, pointsB);
        kept.busy |= reuse;
        try
        {
            Deliver(s.a, (kind, forA), static (b, x) => Call(b, x.kind, x.forA));
            Deliver(s.b, (kind, forB), static (b, x) => Call(b, x.kind, x.forB));
        }
        finally
        {
            if (reuse) kept.busy = false;
        }

        static void Call(Behaviour b, int kind, Collision c)
        {
            if (kind == 0) b.OnCollisionEnter(c);
            else if (kind == 1) b.OnCollisionStay(c);
            else b.OnCollisionExit(c);
        }
    }

    /// <summary>The contact reports a thread fills for each contact it reports, and their points' arrays by count.</summary>
    private sealed class ContactReports
    {
        public Collision? forA, forB;
        public readonly ContactPoint[]?[] pointsA = new ContactPoint[]?[9], pointsB = new ContactPoint[]?[9];
        public bool busy;

        public ContactPoint[] Points(ContactPoint[]?[] byCount, int count) =>
            count < byCount.Length ? byCount[count] ??= new ContactPoint[count] : new ContactPoint[count];
    }

    [ThreadStatic] private static ContactReports? reports;

    private static void SendTrigger(Collider a, Collider b, int kind)
    {
        var hooks = triggerHooks[kind];
        if (!Listens(a, hooks) && !Listens(b, hooks)) return;
        Deliver(a, (kind, b), static (x, s) => Call(x, s.kind, s.b));
        Deliver(b, (kind, a), static (x, s) => Call(x, s.kind, s.a));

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
    private static void Deliver<T>(Collider c, T state, Action<Behaviour, T> call)
    {
        var go = c.gameObject;
        DeliverTo(go, state, call);
        var rb = c.body?.rigidbody;
        if (rb is not null && Object.Alive(rb) && rb.gameObject != go) DeliverTo(rb.gameObject, state, call);
    }

    private static void DeliverTo<T>(GameObject go, T state, Action<Behaviour, T> call)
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
                if (Object.Alive(b) && b.awoken) Guard.Run(b, state, call);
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
}
