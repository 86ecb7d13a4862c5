namespace Avtopark.Game.Services;

/// <summary>Places the game-wide service objects in a scene; the first scene's copies live on, later ones remove themselves.</summary>
public static class ServicesBootstrap
{
    /// <summary>Adds an "AdsController" and a "NativeController" object to the scene being built (call it from the scene's builder).</summary>
    public static void AddToScene()
    {
        new GameObject("AdsController").AddComponent<AdsController>();
        new GameObject("NativeController").AddComponent<NativeController>();
    }
}
