using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Avtopark.Engine;

/// <summary>
/// The physics of one running game. Each fixed step it brings bodies up to date with their transforms,
/// steps the simulation (wheels add their forces inside every sub-step), writes the results back to the
/// transforms, and then reports collision and trigger enter/stay/exit to the behaviours of both objects.
/// </summary>
public sealed partial class PhysicsWorld : EngineSubsystem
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
        // A static body staged for a scene still loading meets nothing until that scene starts.
        var sameBody = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => MayMeet(a, b) && sameBody(a, b);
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

    private bool MayMeet(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var ba = (a as RigidBodyShape)?.RigidBody;
        var bb = (b as RigidBodyShape)?.RigidBody;
        bool sa = ba is { MotionType: MotionType.Static }, sb = bb is { MotionType: MotionType.Static };
        if (sa && sb) return false;
        // Asked for every new pair of every step: the staged bodies are looked for only while there are any.
        if (stagedBodies.Count == 0) return true;
        return !(sa && ba!.Tag is PhysicsBody { staged: true }) && !(sb && bb!.Tag is PhysicsBody { staged: true });
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not Shape sa || proxyB is not Shape sb) return true;
            if (!owner.shapeOwners.TryGetValue(sa.ShapeId, out var oa) || !owner.shapeOwners.TryGetValue(sb.ShapeId, out var ob)) return true;
            return owner.ShouldCollide(oa.collider, ob.collider);
        }
    }

    public override void Dispose()
    {
        world.Dispose();
    }

    private readonly record struct ShapeOwner(Collider collider, PhysicsBody body);
}
