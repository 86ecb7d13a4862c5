/*
 * Gives a component access to its object by forwarding tag, transform and lookups to the owner set
 * through Bind. Until then these throw, while name still works. The owner is not cleared on
 * destruction.
 */
namespace Avtopark.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : Object
{
    private GameObject? owner;

    /// <summary>
    /// GameObject calls this before adding the component to its list and waking it, so Awake can
    /// already use gameObject; a constructor run by AddComponent can't.
    /// </summary>
    internal void Bind(GameObject go) => owner = go;

    /// <summary>The object this is attached to, or null while it is not (yet).</summary>
    internal GameObject? Owner => owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Shared with the object: setting it renames the object. While unattached, reading gives the
    /// type name and setting does nothing.
    /// </summary>
    public override string name
    {
        get => owner?.name ?? GetType().Name;
        set { if (owner is not null) owner.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal override void DestroyNow() => Lifecycle.DestroyComponent(this);
}
