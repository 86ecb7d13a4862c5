namespace Avtopark.Engine;

/// <summary>The scene list of the game: each scene name maps to the builder that creates its objects.</summary>
public static class SceneRegistry
{
    /// <summary>Registers (or replaces) the builder of a scene. New objects made inside it belong to that scene.</summary>
    public static void Register(string name, Action<Scene> build) => EngineContext.Current.SceneBuilders[name] = scene => InOneStep(build, scene);

    /// <summary>
    /// Registers (or replaces) a scene built in steps: an asynchronous load runs one step a frame (each
    /// <c>yield return</c> ends one), so a large scene's build does not stall a loading screen. The scene
    /// counts as built, and may be activated, once the last step ran.
    /// </summary>
    public static void RegisterInSteps(string name, Func<Scene, System.Collections.IEnumerable> steps) => EngineContext.Current.SceneBuilders[name] = steps;

    private static System.Collections.IEnumerable InOneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    /// <summary>
    /// Adds objects to every scene after its own builder ran (game-wide service objects that must be in any
    /// scene the game can start in; they decide themselves whether an earlier copy already lives).
    /// </summary>
    public static void AddToEveryScene(Action<Scene> build) => EngineContext.Current.SceneExtras.Add(build);

    public static bool Contains(string name) => EngineContext.Current.SceneBuilders.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => EngineContext.Current.SceneBuilders.Keys;
}
