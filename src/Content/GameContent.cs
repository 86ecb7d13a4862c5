using Avtopark.Game.Services;

namespace Avtopark.Content;

/// <summary>Registers every scene and asset template of the game into the current engine context.</summary>
public static class GameContent
{
    private static readonly Lazy<IContentRegistrar[]> Registrars = new(() =>
        typeof(GameContent).Assembly.GetTypes()
            .Where(t => typeof(IContentRegistrar).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IContentRegistrar)Activator.CreateInstance(t)!)
            .OrderBy(r => r.Order)
            .ThenBy(r => r.GetType().FullName, StringComparer.Ordinal)
            .ToArray());

    /// <summary>The name of the first scene of a plain start.</summary>
    public const string FirstScene = "Intro";

    public static void Register()
    {
        foreach (var r in Registrars.Value) r.Register();
        // The ads front and the native dialogs must exist whichever scene a run starts in.
        SceneRegistry.AddToEveryScene(_ => ServicesBootstrap.AddToScene());
    }
}
