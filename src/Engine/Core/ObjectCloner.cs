/*
 * Cloning takes two passes inside one held-back build. CopyTree first creates the objects and
 * components and records each original with its copy in a map; Remap then uses the finished map to
 * redirect fields. Lifecycle.BuildPlaced names and places the result, and wakes it only when no
 * outer build is still running.
 */
using System.Reflection;

namespace Avtopark.Engine;

/// <summary>
/// Copies a live hierarchy: each component is copied field by field, and fields that point at objects or
/// components inside the original hierarchy are pointed at their copies.
/// </summary>
internal static class ObjectCloner
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // Keyed by reference, so a type's own Equals can't make two originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject Copy()
        {
            var copy = CopyTree(original, null, map);
            // Waits for the whole tree, because a field may point at a sibling or child that is
            // copied later. Inactive objects are included.
            foreach (var c in copy.GetComponentsInChildren<Component>(true)) Remap(c, map);
            return copy;
        }
        // Like a prefab, a copy placed under a parent keeps its local values (rows copied into a list).
        return Lifecycle.BuildPlaced(Copy, original.name + "(Clone)", parent, false, position, rotation);
    }

    public static Component CloneComponentOwner(Component original, Transform? parent)
    {
        var copy = Clone(original.gameObject, parent, null, null);
        // The copy is found by its index among the components, so CopyTree must keep their order.
        var index = Array.IndexOf(original.gameObject.GetComponents<Component>(), original);
        return copy.GetComponents<Component>()[index];
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(source.name, source.transform is RectTransform)
        {
            tag = source.tag,
            layer = source.layer,
        };
        // The copy takes the original's own active flag, not whether its parents are active.
        if (!source.activeSelfFlag) go.SetActive(false);
        map[source] = go;
        map[source.transform] = go.transform;
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = source.transform.localPosition;
        go.transform.localRotation = source.transform.localRotation;
        go.transform.localScale = source.transform.localScale;
        // Comes after the local position is set, since the layout copy records that position as
        // already written and so does not mistake it for an outside move.
        if (source.transform is RectTransform srt && go.transform is RectTransform drt) srt.CopyLayoutTo(drt);
        foreach (var c in source.components)
        {
            if (c is Transform || c.destroyed) continue;
            // Runs no constructor or field initialiser; reference fields still point at the
            // original's objects until AfterClone or Remap replaces them.
            var clone = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            clone.destroyed = false;
            clone.destroyQueued = false;
            if (clone is Behaviour b)
            {
                // Copied flags would make the lifecycle treat the clone as already awake and
                // running, and skip its Awake, OnEnable and start queue.
                b.awoken = false;
                b.started = false;
                b.running = false;
                b.startQueued = false;
            }
            clone.Bind(go);
            if (clone is IOwnsClonedState owner) owner.AfterClone();
            // Added straight to the list, so nothing wakes here; BuildPlaced does that later.
            go.components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in source.transform.children) CopyTree(child.gameObject, go.transform, map);
        return go;
    }

    /// <summary>
    /// Points the copy's references into its own hierarchy. Arrays and lists are copied too (a copied car
    /// must not share its lamp or wheel lists with the original), their elements remapped the same way.
    /// </summary>
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        // Walks up level by level to reach private base fields, and stops before Component so the
        // fields declared there, and above it, stay untouched.
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(c);
                if (value is null) continue;
                // References outside the copied hierarchy are not in the map and stay as they are.
                // Arrays and lists in readonly fields are not replaced here, nor are other
                // collection types; a component holding those uses IOwnsClonedState.
                if (value is Object && map.TryGetValue(value, out var replacement)) f.SetValue(c, replacement);
                else if (value is Array array && !f.IsInitOnly) f.SetValue(c, CopyArray(array, map));
                else if (IsList(f.FieldType) && !f.IsInitOnly) f.SetValue(c, CopyList((System.Collections.IList)value, map));
            }
        }
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static Array CopyArray(Array source, Dictionary<object, object> map)
    {
        var copy = (Array)source.Clone();
        // Only one-dimensional arrays of reference types have their elements remapped; others are
        // just cloned. The copy is one level deep, so an array held inside an array stays shared.
        if (source.Rank != 1 || source.GetType().GetElementType()!.IsValueType) return copy;
        for (int i = 0; i < copy.Length; i++)
            if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var r)) copy.SetValue(r, i);
        return copy;
    }

    private static System.Collections.IList CopyList(System.Collections.IList source, Dictionary<object, object> map)
    {
        var copy = (System.Collections.IList)Activator.CreateInstance(source.GetType(), source.Count)!;
        // Keeps order, nulls and outside references: a list of an inner lamp, null and an outer
        // object becomes the copied lamp, null and the same outer object.
        foreach (var e in source) copy.Add(e is not null && map.TryGetValue(e, out var r) ? r : e);
        return copy;
    }
}
