using Avtopark.Content.Arena;
using Avtopark.Content.Online;
using Avtopark.Content.Pursuit;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Content.Scenes.Play;

/// <summary>
/// "game", the play scene every kind of game is played in: the controller and the world loader, the
/// driving camera with the day and night skies, the walking camera, the HUD and in-game menu, the
/// driving controls, the loading overlay, and the holders the pursuit and online modes fill. The world
/// map is loaded into it once the controller exists.
/// </summary>
public sealed class PlayScene : IContentRegistrar
{
    public const string SceneName = "game";

    /// <summary>After the placeholder of the same name, so this one is the scene that is built.</summary>
    public int Order => 10;

    // Built a part a frame: the HUD, its pictures and the modes' screens each take a good part of a frame to
    // make, and the garage keeps moving until the play scene starts with its loading screen.
    public void Register() => SceneRegistry.RegisterInSteps(SceneName, Steps);

    private static System.Collections.IEnumerable Steps(Scene scene)
    {
        FrontendKit.Sounds();
        InfoLabel.Create();
        new GameObject("AdditiveSceneManager").AddComponent<AdditiveSceneManager>();
        var controls = new GameObject("MobileControls");
        controls.AddComponent<MobileControls>();
        controls.AddComponent<DrivingControlsScript>();
        controls.AddComponent<PlayKeyboard>();

        var driveCamera = DriveCamera();
        var charCamera = WalkCamera();

        var hudCanvas = Ui.Canvas("HUDCanvas", sortingOrder: 5);
        var menuGo = new GameObject("GameMenuManager");
        menuGo.SetActive(false);
        var menu = menuGo.AddComponent<GameMenuManager>();
        yield return null;
        // The count-downs' pictures are painted once a run, each a good part of a frame: a step each, ahead of
        // the screens that show them.
        PlayIcons.CountDown();
        yield return null;
        CountDownPictures.Numbers();
        yield return null;
        CountDownPictures.Go();
        yield return null;
        var hud = PlayHud.Build(hudCanvas, menu);
        yield return null;

        var script = BuildController(driveCamera, charCamera, hud);
        PursuitScreens.Build(hud.canvas!, script);
        yield return null;
        // The pursuit and online modes fill these holders; a free ride removes the pursuit ones.
        script.policeHolder = new GameObject("PoliceHolder").transform;
        script.policePositionsHolder = new GameObject("PolicePositionsHolder").transform;
        ArenaHud.Build(hud.canvas!, script);
        RacePanel.Build(hud.canvas!);
        BuildOverlays(menu, script);

        // The HUD and controller wake once everything they refer to exists.
        menuGo.SetActive(true);
        script.gameObject.SetActive(true);
    }

    private static GameObject DriveCamera()
    {
        // This camera alone gets the main camera tag; the walking camera goes without it.
        var go = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 900f;
        cam.clearFlags = CameraClearFlags.Skybox;
        go.AddComponent<AudioListener>();
        go.AddComponent<Skybox>();
        go.AddComponent<ReflectionProbe>().size = new Vector3(2000f, 600f, 2000f);
        go.AddComponent<VehicleCamera>();
        go.transform.position = new Vector3(0f, 4f, -8f);
        return go;
    }

