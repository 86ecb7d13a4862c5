using Avtopark.Content.UI;
using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Frontend;

/// <summary>
/// "game", the play scene, until its controller and HUD are built: the world loader, the loading
/// overlay that hides when the player's car exists, and "BackToGarage" above it.
/// </summary>
public sealed class GameScene : IContentRegistrar
{
    public const string SceneName = "game";

    public void Register() => SceneRegistry.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        FrontendKit.Camera();
        FrontendKit.Sounds();

        new GameObject("AdditiveSceneManager").AddComponent<AdditiveSceneManager>();

        var overlayCanvas = Ui.Canvas("LoadingCanvas", sortingOrder: 10);
        var background = FrontendKit.Backdrop(overlayCanvas, "LoadingBackground");
        var circle = FrontendKit.Spinner(background).Place(UiAnchor.Center, 0f, 40f, 140f, 140f);
        Ui.Label(background, "Loading", "Loading the map", TextSize.Body, width: 800f).Place(UiAnchor.Center, 0f, -90f, 800f, 56f);
        var overlay = overlayCanvas.gameObject.AddComponent<preLoadingScript>();
        overlay.loadingBackground = background.gameObject;
        overlay.circle = circle.gameObject;

        var menuCanvas = Ui.Canvas("MenuCanvas", sortingOrder: 20);
        FrontendKit.TouchButton(menuCanvas, "BackToGarage", "GARAGE", Theme.Secondary, 300f, 96f).Place(UiAnchor.TopLeft, 48f, -48f, 300f, 96f);

        var nav = new GameObject("Navigation").AddComponent<PlaceholderSceneButton>();
        nav.buttonName = "BackToGarage";
        nav.targetScene = GarageScene.SceneName;
    }
}
