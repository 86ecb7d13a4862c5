using System.Collections;
using Avtopark.Game.Arena;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;
using Avtopark.Game.Online;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// The controller of the play scene, from its load to the return to the garage: it registers itself for
/// the world loader, gives the cameras the sky of the light mode, sets up the chosen kind of game and
/// owns the references to the scene's panels, cameras and mode objects that the other play-scene
/// components reach through <see cref="GameManager.gameScript"/>.
/// </summary>
public class GameScript : Behaviour
{
    /// <summary>Tag of the map's start point (its children are the start positions of the online modes).</summary>
    public const string StartPositionTag = "StartPosition";

    /// <summary>Tag of the holder of the police start points, which a free ride removes.</summary>
    public const string PolicePositionsTag = "PolicePositions";

    /// <summary>The map this controller's play scene belongs to; the fallback map name of the profile.</summary>
    public Enums.Scenes scenes = Enums.Scenes.ModernCity;

    public GameObject? gameMenuPanel;
    public GameObject? joystickCanvas;
    public GameObject? changeWheelsPanel;
    public GameObject? driveCamera;
    public GameObject? charCamera;

    /// <summary>The player's character, loaded at start-up; instantiated when the player gets out.</summary>
    public Prefab? dynamicCharacter;

    /// <summary>The count-down of an online race.</summary>
    public GameObject? Timer;

    public GameObject? winPopup;
    public GameObject? losePopup;

    /// <summary>The on-screen driving controls.</summary>
    public GameObject? controls;

    /// <summary>The online start hook; cleared on teardown.</summary>
    public Action<int>? startTimer;

    public GameObject? skyboxCamera;
    public Material? daySkybox;
    public Material? nightSkybox;
    public Texture2D? dayRefProbe;
    public Texture2D? nightRefProbe;

    /// <summary>The pursuit level manager object; a free ride destroys it.</summary>
    public GameObject? pursuitManager;

    /// <summary>The pursuit screens; a free ride destroys their objects.</summary>
    public PursuitLevelFailedPopUpScript? pursuitLevelFailedPopUpScript;
    public PursuitLevelPassedPopUp? pursuitLevelPassedPopUp;
    public PursuitLevelInfoScript? pursuitLevelInfoScript;
    public PursuitStartTimerScript? pursuitStartTimerScript;
    public PursuitCameraAnimationScript? policePursuitCameraScript;

    public Transform? policeHolder;
    public Transform? policePositionsHolder;

    /// <summary>Online and arena start positions, filled by <see cref="wait"/>.</summary>
    public Transform[] startPositionArray = [];

    /// <summary>Arena spawn platforms, filled by <see cref="wait"/>.</summary>
    public GameObject[] spawnPlaforms = [];

    public Transform? dashBoardParent;

    /// <summary>The health display of the local car in the arena (its parent is the whole display).</summary>
    public Slider? healthSlider;

    public Text? healthText;

    /// <summary>The row template of the kill dashboard (an inactive row in the scene).</summary>
    public DashBoardCard? dashBoardCard;

    /// <summary>The arena's result pop-up.</summary>
    public ArenaWinLosePopUp? winLosePopUp;

    /// <summary>The notice of the online games (the connection lost, a race called off), with its way back.</summary>
    public GameObject? noticePanel;
    public Text? noticeTitle;
    public Text? noticeMessage;

    /// <summary>
    /// Shown instead of a game whose play is not in this build yet (online race, arena, pursuit), with a
    /// button back to the garage, so the player is never left at a loading screen that never ends.
    /// </summary>
    public GameObject? notAvailablePanel;

    /// <summary>The car the free ride or the pursuit put on the map.</summary>
    public GameObject? playerCar { get; private set; }

    /// <summary>The kind of game this scene plays, made when the controller wakes; null before and for a kind this build cannot play.</summary>
    public PlayMode? mode { get; private set; }

    public FreeRideMode? freeRideMode => mode as FreeRideMode;
    public PursuitMode? pursuitMode => mode as PursuitMode;
    public OnlineRaceMode? raceMode => mode as OnlineRaceMode;
    public ArenaMode? arenaMode => mode as ArenaMode;

    /// <summary>The online race or the arena.</summary>
    public RoomMode? roomMode => mode as RoomMode;

    private sealed class Events
    {
        public Action? enterNewLevel;
    }

