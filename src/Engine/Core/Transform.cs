/*
 * Holds each object's pose relative to its parent and works out the world pose only when it is
 * asked for. Setters store local values and call MarkDirty, which flags the transform and its
 * descendants; the world getters call Refresh, which rebuilds the cached matrix and rotation from
 * the parent's. World setters convert the value into the parent's space and go through the local
 * setters. The hierarchy is stored twice, as parentRef in the child and as the children list in
 * the parent, and SetParent keeps both in step with the scene's list of roots. Code that writes
 * the local fields directly has to call MarkDirty afterwards.
 */
namespace Avtopark.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is left-handed:
/// +X right, +Y up, +Z forward; angles are degrees; Euler angles apply Z, then X, then Y.
/// </summary>
public class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentRef;
    /// <summary>
    /// The order here is the sibling order. Each entry's parentRef must point back to this
    /// transform, so changes go through SetParent or the other methods that update both sides.
    /// </summary>
    internal readonly List<Transform> children = new();
    /// <summary>
    /// Cached results, good only while worldDirty is false; read them after Refresh. The rotation
    /// is kept apart from the matrix because scale mixed into the matrix would make it hard to get
    /// back.
    /// </summary>
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    /// <summary>Bumped on every change of this transform's own values.</summary>
    public int version { get; private set; }

    /// <summary>Set on every change; whoever reads it may clear it.</summary>
    public bool hasChanged { get; set; }

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IEnumerable<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalised on the way in, so rounding errors don't pile up when rotations are multiplied
        // onto each other frame after frame.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43); }
        // Undoes the parent's whole matrix, scale included: under a parent at (10,0,0) with scale
        // 2, world (14,0,0) is stored as local (2,0,0).
        set => localPosition = parentRef is null ? value : parentRef.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent * local, so the local part is the parent's inverse times the
        // wanted value, in that order.
        set => localRotation = parentRef is null ? value : Quaternion.Inverse(parentRef.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// A component-wise product up the chain that ignores rotation, so it is only approximate below
    /// a rotated parent with uneven scale. It is worked out on each read, not cached.
    /// </summary>
    public Vector3 lossyScale => parentRef is null ? localScl : parentRef.lossyScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Builds the rotation from the unrotated X axis, so the previous rotation is replaced
        // rather than turned further.
        set => rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix in row-vector form (v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted afresh on every read, unlike the cached world matrix; a loop over many
            // points does better to read it once.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly so that both changes cost a single MarkDirty.
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>
    /// Rotation only, so the length is kept. TransformVector also applies scale but no translation,
    /// and TransformPoint applies all three.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// A Self delta is turned but not scaled: (0,0,1) moves the object one world unit along its
    /// forward axis even at scale 5.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
        => position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulers);
        // The right-hand factor is applied first, so localRot * q turns about the object's own
        // axes, while q * rotation below turns about the world's.
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float angle, Space space = Space.Self)
    {
        // Both cases end as a turn about a world axis, so one formula serves them. The axis may
        // have any length except zero, since it is normalised.
        var worldAxis = space == Space.Self ? TransformDirection(axis) : axis;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), angle * MathUtil.Deg2Rad);
        rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad);
        // The position swings about the point, then the same turn is applied to the orientation.
        // With the point at the origin and 90 degrees about +Y, an object at (1,0,0) ends at
        // (0,0,-1).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns the forward axis towards the point, keeping <paramref name="worldUp"/> (default +Y) up.</summary>
    public void LookAt(Vector3 worldPosition, Vector3? worldUp = null)
    {
        var dir = worldPosition - position;
        // Within a millionth of a unit there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.position, worldUp);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves under a new parent; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentRef) return;
        // Walks up from the new parent, the new parent included, so making a transform its own
        // child is refused too. A loop would make root and the other upward walks run forever.
        for (var t = newParent; t is not null; t = t.parentRef)
            if (t == this) throw new InvalidOperationException($"'{name}' can't become a child of its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Has to be read before the links change, because these getters follow parentRef.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        if (parentRef is not null) parentRef.children.Remove(this);
        else go.sceneRef?.RemoveRoot(go);

        parentRef = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // The whole subtree follows the new parent into its scene; if that parent has no
            // scene, the object keeps its own.
            var targetScene = newParent.gameObject.sceneRef;
            if (targetScene is not null && go.sceneRef != targetScene) SetSceneRecursive(go, targetScene);
        }
        else
        {
            // Without a parent the object must be listed as a root; one that has no scene yet gets
            // the scene for new objects.
            var scene = go.sceneRef ?? EngineContext.Current.Scenes.SceneForNewObjects();
            scene.AddRoot(go);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localPos = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            localScl = new Vector3(SafeDiv(ws.X, parentScale.X), SafeDiv(ws.Y, parentScale.Y), SafeDiv(ws.Z, parentScale.Z));
        }
        MarkDirty();
        // Comes last, so that whatever the activation change sets off sees the final parent, scene
        // and pose.
        if (!go.destroyed) Lifecycle.RefreshActivation(go);
    }

    /// <summary>
    /// Avoids dividing by a scale of nearly zero: world scale 6 under parent scale 2 gives 3, but
    /// under parent scale 0 stays 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.sceneRef = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene);
    }

    internal void SetSceneOfHierarchy(Scene scene) => SetSceneRecursive(gameObject, scene);

    public int GetSiblingIndex()
    {
        if (parentRef is not null) return parentRef.children.IndexOf(this);
        return gameObject.sceneRef?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentRef is null)
        {
            gameObject.sceneRef?.MoveRoot(gameObject, index);
            return;
        }
        var list = parentRef.children;
        list.Remove(this);
        // The index counts places after the removal: moving A to 1 in A, B, C gives B, A, C.
        // Clamping lets int.MaxValue mean the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        MarkDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name, or by path "a/b/c" of names.</summary>
    public Transform? Find(string path)
    {
        // A name at a time, without splitting the path: looked up every frame, it costs no garbage.
        var t = this;
        int from = 0;
        while (true)
        {
            int slash = path.IndexOf('/', from);
            var part = slash < 0 ? path.AsSpan(from) : path.AsSpan(from, slash - from);
            Transform? next = null;
            // The first child with the name is taken, with no going back: if two children are
            // called "a" and only the second holds "b", "a/b" gives null. The comparison is exact,
            // including case.
            foreach (var c in t.children)
                if (part.SequenceEqual(c.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            from = slash + 1;
        }
    }

    /// <summary>A descendant at any depth by name, breadth first.</summary>
    public Transform? FindDeep(string childName)
    {
        var queue = new Queue<Transform>(children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.name == childName) return t;
            foreach (var c in t.children) queue.Enqueue(c);
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parentRef)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal void DetachForDestroy()
    {
        // Only cuts the link to the parent: no world pose is kept, no root list is touched and
        // nothing is marked dirty.
        if (parentRef is not null)
        {
            parentRef.children.Remove(this);
            parentRef = null;
        }
    }

    /// <summary>Takes the place of another transform on the same object (used when an object becomes a UI element).</summary>
    internal void TakeOver(Transform old)
    {
        localPos = old.localPos;
        localRot = old.localRot;
        localScl = old.localScl;
        parentRef = old.parentRef;
        // Replaces the old entry in its slot, so the sibling order is unchanged.
        if (parentRef is not null) parentRef.children[parentRef.children.IndexOf(old)] = this;
        foreach (var c in old.children)
        {
            // Relinked directly instead of through SetParent, as the object, its scene and the
            // pose stay the same.
            c.parentRef = this;
            children.Add(c);
        }
        old.children.Clear();
        old.parentRef = null;
        MarkDirty();
    }

    /// <summary>
    /// Bumped whenever any transform changes: a reader that saw the same count last time knows that no
    /// transform anywhere has moved since (the physics need not look through a map's pieces before a query).
    /// </summary>
    internal static int changeCount;

    protected void MarkDirty()
    {
        hasChanged = true;
        version++;
        changeCount++;
        // A dirty transform has no refreshed descendants: each child's refresh refreshes its parent first.
        if (worldDirty) return;
        worldDirty = true;
        MarkChildren();
    }

    private void MarkChildren()
    {
        // Going through MarkDirty means a child's version and hasChanged also move when a clean
        // ancestor changes; the walk goes no deeper at a child that is already dirty.
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost factor acts first: scale, then rotation, then translation,
        // then the parent's matrix. Local (1,0,0) under a parent at (10,0,0) with scale 2 lands at
        // (12,0,0).
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentRef is null)
        {
            worldMatrix = local;
            worldRotation = localRot;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, so the recursion climbs only
            // as far as the nearest clean ancestor.
            worldMatrix = local * parentRef.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentRef.rotation * localRot);
        }
        worldDirty = false;
    }
}
