/*
 * Builds a simple screen with a title, a text panel and one button that leads to the loading
 * scene. Build sets up the camera and sounds, lays the backdrop before the other elements so that
 * they draw over it, and adds a navigation object last. The click sounds are loaded by path, so
 * the front-end assets must be registered before this scene is built.
 */
using Avtopark.Content.UI;

namespace Avtopark.Content.Scenes.Frontend;

/// <summary>"ChooseCharacter" until the driver choice is built: a panel that introduces the game and a "Continue" button to the garage's loading screen.</summary>
public sealed class ChooseCharacterScene : IContentRegistrar
{
    public const string SceneName = "ChooseCharacter";

    public void Register() => SceneRegistry.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        FrontendKit.Camera();
        FrontendKit.Sounds();

        var canvas = Ui.Canvas("ChooseCharacterCanvas");
        FrontendKit.Backdrop(canvas);
        Ui.Label(canvas, "Brand", "AVTOPARK", TextSize.Title, width: 800f).Place(UiAnchor.Top, 0f, -60f, 800f, 80f);

        var panel = Ui.Panel(canvas, "DriverPanel", 1000f, 560f);
        Ui.Label(panel, "Title", "Choose your driver", TextSize.Title, width: 900f).Place(UiAnchor.Top, 0f, -48f, 900f, 72f);
        var body = Ui.Label(panel, "Body", "Five cars wait in your garage to be tuned.", TextSize.Body, width: 820f, height: 150f)
            .Place(UiAnchor.Center, 0f, 30f, 820f, 150f);
        body.color = Theme.TextMuted;
        FrontendKit.TouchButton(panel, "Continue", "CONTINUE", Theme.Accent).Place(UiAnchor.Bottom, 0f, 56f, Theme.ButtonWidth, Theme.ButtonHeight);

        var nav = new GameObject("Navigation").AddComponent<PlaceholderSceneButton>();
        // Must equal the object name given to TouchButton above, not the label shown on it.
        nav.buttonName = "Continue";
        nav.targetScene = PreLoaderScene.SceneName;
    }
}
