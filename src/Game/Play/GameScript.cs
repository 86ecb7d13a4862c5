using System.Collections;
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
public partial class GameScript : Behaviour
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

    public bool startGameStatus;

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

    public int startPosIndex;

    /// <summary>Arena spawn platforms, filled by <see cref="wait"/>.</summary>
    public GameObject[] spawnPlaforms = [];

    public Transform? dashBoardParent;

    /// <summary>The health display of the local car in the arena (its parent is the whole display).</summary>
    public Slider? healthSlider;

    public Text? healthText;

    /// <summary>Kill dashboard rows by actor number; dropped on teardown.</summary>
    public Dictionary<int, DashBoardCard>? dashboardPlayers = new();

    public AudioSource? policeAudio;

    /// <summary>
    /// Shown instead of a game whose play is not in this build yet (online race, arena, pursuit), with a
    /// button back to the garage, so the player is never left at a loading screen that never ends.
    /// </summary>
    public GameObject? notAvailablePanel;

    /// <summary>The car the free ride put on the map.</summary>
    public GameObject? playerCar { get; private set; }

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
        game.gameFinished = false;
        dynamicCharacter = Resources.Load<Prefab>("Characters/" + PlayerModel.instance.Character);

        DestroyPursuitObjects();
        SetHealthDisplay(false);
        dashBoardParent?.gameObject.SetActive(game.gameType == Enums.GameType.Arena);
        switch (game.gameType)
        {
            case Enums.GameType.Pursuit:
                enterNewLevelAction += enterNewLevel;
                StartCoroutine(awakePursuitMode());
                break;
            case Enums.GameType.Local:
                StartCoroutine(AwakeAsync());
                break;
            case Enums.GameType.Online:
                awakeOnlineMode();
                break;
            case Enums.GameType.Arena:
                awakeArenaMode();
                break;
            default:
                Debug.LogWarning($"{game.gameType} play is not available in this version; offering the way back");
                StartCoroutine(offerWayBack());
                break;
        }
    }

    protected override void Update()
    {
        var own = GameManager.Instance.playerRefference;
        if (own is not null && Object.Alive(own) && healthSlider is not null) healthSlider.value = own.health;
        if (InputManager.getSingleTouchBool(HudNames.NoticeGarage) && noticePanel is not null && noticePanel.activeSelf) leaveFromNotice();
        if (!InputManager.getSingleTouchBool(HudNames.OpenCustomize)) return;
        if (changeWheelsPanel is not null && changeWheelsPanel.activeSelf) changeWheelsPanel.SetActive(false);
        else if (gameMenuPanel is not null) gameMenuPanel.SetActive(!gameMenuPanel.activeSelf);
    }

    protected override void OnDestroy()
    {
        var game = GameManager.Instance;
        if (ReferenceEquals(game.gameScript, this)) game.gameScript = null;
        dashboardPlayers = null;
        if (game.gameType == Enums.GameType.Online) teardownOnlineMode();
        if (game.gameType == Enums.GameType.Arena) teardownArenaMode();
        startTimer = null;
        enterNewLevelAction -= enterNewLevel;
    }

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

    /// <summary>Back to the garage 3 s from now.</summary>
    public IEnumerator goToGarage()
    {
        yield return new WaitForSeconds(3f);
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu)) menu.Garage();
    }

    /// <summary>The free ride: once the map is in, the stored car is built, put on the start point and woken.</summary>
    public IEnumerator AwakeAsync()
    {
        var game = GameManager.Instance;
        while (!Object.Alive(game.additiveSceneManager)) yield return null;
        var loaderScene = game.additiveSceneManager;
        while (!loaderScene.canStart) yield return null;

        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(false);
        var car = SpawnPlayerCar("free ride");
        if (car is null) yield break;
        HandToHub(car);

        GameObject? start;
        while ((start = GameObject.FindWithTag(StartPositionTag)) is null) yield return null;
        PlaceOnStart(car, start.transform);

        GameObject? police;
        while ((police = GameObject.FindWithTag(PolicePositionsTag)) is null) yield return null;
        Object.Destroy(police);
        // Nobody rams for damage in a free ride.
        var arena = car.GetComponent<ArenaPlayerScript>();
        if (arena is not null) Object.Destroy(arena);
        var controller = car.GetComponent<CarController>();
        game.playerCarController = controller;
        car.SetActive(true);
        if (controller is not null)
        {
            // The drive chosen in the settings, once the customiser has built the car.
            var record = GameManager.Instance.carDataHolder;
            if (record is not null) SettingsPanelScript.ApplyStoredDriveType(controller, record);
            VehicleSceneManager.RegisterPlayerVehicle(controller);
        }
        // A ride at night starts with the low beams on, as a driver would set off.
        if (controller is not null && PlayerModel.instance.GetSelectedLightMode != "DayLight" && Object.Alive(menu))
            menu.CycleLights(controller);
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
    private GameObject? SpawnPlayerCar(string game)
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
    private static void HandToHub(GameObject car)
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

    private void SetHealthDisplay(bool shown)
    {
        var display = healthSlider?.transform.parent;
        if (display is not null) display.gameObject.SetActive(shown);
    }

    /// <summary>The police start points the pursuit needs at the least (a wave of three on the hard level).</summary>
    public const int MinPolicePositions = 3;

    /// <summary>The pursuit: once its map is in, the car is built and placed, the level manager and the first police wave start, then the count-down.</summary>
    public IEnumerator awakePursuitMode()
    {
        var game = GameManager.Instance;
        while (!Object.Alive(game.additiveSceneManager)) yield return null;
        var loaderScene = game.additiveSceneManager;
        while (!loaderScene.canStart) yield return null;

        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(true);
        var car = SpawnPlayerCar("pursuit");
        if (car is null) yield break;
        car.tag = HealthItemScript.PlayerTag;
        if (car.GetComponent<DamageCollisionScript>() is null) car.AddComponent<DamageCollisionScript>();
        closeInputs();
        driveCamera?.SetActive(false);
        pursuitLevelInfoScript?.gameObject.SetActive(true);
        pursuitStartTimerScript?.gameObject.SetActive(false);
        HandToHub(car);

        GameObject? start;
        while ((start = GameObject.FindWithTag(StartPositionTag)) is null) yield return null;
        PlaceOnStart(car, start.transform);
        var controller = car.GetComponent<CarController>();
        game.playerCarController = controller;
        var container = Object.FindObjectOfType<AIWaypointsContainer>();
        if (container is not null) container.target = car.transform;
        PolicePursuitManager.Instance.lastPosition = car.transform.position;
        pursuitManager?.SetActive(true);

        GameObject? police;
        while ((police = GameObject.FindWithTag(PolicePositionsTag)) is null) yield return null;
        policePositionsHolder = police.transform;
        if (policePositionsHolder.childCount < MinPolicePositions)
            Debug.LogError($"The pursuit map has {policePositionsHolder.childCount} police start points; it needs {MinPolicePositions}");
        StartCoroutine(setupPoliceCar());
        yield return new WaitForSeconds(1f);

        if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(false);
        foreach (var overlay in Object.FindObjectsOfType<preLoadingScript>())
            if (overlay.loadingBackground is not null) overlay.loadingBackground.SetActive(false);
        car.SetActive(true);
        if (controller is not null) VehicleSceneManager.RegisterPlayerVehicle(controller);
        pursuitStartTimerScript?.gameObject.SetActive(true);
    }

    /// <summary>Police cars in a wave: before the timer runs (the first wave) easy 1, normal 1, hard 3; later waves difficulty + 1.</summary>
    public static int WaveSize(Enums.PursuitType type, bool timerRuns) => timerRuns ? (int)type + 1 : type == Enums.PursuitType.Hard ? 3 : 1;

    /// <summary>A wave of police cars at the map's police start points; the first wave waits, silent, for the level timer.</summary>
    public IEnumerator setupPoliceCar()
    {
        yield return new WaitForSeconds(0.1f);
        var game = GameManager.Instance;
        bool running = game.pursuitLevelTimer;
        int n = WaveSize(game.pursuitType, running);
        var template = Resources.Load<Prefab>("Vehicles/Police");
        var points = policePositionsHolder;
        if (template is null || points is null) yield break;
        var container = Object.FindObjectOfType<AIWaypointsContainer>();
        PolicePursuitManager.Instance.Note($"police wave of {n} at level {PolicePursuitManager.Instance.currentLevel}, {(running ? "chasing at once" : "held until the timer runs")}");
        for (int k = 0; k < n; k++)
        {
            if (k >= points.childCount)
            {
                Debug.LogError($"No police start point {k} on the pursuit map: the wave stops at {k} cars");
                break;
            }
            var police = Object.Instantiate(template);
            var ai = police.GetComponent<AIDriver>();
            var siren = police.GetComponent<AudioSource>();
            policeAudio = siren;
            if (ai is not null && ai.waypointsContainer is null) ai.waypointsContainer = container;
            if (!running)
            {
                if (siren is not null) siren.enabled = false;
                if (ai is not null) StartCoroutine(enableChasingCar(ai));
            }
            police.name = police.name + "_" + PolicePursuitManager.Instance.currentLevel + string.Format(System.Globalization.CultureInfo.InvariantCulture, "_ {0}", k);
            var point = points.GetChild(k);
            police.transform.position = FreeSpotBehind(point);
            police.transform.rotation = point.rotation;
            if (policeHolder is not null) police.transform.SetParent(policeHolder, true);
            // Car templates come asleep; the police car wakes on its start point.
            police.SetActive(true);
            if (k == 0 && !running && policePursuitCameraScript is not null)
            {
                policePursuitCameraScript.gameObject.SetActive(true);
                policePursuitCameraScript.init(police.transform, playerCar is null ? Vector3.Zero : playerCar.transform.localPosition);
            }
        }
    }

    /// <summary>Room a police car needs around its start, metres.</summary>
    public const float PoliceSpacing = 7f;

    /// <summary>
    /// A start point's position, or a place further back along its street when a police car of an earlier
    /// wave still stands there: two cars made inside each other would be thrown apart.
    /// </summary>
    private Vector3 FreeSpotBehind(Transform point)
    {
        var at = point.position;
        if (policeHolder is null) return at;
        for (int tries = 0; tries < 6; tries++)
        {
            bool taken = false;
            foreach (var other in policeHolder.Children)
                if (other.gameObject.activeInHierarchy && Vector3.Distance(other.position, at) < PoliceSpacing) taken = true;
            if (!taken) return at;
            at -= point.forward * PoliceSpacing;
        }
        return at;
    }

    /// <summary>Holds a police car's driver until the level timer runs.</summary>
    public IEnumerator enableChasingCar(AIDriver driver)
    {
        driver.enabled = false;
        while (!GameManager.Instance.pursuitLevelTimer) yield return null;
        if (Object.Alive(driver)) driver.enabled = true;
    }

    /// <summary>A level was passed: the pop-up, the panel's level and stars, and a new wave that chases at once.</summary>
    public void enterNewLevel()
    {
        pursuitLevelPassedPopUp?.gameObject.SetActive(true);
        pursuitLevelInfoScript?.uploadStatisticsUI();
        StartCoroutine(setupPoliceCar());
    }

    /// <summary>The pursuit is lost: the view freezes, the police and the car stop dead, the failed pop-up follows.</summary>
    public virtual void levelFailedAction()
    {
        if (GameManager.Instance.gameType != Enums.GameType.Pursuit) return;
        var camera = driveCamera?.GetComponent<VehicleCamera>();
        if (camera is not null) camera.enabled = false;
        closeInputs();
        // The health items' pointers go with the pursuit; they would show over the failed pop-up.
        RealTimePursuitLevelsManager.Instance?.onDisablePointersOfHealthItems(true);
        if (policeHolder is not null)
            foreach (var police in policeHolder.Children.ToArray())
            {
                var ai = police.GetComponent<AIDriver>();
                if (ai is not null) Object.Destroy(ai);
                var body = police.GetComponent<Rigidbody>();
                if (body is not null) body.isKinematic = true;
            }
        var car = GameManager.Instance.playerCarController;
        var carBody = Object.Alive(car) ? car.GetComponent<Rigidbody>() : null;
        if (carBody is not null) carBody.isKinematic = true;
        StartCoroutine(activateFailedLevelPopUp());
    }

    public IEnumerator activateFailedLevelPopUp()
    {
        yield return new WaitForSeconds(0.5f);
        var popUp = pursuitLevelFailedPopUpScript;
        if (popUp is null || popUp.gameObject.activeSelf) yield break;
        popUp.init();
        StartCoroutine(goToGarage(5f));
    }

    /// <summary>Back to the garage after <paramref name="seconds"/>, which opens on the pursuit start.</summary>
    public IEnumerator goToGarage(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameManager.Instance.fromGameToGarage = true;
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu)) menu.Garage();
    }
}