    /// <summary>Raised when a pursuit level is passed.</summary>
    public static event Action? enterNewLevelAction
    {
        add => ContextLocal<Events>.Get(() => new Events()).enterNewLevel += value;
        remove => ContextLocal<Events>.Get(() => new Events()).enterNewLevel -= value;
    }

    /// <summary>Tells the listeners of <see cref="enterNewLevelAction"/> that a level was passed, if there are any.</summary>
    public static void raiseEnterNewLevel() => ContextLocal<Events>.Peek()?.enterNewLevel?.Invoke();

    protected override void Awake()
    {
        chooseSkyboxOfTheScene();
        VehicleSettings.SetBehavior(BehaviorType.Racing);
        var game = GameManager.Instance;
        game.gameScript = this;
        openInputs();
        game.gamePhase = Enums.GamePhase.Started;
        dynamicCharacter = Resources.Load<Prefab>("Characters/" + PlayerModel.instance.Character);

        DestroyPursuitObjects();
        SetHealthDisplay(false);
        dashBoardParent?.gameObject.SetActive(game.gameType == Enums.GameType.Arena);
        mode = ModeFor(game.gameType);
        if (mode is not null) mode.Begin();
        else
        {
            Debug.LogWarning($"{game.gameType} play is not available in this version; offering the way back");
            StartCoroutine(offerWayBack());
        }
    }

    private PlayMode? ModeFor(Enums.GameType type) => type switch
    {
        Enums.GameType.Local => new FreeRideMode(this),
        Enums.GameType.Pursuit => new PursuitMode(this),
        Enums.GameType.Online => new OnlineRaceMode(this),
        Enums.GameType.Arena => new ArenaMode(this),
        _ => null,
    };

    protected override void Update()
    {
        var own = roomMode?.playerRefference;
        if (own is not null && Object.Alive(own) && healthSlider is not null) healthSlider.value = own.health;
        mode?.Update();
        if (!InputManager.getSingleTouchBool(HudNames.OpenCustomize)) return;
        if (changeWheelsPanel is not null && changeWheelsPanel.activeSelf) changeWheelsPanel.SetActive(false);
        else if (gameMenuPanel is not null) gameMenuPanel.SetActive(!gameMenuPanel.activeSelf);
    }

    protected override void OnDestroy()
    {
        var game = GameManager.Instance;
        if (ReferenceEquals(game.gameScript, this)) game.gameScript = null;
        mode?.End();
        startTimer = null;
    }

    /// <summary>Ends a pursuit as failed (the failure sequence); any other game goes on.</summary>
    public virtual void levelFailedAction() => pursuitMode?.levelFailedAction();

    /// <summary>Shows the driving controls and lets the on-screen pedals and steering act on the car.</summary>
    public static void openInputs()
    {
        var script = GameManager.Instance.gameScript;
        if (Object.Alive(script) && script.controls is not null) script.controls.SetActive(true);
        VehicleSettings.Instance.lockMobileControls = false;
    }

    /// <summary>Hides the driving controls; the car ignores the on-screen pedals and steering.</summary>
    public static void closeInputs()
    {
        var script = GameManager.Instance.gameScript;
        if (Object.Alive(script) && script.controls is not null) script.controls.SetActive(false);
        VehicleSettings.Instance.lockMobileControls = true;
    }

    /// <summary>Gives both sky cameras the day look for "DayLight" and the night look for anything else.</summary>
    public void chooseSkyboxOfTheScene()
    {
        bool day = PlayerModel.instance.GetSelectedLightMode == "DayLight";
        var sky = day ? daySkybox : nightSkybox;
        var reflection = day ? dayRefProbe : nightRefProbe;
        foreach (var camera in (ReadOnlySpan<GameObject?>)[skyboxCamera, charCamera])
        {
            if (camera is null) continue;
            var skybox = camera.GetComponent<Skybox>();
            if (skybox is not null) skybox.material = sky;
            var probe = camera.GetComponent<ReflectionProbe>();
            if (probe is not null) probe.customBakedTexture = reflection;
        }
    }

