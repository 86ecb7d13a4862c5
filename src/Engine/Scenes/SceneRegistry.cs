namespace Avtopark.Engine;

/// <summary>The scene list of the game: each scene name maps to the builder that creates its objects.</summary>
public static class SceneRegistry
{
    /// <summary>Registers (or replaces) the builder of a scene. New objects made inside it belong to that scene.</summary>
    public static void Register(string name, Action<Scene> build) => EngineContext.Current.SceneBuilders[name] = build;

    public static bool Contains(string name) => EngineContext.Current.SceneBuilders.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => EngineContext.Current.SceneBuilders.Keys;
}
