namespace Avtopark.Engine;

/// <summary>Loads, unloads and looks up scenes of the running game.</summary>
public static class SceneManager
{
    private static SceneState S => EngineContext.Current.Scenes;

    /// <summary>
    /// Starts building the scene; it activates (Awake, OnEnable; Start before the first Update) once its
    /// operation allows activation. An unregistered name is logged and its operation never completes.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(name, mode);

    /// <summary>Loads the scene; it replaces (or joins) the loaded ones during this frame's scene phase.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(name, mode, allAtOnce: true);

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = S.Find(name);
        if (scene is null)
        {
            Debug.LogWarning($"Scene '{name}' can't be unloaded: it is not loaded");
            return null;
        }
        return S.Unload(scene);
    }

    public static AsyncOperation? UnloadSceneAsync(Scene scene) => S.Unload(scene);

    /// <summary>The scene that owns new objects and whose lighting and sky are drawn.</summary>
    public static Scene GetActiveScene() => S.Active ?? S.SceneForNewObjects();

    /// <summary>
    /// Runs <paramref name="build"/> into a scene of its own that is never loaded, activated or drawn: the
    /// objects it makes never wake, so none of their behaviours run and none of their colliders or lights
    /// join the game. For reading what a builder makes without playing it (the map selection reads a map's
    /// meshes and lights to paint its picture). Free it with <see cref="DestroyDetached"/>.
    /// </summary>
    public static Scene BuildDetached(string name, Action build) => S.BuildDetached(name, build);

    /// <summary>Destroys every object of a scene made by <see cref="BuildDetached"/>.</summary>
    public static void DestroyDetached(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects()) Object.DestroyImmediate(root);
    }

    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);

    /// <summary>The loaded scene of that name, or an unloaded placeholder whose <c>isLoaded</c> is false.</summary>
    public static Scene GetSceneByName(string name) => S.Find(name) ?? new Scene(name, 0);

    public static int sceneCount => S.Loaded.Count;

    public static Scene GetSceneAt(int index) => S.Loaded[index];

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    public static event Action<Scene?, Scene>? activeSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }
}
