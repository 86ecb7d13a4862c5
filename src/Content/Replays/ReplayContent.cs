using Avtopark.Content.Maps;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.Scenes.Play;
using Avtopark.Content.UI;
using Avtopark.Game.Frontend;
using Avtopark.Game.Replays;

namespace Avtopark.Content.Replays;

/// <summary>
/// Replays, photo mode and ghosts: the recorder, photo mode and the ghost race join every running game;
/// "Replays" is the list reached from the garage's "Replays_Button", "Replay" plays one back on its map.
/// </summary>
public sealed class ReplayContent : IContentRegistrar
{
    public const string ListScene = "Replays";

    public void Register()
    {
        var context = EngineContext.Current;
        context.GetOrAddSubsystem<ReplayRecorder>();
        context.GetOrAddSubsystem<PhotoMode>();
        context.GetOrAddSubsystem<GhostRace>();
        context.GetOrAddSubsystem<DroppedGhosts>();
        ReplayCarView.Factory = ReplayCarBuilder.Build;
        GhostRace.LabelFactory = GhostLabel;
        SceneRegistry.Register(ReplayPlayer.SceneName, _ => BuildPlayback());
        SceneRegistry.Register(ListScene, _ => ReplaysScreen.Build());
        SceneRegistry.AddToEveryScene(scene =>
        {
            if (scene.name == "Garage") GarageEntry();
        });
    }

    /// <summary>The garage's way to the Replays screen: a button that shows while the hub's menu does.</summary>
    private static void GarageEntry()
    {
        var canvas = Ui.Canvas("ReplaysEntryCanvas", sortingOrder: 6);
        var button = FrontendKit.TouchButton(canvas, ReplayNames.GarageButton, "REPLAYS", Theme.Secondary, 260f, 80f).Place(UiAnchor.TopRight, -40f, -170f, 260f, 80f);
        var entry = canvas.gameObject.AddComponent<ReplaysEntry>();
        entry.button = button.gameObject;
    }

    private static Text GhostLabel()
    {
        var canvas = Ui.Canvas("GhostCanvas", sortingOrder: 7);
        var plate = Ui.Image(canvas, "GhostPlate", new Color(0.05f, 0.1f, 0.16f, 0.72f), 760f, 64f).Place(UiAnchor.Top, 0f, -150f, 760f, 64f);
        plate.cornerRadius = 14f;
        var label = Ui.Label(plate, "GhostGap", "GHOST", TextSize.Body, width: 740f).Stretch(10f, 0f, 10f, 0f);
        label.color = new Color(0.7f, 0.9f, 1f);
        label.bold = true;
        return label;
    }

    /// <summary>The map as it was recorded (its light too), the cars, the camera and the controls.</summary>
    private static void BuildPlayback()
    {
        var replay = ReplayPlayer.Pending;
        MapInfo? map = null;
        if (replay is not null && MapCatalog.Names.Contains(replay.header.map, StringComparer.Ordinal))
        {
            map = MapBuilder.Build(MapCatalog.Get(replay.header.map));
            if (map.lighting.GetComponent<LightModeManagerScript>() is { } chooser) Object.DestroyImmediate(chooser);
            bool night = replay.header.lightMode != "DayLight";
            if (night) map.lighting.ApplyNight();
            // The map's own markers and pick-ups play no part in a replay.
            foreach (var coin in map.coins) coin.SetActive(false);
            foreach (var repair in map.repairPoints) repair.SetActive(false);
        }
        else if (replay is not null) Debug.LogWarning($"The replay's map {replay.header.map} is not in this game: the cars drive on open ground");

        var start = map?.startPosition;
        var cam = Scenes.SceneLook.MainCamera(60f, 900f, start is null ? new Vector3(0f, 10f, -20f) : start.position - start.forward * 8f + Vector3.UnitY * 3f);
        cam.nearClipPlane = 0.2f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.gameObject.AddComponent<AudioListener>();
        var sky = cam.gameObject.AddComponent<Skybox>();
        sky.material = replay?.header.lightMode is null or "DayLight" ? PlaySkies.Day : PlaySkies.Night;
        var cameras = cam.gameObject.AddComponent<ReplayCameras>();

        var go = new GameObject("ReplayPlayer");
        var player = go.AddComponent<ReplayPlayer>();
        cameras.player = player;
        ReplayControlsUi.Build(player, cameras);
    }
}

/// <summary>Shows the garage's Replays button while the hub's menu (its Play button) shows, and opens the Replays screen.</summary>
public sealed class ReplaysEntry : Behaviour
{
    public GameObject? button;
    private GameObject? play;

    protected override void Update()
    {
        if (button is null) return;
        if (play is null || !Object.Alive(play)) play = GameObject.Find(GarageNames.PlayButton);
        bool shown = play is not null && play.activeInHierarchy;
        if (button.activeSelf != shown) button.SetActive(shown);
        if (shown && InputManager.getSingleTouchBool(ReplayNames.GarageButton)) SceneManager.LoadScene(ReplayContent.ListScene);
    }
}
