using System.Diagnostics.CodeAnalysis;

namespace Avtopark.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class Object
{
    internal bool destroyed;
    internal bool destroyQueued;

    protected Object()
    {
        InstanceId = EngineContext.Current.NextInstanceId++;
    }

    internal int InstanceId { get; }

    public abstract string name { get; set; }

    /// <summary>False once the object has been destroyed; game code checks this instead of comparing to null.</summary>
    public bool IsAlive => !destroyed;

    public int GetInstanceID() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Alive([NotNullWhen(true)] Object? obj) => obj is not null && !obj.destroyed;

    /// <summary>Builds a fresh copy of the prefab's hierarchy in the active scene, named after the prefab plus "(Clone)".</summary>
    public static GameObject Instantiate(Prefab prefab) => prefab.Build(null, null, null, true);

    public static GameObject Instantiate(Prefab prefab, Transform? parent) => prefab.Build(parent, null, null, false);

    public static GameObject Instantiate(Prefab prefab, Transform? parent, bool worldPositionStays)
        => prefab.Build(parent, null, null, worldPositionStays);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation)
        => prefab.Build(null, position, rotation, true);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent)
        => prefab.Build(parent, position, rotation, true);

    /// <summary>Copies a live object's hierarchy (fields copied shallowly, references inside the copy remapped).</summary>
    public static GameObject Instantiate(GameObject original) => ObjectCloner.Clone(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) => ObjectCloner.Clone(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
        => ObjectCloner.Clone(original, null, position, rotation);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent)
        => ObjectCloner.Clone(original, parent, position, rotation);

    public static T Instantiate<T>(T original) where T : Component
        => (T)ObjectCloner.CloneComponentOwner(original, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : Component
        => (T)ObjectCloner.CloneComponentOwner(original, parent);

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var ctx = EngineContext.Current;
        if (delay > 0f)
        {
            ctx.Routines.Schedule(ctx.Time.time + delay, () => Destroy(obj));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        ctx.PendingDestroy.Add(obj);
    }

    /// <summary>Destroys the object now, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Keeps the root of this object's hierarchy alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var root = go.transform.root.gameObject;
        EngineContext.Current.Scenes.MoveToDontDestroy(root);
    }

    /// <summary>The first active, enabled component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null && (c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result);
        return result.ToArray();
    }

    /// <summary>
    /// The active, enabled components of type T in the loaded scenes, in the order <see cref="FindObjectsOfType{T}()"/>
    /// gives them, into <paramref name="results"/> (cleared first): a search every frame that makes no garbage.
    /// </summary>
    public static void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var go in EngineContext.Current.Scenes.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var components = go.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T c && !components[i].destroyed && (c is not Behaviour b || b.enabled)) results.Add(c);
        }
    }
}
