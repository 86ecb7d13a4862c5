/*
 * Builds the playback scene's on-screen controls once and hands the parts that change to a
 * ReplayControls component. Build runs after the player and cameras exist, because both are stored
 * on that component. Buttons get no handler here; they are told apart by their ReplayNames object
 * names, so those names must stay as they are.
 */
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Replays;

namespace Avtopark.Content.Replays;

/// <summary>The replay's controls: title and HUD figures on top, cameras top right, the transport and scrub bar at the bottom.</summary>
public static class ReplayControlsUi
{
    public static void Build(ReplayPlayer player, ReplayCameras cameras)
    {
        // Only the sounds are made here, since the playback scene's builder has already made the
        // camera and its audio listener.
        FrontendKit.Sounds();
        var canvas = Ui.Canvas("ReplayCanvas", sortingOrder: 5);
        var controls = canvas.gameObject.AddComponent<ReplayControls>();
        controls.player = player;
        controls.cameras = cameras;
        // Null when no replay is waiting; the controls are still built, under the title "NO
        // REPLAY".
        var replay = ReplayPlayer.Pending;

        var top = Ui.Image(canvas, "TopBar", Theme.Panel, 1200f, 110f).Place(UiAnchor.TopLeft, 30f, -24f, 1200f, 110f);
        top.cornerRadius = Theme.PanelCornerRadius;
        var title = replay is null ? "NO REPLAY" : $"REPLAY  {replay.header.map}  ·  {replay.header.modeTitle}  ·  {replay.header.playerCar}";
        Ui.Label(top, "ReplayTitle", title, TextSize.Body, TextAnchor.MiddleLeft, 1160f).Place(UiAnchor.TopLeft, 20f, -8f, 1160f, 48f).bold = true;
        controls.hudLabel = Ui.Label(top, "ReplayHud", "", TextSize.Small, TextAnchor.MiddleLeft, 1160f).Place(UiAnchor.BottomLeft, 20f, 8f, 1160f, 44f);

        var camera = FrontendKit.TouchButton(canvas, ReplayNames.Camera, "CHASE", Theme.Secondary, 280f, 80f).Place(UiAnchor.TopRight, -30f, -30f, 280f, 80f);
        // TouchButton puts one Text inside its face, so this search finds the caption and lets it
        // be changed later.
        controls.cameraLabel = camera.GetComponentInChildren<Text>();
        FrontendKit.TouchButton(canvas, ReplayNames.NextCar, "NEXT CAR", Theme.Secondary, 280f, 80f).Place(UiAnchor.TopRight, -30f, -124f, 280f, 80f);
        FrontendKit.TouchButton(canvas, ReplayNames.Photo, "PHOTO", Theme.Secondary, 280f, 80f).Place(UiAnchor.TopRight, -30f, -218f, 280f, 80f);

        // Left offsets run on from each other: Slower at 210 plus 86 wide plus a gap of 10 puts
        // Play at 306. Widening one control means moving those after it.
        var bar = Ui.Image(canvas, "BottomBar", Theme.Panel, 1860f, 130f).Place(UiAnchor.Bottom, 0f, 24f, 1860f, 130f);
        bar.cornerRadius = Theme.PanelCornerRadius;
        FrontendKit.TouchButton(bar, ReplayNames.Back, "BACK", Theme.Secondary, 170f, 86f).Place(UiAnchor.Left, 20f, 0f, 170f, 86f);
        FrontendKit.TouchButton(bar, ReplayNames.Slower, "-", Theme.Secondary, 86f, 86f).Place(UiAnchor.Left, 210f, 0f, 86f, 86f);
        var play = FrontendKit.TouchButton(bar, ReplayNames.PlayPause, "PAUSE", Theme.Accent, 200f, 86f).Place(UiAnchor.Left, 306f, 0f, 200f, 86f);
        controls.playLabel = play.GetComponentInChildren<Text>();
        FrontendKit.TouchButton(bar, ReplayNames.Faster, "+", Theme.Secondary, 86f, 86f).Place(UiAnchor.Left, 516f, 0f, 86f, 86f);
        controls.speedLabel = Ui.Label(bar, "ReplaySpeed", "1x", TextSize.Body, width: 110f).Place(UiAnchor.Left, 612f, 0f, 110f, 60f);
        // The slider runs from 0 to 1, not in seconds.
        controls.scrub = Ui.Slider(bar, ReplayNames.Scrub, 0f, 1f, 0f, width: 820f, height: 52f).Place(UiAnchor.Left, 740f, 0f, 820f, 52f);
        controls.clock = Ui.Label(bar, "ReplayClock", "0:00.0 / 0:00.0", TextSize.Body, TextAnchor.MiddleRight, 260f).Place(UiAnchor.Right, -24f, 0f, 260f, 60f);
    }
}
