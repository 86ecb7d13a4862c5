using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// The police pursuit in the play scene: the car built and placed on the pursuit map, the level manager,
/// the police waves, a passed level and the failure sequence. The screens and the police holders are the
/// play scene's, reached through its controller.
/// </summary>
public sealed class PursuitMode(GameScript script) : PlayMode(script)
{
    /// <summary>The police start points the pursuit needs at the least (a wave of three on the hard level).</summary>
    public const int MinPolicePositions = 3;

    /// <summary>Room a police car needs around its start, metres.</summary>
    public const float PoliceSpacing = 7f;

    /// <summary>The siren of the police car made last.</summary>
    public AudioSource? policeAudio;

    public override Enums.GameType gameType => Enums.GameType.Pursuit;

    public override void Begin()
    {
        GameScript.enterNewLevelAction += enterNewLevel;
        script.StartCoroutine(awakePursuitMode());
    }

    public override void End() => GameScript.enterNewLevelAction -= enterNewLevel;

    /// <summary>The pursuit: once its map is in, the car is built and placed, the level manager and the first police wave start, then the count-down.</summary>
    public IEnumerator awakePursuitMode()
    {
        yield return GameScript.waitForMap();
        var game = GameManager.Instance;

        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(true);
        var car = script.SpawnPlayerCar("pursuit");
        if (car is null) yield break;
        car.tag = HealthItemScript.PlayerTag;
        if (car.GetComponent<DamageCollisionScript>() is null) car.AddComponent<DamageCollisionScript>();
        GameScript.closeInputs();
        script.driveCamera?.SetActive(false);
        script.pursuitLevelInfoScript?.gameObject.SetActive(true);
        script.pursuitStartTimerScript?.gameObject.SetActive(false);
        GameScript.HandToHub(car);

        GameObject? start;
        while ((start = GameObject.FindWithTag(GameScript.StartPositionTag)) is null) yield return null;
        GameScript.PlaceOnStart(car, start.transform);
        var controller = car.GetComponent<CarController>();
        game.playerCarController = controller;
        var container = Object.FindObjectOfType<AIWaypointsContainer>();
        if (container is not null) container.target = car.transform;
        PolicePursuitManager.Instance.lastPosition = car.transform.position;
        script.pursuitManager?.SetActive(true);

        GameObject? police;
        while ((police = GameObject.FindWithTag(GameScript.PolicePositionsTag)) is null) yield return null;
        var points = script.policePositionsHolder = police.transform;
        if (points.childCount < MinPolicePositions)
            Debug.LogError($"The pursuit map has {points.childCount} police start points; it needs {MinPolicePositions}");
        script.StartCoroutine(setupPoliceCar());
        yield return new WaitForSeconds(1f);

        if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(false);
        foreach (var overlay in Object.FindObjectsOfType<preLoadingScript>())
            if (overlay.loadingBackground is not null) overlay.loadingBackground.SetActive(false);
        car.SetActive(true);
        if (controller is not null) VehicleSceneManager.RegisterPlayerVehicle(controller);
        script.pursuitStartTimerScript?.gameObject.SetActive(true);
    }

    /// <summary>Police cars in a wave: before the timer runs (the first wave) easy 1, normal 1, hard 3; later waves difficulty + 1.</summary>
    public static int WaveSize(Enums.PursuitType type, bool timerRuns) => timerRuns ? (int)type + 1 : type == Enums.PursuitType.Hard ? 3 : 1;

