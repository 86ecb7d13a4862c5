namespace Avtopark.Engine;

/// <summary>A loaded (or loading) scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool activated;

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }

    public int handle { get; }

    /// <summary>True once the scene has been activated and until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    public bool IsValid() => isLoaded;

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    /// <summary>Scene-wide lighting, fog and sky; the active scene's settings are the ones drawn.</summary>
    public RenderSettingsData renderSettings { get; } = new();

    internal void AddRoot(GameObject go)
    {
        go.sceneRef = this;
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}
