namespace Avtopark.Engine;

/// <summary>The scene list of the game: each scene name maps to the builder that creates its objects.</summary>
public static class SceneRegistry
{
    /// <summary>Registers (or replaces) the builder of a scene. New objects made inside it belong to that scene.</summary>
    public static void Register(string name, Action<Scene> build) => EngineContext.Current.SceneBuilders[name] = build;

    /// <summary>
    /// Adds objects to every scene after its own builder ran (game-wide service objects that must be in any
    /// scene the game can start in; they decide themselves whether an earlier copy already lives).
    /// </summary>
    public static void AddToEveryScene(Action<Scene> build) => EngineContext.Current.SceneExtras.Add(build);

    public static bool Contains(string name) => EngineContext.Current.SceneBuilders.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => EngineContext.Current.SceneBuilders.Keys;
}