    /// <summary>A wave of police cars at the map's police start points; the first wave waits, silent, for the level timer.</summary>
    public IEnumerator setupPoliceCar()
    {
        yield return new WaitForSeconds(0.1f);
        var game = GameManager.Instance;
        bool running = RealTimePursuitLevelsManager.LevelTimerRuns;
        int n = WaveSize(game.pursuitType, running);
        var template = Resources.Load<Prefab>("Vehicles/Police");
        var points = script.policePositionsHolder;
        if (template is null || points is null) yield break;
        var container = Object.FindObjectOfType<AIWaypointsContainer>();
        PolicePursuitManager.Instance.Note($"police wave of {n} at level {PolicePursuitManager.Instance.currentLevel}, {(running ? "chasing at once" : "held until the timer runs")}");
        var holder = script.policeHolder;
        var camera = script.policePursuitCameraScript;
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
                if (ai is not null) script.StartCoroutine(enableChasingCar(ai));
            }
            police.name = police.name + "_" + PolicePursuitManager.Instance.currentLevel + string.Format(System.Globalization.CultureInfo.InvariantCulture, "_ {0}", k);
            var point = points.GetChild(k);
            police.transform.position = FreeSpotBehind(point);
            police.transform.rotation = point.rotation;
            if (holder is not null) police.transform.SetParent(holder, true);
            // Car templates come asleep; the police car wakes on its start point.
            police.SetActive(true);
            if (k == 0 && !running && camera is not null)
            {
                camera.gameObject.SetActive(true);
                camera.init(police.transform, script.playerCar is null ? Vector3.Zero : script.playerCar.transform.localPosition);
            }
        }
    }

    /// <summary>
    /// A start point's position, or a place further back along its street when a police car of an earlier
    /// wave still stands there: two cars made inside each other would be thrown apart.
    /// </summary>
    private Vector3 FreeSpotBehind(Transform point)
    {
        var at = point.position;
        var holder = script.policeHolder;
        if (holder is null) return at;
        for (int tries = 0; tries < 6; tries++)
        {
            bool taken = false;
            foreach (var other in holder.Children)
                if (other.gameObject.activeInHierarchy && Vector3.Distance(other.position, at) < PoliceSpacing) taken = true;
            if (!taken) return at;
            at -= point.forward * PoliceSpacing;
        }
        return at;
    }

    /// <summary>Holds a police car's driver until the level timer runs.</summary>
    public static IEnumerator enableChasingCar(AIDriver driver)
    {
        driver.enabled = false;
        while (!RealTimePursuitLevelsManager.LevelTimerRuns) yield return null;
        if (Object.Alive(driver)) driver.enabled = true;
    }

    /// <summary>A level was passed: the pop-up, the panel's level and stars, and a new wave that chases at once.</summary>
    public void enterNewLevel()
    {
        script.pursuitLevelPassedPopUp?.gameObject.SetActive(true);
        script.pursuitLevelInfoScript?.uploadStatisticsUI();
        script.StartCoroutine(setupPoliceCar());
    }

    /// <summary>The pursuit is lost: the view freezes, the police and the car stop dead, the failed pop-up follows.</summary>
    public void levelFailedAction()
    {
        var camera = script.driveCamera?.GetComponent<VehicleCamera>();
        if (camera is not null) camera.enabled = false;
        GameScript.closeInputs();
        // The health items' pointers go with the pursuit; they would show over the failed pop-up.
        RealTimePursuitLevelsManager.Instance?.onDisablePointersOfHealthItems(true);
        if (script.policeHolder is { } holder)
            foreach (var police in holder.Children.ToArray())
            {
                var ai = police.GetComponent<AIDriver>();
                if (ai is not null) Object.Destroy(ai);
                var body = police.GetComponent<Rigidbody>();
                if (body is not null) body.isKinematic = true;
            }
        var car = GameManager.Instance.playerCarController;
        var carBody = Object.Alive(car) ? car.GetComponent<Rigidbody>() : null;
        if (carBody is not null) carBody.isKinematic = true;
        script.StartCoroutine(activateFailedLevelPopUp());
    }

    public IEnumerator activateFailedLevelPopUp()
    {
        yield return new WaitForSeconds(0.5f);
        var popUp = script.pursuitLevelFailedPopUpScript;
        if (popUp is null || popUp.gameObject.activeSelf) yield break;
        popUp.init();
        script.StartCoroutine(goToGarage(5f));
    }

    /// <summary>Back to the garage after <paramref name="seconds"/>, which opens on the pursuit start.</summary>
    public static IEnumerator goToGarage(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameManager.Instance.fromGameToGarage = true;
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu)) menu.Garage();
    }
}