    /// <summary>
    /// Set up like the driving camera, but with a nearer clip plane, no audio listener and a
    /// follower for someone on foot. It is returned inactive.
    /// </summary>
    private static GameObject WalkCamera()
    {
        var go = new GameObject("CharacterCamera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 900f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // A higher depth draws later, so this view covers the driving camera's when both are on;
        // the pursuit's intro camera uses 2 to cover both.
        cam.depth = 1f;
        go.AddComponent<Skybox>();
        go.AddComponent<ReflectionProbe>().size = new Vector3(2000f, 600f, 2000f);
        go.AddComponent<WalkCameraFollow>();
        go.SetActive(false);
        return go;
    }

    private static GameScript BuildController(GameObject driveCamera, GameObject charCamera, PlayHud.Parts hud)
    {
        var go = new GameObject("GameScript");
        go.SetActive(false);
        var script = go.AddComponent<GameScript>();
        script.driveCamera = driveCamera;
        script.skyboxCamera = driveCamera;
        script.charCamera = charCamera;
        script.daySkybox = PlaySkies.Day;
        script.nightSkybox = PlaySkies.Night;
        script.dayRefProbe = PlaySkies.DayReflection;
        script.nightRefProbe = PlaySkies.NightReflection;
        script.gameMenuPanel = hud.gameMenuPanel;
        script.joystickCanvas = hud.joystickCanvas;
        script.changeWheelsPanel = hud.changeWheelsPanel;
        script.controls = hud.controls;
        script.healthSlider = hud.healthSlider;
        script.healthText = hud.healthText;
        script.Timer = hud.timer;
        script.winPopup = hud.winPopup;
        script.losePopup = hud.losePopup;
        return script;
    }

    private static void BuildOverlays(GameMenuManager menu, GameScript script)
    {
        var overlayCanvas = Ui.Canvas("LoadingCanvas", sortingOrder: 30);
        var background = FrontendKit.Backdrop(overlayCanvas, "LoadingBackground");
        var circle = FrontendKit.Spinner(background).Place(UiAnchor.Center, 0f, 40f, 140f, 140f);
        Ui.Label(background, "Loading", "LOADING THE MAP", TextSize.Body, width: 800f).Place(UiAnchor.Center, 0f, -90f, 800f, 56f).color = Theme.TextMuted;
        var overlay = overlayCanvas.gameObject.AddComponent<preLoadingScript>();
        overlay.loadingBackground = background.gameObject;
        overlay.circle = circle.gameObject;
        menu.loader = circle.gameObject;

        var messageCanvas = Ui.Canvas("NotAvailableCanvas", sortingOrder: 40);
        var blocker = Ui.Blocker(messageCanvas, "NotAvailable", 0.7f);
        var panel = Ui.Panel(blocker, "Panel", 1000f, 420f);
        Ui.Label(panel, "Title", "COMING SOON", TextSize.Title, width: 900f).Place(UiAnchor.Top, 0f, -50f, 900f, 70f);
        Ui.Label(panel, "Message", "Online play is not available yet", TextSize.Body, width: 900f).Place(UiAnchor.Center, 0f, 10f, 900f, 56f);
        FrontendKit.TouchButton(panel, HudNames.BackToGarage, "BACK TO GARAGE", Theme.Accent, 460f, Theme.ButtonHeight).Place(UiAnchor.Bottom, 0f, 48f, 460f, Theme.ButtonHeight);
        blocker.gameObject.SetActive(false);
        script.notAvailablePanel = blocker.gameObject;

        // The online games' notice: the connection to the room server lost, a race called off before its start.
        var noticeCanvas = Ui.Canvas("OnlineNoticeCanvas", sortingOrder: 45);
        var noticeBlocker = Ui.Blocker(noticeCanvas, "OnlineNotice", 0.7f);
        var noticePanel = Ui.Panel(noticeBlocker, "Panel", 1100f, 440f);
        script.noticeTitle = Ui.Label(noticePanel, "Title", "CONNECTION LOST", TextSize.Title, width: 1000f).Place(UiAnchor.Top, 0f, -50f, 1000f, 70f);
        script.noticeMessage = Ui.Label(noticePanel, "Message", "", TextSize.Body, width: 1000f).Place(UiAnchor.Center, 0f, 20f, 1000f, 120f);
        FrontendKit.TouchButton(noticePanel, HudNames.NoticeGarage, "BACK TO GARAGE", Theme.Accent, 460f, Theme.ButtonHeight).Place(UiAnchor.Bottom, 0f, 48f, 460f, Theme.ButtonHeight);
        noticeBlocker.gameObject.SetActive(false);
        script.noticePanel = noticeBlocker.gameObject;
    }
}
