using Avtopark.Content.Scenes.Play;
using Avtopark.Content.UI;
using Avtopark.Game.Online;

namespace Avtopark.Content.Online;

/// <summary>
/// The race HUD's panel at the top left (where the free ride shows the money; the stunt hint keeps the top middle): the place in big letters beside the arrow to the next
/// checkpoint, the metres to the finish and the checkpoint count under them, and the two cars' standings.
/// </summary>
internal static class RacePanel
{
    public static void Build(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "RaceHud", 620f, 170f).Place(UiAnchor.TopLeft, 36f, -180f, 620f, 170f);
        panel.color = new Color(0.06f, 0.07f, 0.08f, 0.62f);
        var hud = canvas.gameObject.AddComponent<RaceHud>();
        hud.panel = panel.gameObject;
        hud.positionText = Ui.Label(panel, "RacePosition", "1st", TextSize.Headline, width: 150f).Place(UiAnchor.Left, 20f, 20f, 150f, 100f);
        hud.positionText.bold = true;
        hud.positionText.color = Theme.Accent;
        // Centred on its own middle, so it turns about it.
        var arrow = Ui.Image(panel, "CheckpointArrow", Color.white, 96f, 96f).Place(UiAnchor.Center, -82f, 20f, 96f, 96f);
        arrow.sprite = PlayIcons.RaceArrow();
        hud.arrow = arrow.rectTransform;
        hud.distanceText = Ui.Label(panel, "FinishDistance", "FINISH 0 m", TextSize.Body, TextAnchor.MiddleLeft, 300f).Place(UiAnchor.Left, 300f, 45f, 300f, 50f);
        hud.distanceText.bold = true;
        hud.checkpointText = Ui.Label(panel, "CheckpointCount", "CHECKPOINT 0/0", TextSize.Small, TextAnchor.MiddleLeft, 300f).Place(UiAnchor.Left, 300f, 5f, 300f, 36f);
        hud.checkpointText.color = Theme.TextMuted;
        hud.rows =
        [
            Ui.Label(panel, "Standing1", "", TextSize.Small, TextAnchor.MiddleLeft, 290f).Place(UiAnchor.BottomLeft, 20f, 10f, 290f, 34f),
            Ui.Label(panel, "Standing2", "", TextSize.Small, TextAnchor.MiddleLeft, 290f).Place(UiAnchor.BottomLeft, 320f, 10f, 290f, 34f),
        ];
        panel.gameObject.SetActive(false);
    }
}
