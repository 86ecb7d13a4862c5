/*
 * Registers a builder that lays out the loading screen and hands its backdrop, its spinner and the
 * next scene's name to a preLoadingScript. The builder itself neither waits nor loads anything;
 * that is left to the script.
 */
using Avtopark.Content.UI;
using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Frontend;

/// <summary>"preLoader": the loading screen between the character choice and the garage, with a spinner, for at least two seconds.</summary>
public sealed class PreLoaderScene : IContentRegistrar
{
    public const string SceneName = "preLoader";
    public const string NextScene = "Garage";

    public void Register() => SceneRegistry.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        FrontendKit.Camera();
        FrontendKit.Sounds();

        var canvas = Ui.Canvas("LoadingCanvas");
        var background = FrontendKit.Backdrop(canvas, "LoadingBackground");
        Ui.Label(background, "Brand", "AVTOPARK", TextSize.Title, width: 800f).Place(UiAnchor.Top, 0f, -80f, 800f, 80f);
        var circle = FrontendKit.Spinner(background).Place(UiAnchor.Center, 0f, 40f, 140f, 140f);
        Ui.Label(background, "Loading", "Loading the garage", TextSize.Body, width: 800f).Place(UiAnchor.Center, 0f, -90f, 800f, 56f);

        // Added last because it needs the game objects of the backdrop and spinner made above; the
        // spinner is a child of the backdrop, so hiding the backdrop hides both.
        var loader = new GameObject("preLoader").AddComponent<preLoadingScript>();
        loader.sceneName = NextScene;
        loader.loadingBackground = background.gameObject;
        loader.circle = circle.gameObject;
    }
}
