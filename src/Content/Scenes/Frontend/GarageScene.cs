using Avtopark.Content.UI;

namespace Avtopark.Content.Scenes.Frontend;

/// <summary>"Garage" until the hub is built: a title, the car on offer and a "Play" button to the play scene.</summary>
public sealed class GarageScene : IContentRegistrar
{
    public const string SceneName = "Garage";

    public void Register() => SceneRegistry.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        FrontendKit.Camera();
        FrontendKit.Sounds();

        var canvas = Ui.Canvas("GarageCanvas");
        FrontendKit.Backdrop(canvas);
        // The width of 0 does not matter, because StretchTop spans the bar across the canvas;
        // square corners let it meet the screen's edges.
        var header = Ui.Panel(canvas, "Header", 0f, 120f).StretchTop(120f);
        header.cornerRadius = 0f;
        Ui.Label(header, "Title", "GARAGE", TextSize.Title, TextAnchor.MiddleLeft, 600f).Place(UiAnchor.Left, 48f, 0f, 600f, 80f);

        var panel = Ui.Panel(canvas, "CarPanel", 900f, 420f).Place(UiAnchor.Center, 0f, 40f, 900f, 420f);
        Ui.Label(panel, "Car", "Lada Samara", TextSize.Title, width: 800f).Place(UiAnchor.Top, 0f, -48f, 800f, 72f);
        var hint = Ui.Label(panel, "Hint", "Tuning, wheels and colours open here soon.", TextSize.Body, width: 800f).Place(UiAnchor.Center, 0f, -10f, 800f, 56f);
        hint.color = Theme.TextMuted;

        FrontendKit.TouchButton(canvas, "Play", "PLAY", Theme.Accent, 420f, 110f).Place(UiAnchor.BottomRight, -64f, 64f, 420f, 110f);

        var nav = new GameObject("Navigation").AddComponent<PlaceholderSceneButton>();
        // Has to match the object name "Play" given to the button, not its label.
        nav.buttonName = "Play";
        nav.targetScene = GameScene.SceneName;
    }
}