    /// <summary>Waits until the map offers its start positions (and in the arena its spawn platforms), stores them and calls back.</summary>
    public IEnumerator wait(Action? callback)
    {
        StartPosition? start;
        while ((start = Object.FindObjectOfType<StartPosition>()) is null) yield return null;
        startPositionArray = start.startPositions;
        if (GameManager.Instance.gameType == Enums.GameType.Arena)
        {
            PlayerSpawnPlatforms? platforms;
            while ((platforms = Object.FindObjectOfType<PlayerSpawnPlatforms>()) is null) yield return null;
            spawnPlaforms = platforms.spawnPlatforms;
        }
        callback?.Invoke();
    }

    /// <summary>Waits until the map loader is there and has the chosen map loaded and active.</summary>
    public static IEnumerator waitForMap()
    {
        var game = GameManager.Instance;
        while (!Object.Alive(game.additiveSceneManager)) yield return null;
        var loaderScene = game.additiveSceneManager;
        while (!loaderScene.canStart) yield return null;
    }

    /// <summary>Back to the garage 3 s from now.</summary>
    public IEnumerator goToGarage()
    {
        yield return new WaitForSeconds(3f);
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu)) menu.Garage();
    }

    /// <summary>Puts the car so that its bottom point, not its pivot, lands on the start point, facing the start's way.</summary>
    public static void PlaceOnStart(GameObject car, Transform start)
    {
        var bottom = car.GetComponent<VehicleScript>()?.bottom;
        var lift = bottom is null ? Vector3.Zero : car.transform.position - bottom.position;
        car.transform.position = start.position + lift;
        car.transform.rotation = start.rotation;
    }

    /// <summary>The selected car, built asleep under its plain model name with the game's car behaviour; null (logged) without a template.</summary>
    public GameObject? SpawnPlayerCar(string game)
    {
        var template = Resources.Load<Prefab>("Vehicles/" + PlayerModel.instance.SelectedCar);
        if (template is null)
        {
            Debug.LogError($"No car template 'Vehicles/{PlayerModel.instance.SelectedCar}': the {game} has no car");
            return null;
        }
        var car = InstantiateAsleep(template);
        // The hub finds the car's record by the object's name, as it does for the garage's car.
        car.name = VehicleCustomizer.CarNameOf(car.name);
        playerCar = car;
        // Every drivable template carries the game's car behaviour; one that does not still gets it here.
        if (car.GetComponent<VehicleScript>() is null) VehicleScript.Attach(car);
        return car;
    }

    /// <summary>The hub looks up the car's stored look and tuning for its customiser.</summary>
    public static void HandToHub(GameObject car)
    {
        var customizer = car.GetComponent<VehicleCustomizer>();
        if (customizer is not null) MainMenuManager.Instance.CurrentCustomizableVehicle = customizer;
    }

    /// <summary>
    /// Builds the car without waking it: it is made under an inactive holder, so its components only wake
    /// when it is placed and activated.
    /// </summary>
    private static GameObject InstantiateAsleep(Prefab template)
    {
        var holder = new GameObject("CarHolder");
        holder.SetActive(false);
        var car = Object.Instantiate(template, holder.transform);
        car.SetActive(false);
        car.transform.SetParent(null, true);
        Object.Destroy(holder);
        return car;
    }

    private IEnumerator offerWayBack()
    {
        var game = GameManager.Instance;
        while (!Object.Alive(game.additiveSceneManager)) yield return null;
        yield return null;
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu))
        {
            if (menu.loader is not null) menu.loader.SetActive(false);
            if (menu.uiPanel is not null) menu.uiPanel.SetActive(false);
        }
        closeInputs();
        foreach (var overlay in Object.FindObjectsOfType<preLoadingScript>())
            if (overlay.loadingBackground is not null) overlay.loadingBackground.SetActive(false);
        if (notAvailablePanel is not null) notAvailablePanel.SetActive(true);
    }

    private void DestroyPursuitObjects()
    {
        if (GameManager.Instance.gameType == Enums.GameType.Pursuit) return;
        foreach (var screen in (ReadOnlySpan<Behaviour?>)[policePursuitCameraScript, pursuitStartTimerScript, pursuitLevelInfoScript])
            if (screen is not null) Object.Destroy(screen.gameObject);
        if (pursuitManager is not null) Object.Destroy(pursuitManager);
        if (policeHolder is not null) Object.Destroy(policeHolder.gameObject);
    }

    /// <summary>Shows or hides the arena's health display.</summary>
    public void SetHealthDisplay(bool shown)
    {
        var display = healthSlider?.transform.parent;
        if (display is not null) display.gameObject.SetActive(shown);
    }
}
