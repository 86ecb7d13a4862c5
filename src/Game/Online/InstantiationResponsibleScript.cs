using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The set-up of a car card ("ResponsibleCard") on every client that receives it: the owner's car is built
/// from the owner's "car_path" at the card's place, and the card gets the behaviour that drives it — a
/// <see cref="LocalVehicle"/> for this client's own card, a <see cref="RemoteVehicle"/> painted in the
/// owner's colours for another player's. In a race the second card fills the room and readies the start.
/// </summary>
public class InstantiationResponsibleScript : Behaviour
{
    public const string Resource = "ResponsibleCard";
    public const string NoCarPath = "NULL";

    private sealed class Shared
    {
        public NuvexView? view;
    }

    /// <summary>The view of the card being set up; read only during that set-up.</summary>
    public static NuvexView? nuvexView
    {
        get => ContextLocal<Shared>.Peek()?.view;
        set => ContextLocal<Shared>.Get(() => new Shared()).view = value;
    }

    public GameObject? movableObject;
    public string carPath = NoCarPath;
    public GameObject? spawnPlatform;

    protected override void Awake()
    {
        nuvexView = GetComponent<NuvexView>();
        AddCarScripts();
    }

    protected override void OnDestroy()
    {
        if (Object.Alive(movableObject)) Object.Destroy(movableObject);
    }

    /// <summary>The view owner's property <paramref name="key"/>, or null when it has none.</summary>
    public static object? TryGetCustomProperty(string key, NuvexView view) =>
        view.Owner is { } owner && owner.CustomProperties.TryGetValue(key, out object? value) ? value : null;

    public void AddCarScripts()
    {
        var view = nuvexView;
        if (view is null) return;
        var game = GameManager.Instance;
        if (TryGetCustomProperty("car_path", view) is string path) carPath = path;
        else
        {
            Debug.LogError("Error getting custom properties");
            carPath = NoCarPath;
        }
        bool arena = game.gameType == Enums.GameType.Arena;
        var script = Object.Alive(game.gameScript) ? game.gameScript : null;
        if (arena && script is not null)
            spawnPlatform = script.arenaMode?.getSpawnPlatform(view.OwnerActorNr) ?? PlatformUnder(script.spawnPlaforms, transform.position);
        var template = Resources.Load<Prefab>(carPath);
        if (template is null)
        {
            Debug.LogError($"Car card {view.ViewID}: no car template at \"{carPath}\"");
            return;
        }

        bool own = view.IsMine;
        // Building a car makes it the game's current car; another player's car must not take that from ours.
        var ownController = game.playerCarController;
        var ownRecord = game.carDataHolder;
        var car = Object.Instantiate(template, transform.position, transform.rotation);
        car.name = VehicleCustomizer.CarNameOf(car.name);
        GameScript.PlaceOnStart(car, transform);
        car.SetActive(true);
        movableObject = car;
        view.ObservedComponents.Clear();
        if (own)
        {
            if (RoomMode.Current is { } mode) mode.localVehicle = car;
            var menu = GameMenuManager.instance;
            if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(false);
            var local = gameObject.AddComponent<LocalVehicle>();
            local.Init(car, isBot: false);
            view.ObservedComponents.Add(local);
            name = "((LOCALNuvex))";
            if (arena) GameScript.closeInputs();
        }
        else
        {
            game.playerCarController = ownController;
            game.carDataHolder = ownRecord;
            var body = car.GetComponent<Rigidbody>();
            if (body is not null) body.velocity = Vector3.Zero;
            // The other player's stunts pay that player, not this one, and its driver does not get out here.
            var stunts = car.GetComponent<VehicleScript>();
            if (stunts is not null) Object.Destroy(stunts);
            var remote = gameObject.AddComponent<RemoteVehicle>();
            remote.Init(car, isBot: false);
            view.ObservedComponents.Add(remote);
            name = "((REMOTENuvex))" + view.Owner?.NickName;
            car.GetComponent<VehicleCustomizer>()?.setupVehicleForOnline(
                OwnerColor(view, "car_color"), OwnerColor(view, "car_glass"), OwnerColor(view, "car_disk"), OwnerColor(view, "car_caliper"));
        }

        if (arena)
        {
            StartCoroutine(spawnPlatformRoutine(own));
            if (Nuvex.CurrentRoom is { } arenaRoom && arenaRoom.PlayerCount >= Arena.ArenaManager.maxRoomPlayersCount) arenaRoom.IsOpen = false;
            return;
        }
        if (game.gameType == Enums.GameType.Online && Nuvex.CurrentRoom is { } room && room.PlayerCount == OnlineManager.maxRoomPlayersCount)
        {
            room.IsOpen = false;
            var menu = GameMenuManager.instance;
            if (Object.Alive(menu) && menu.waitingForPLayers is not null) menu.waitingForPLayers.SetActive(false);
            if (script?.raceMode is { } race) race.startGameStatus = true;
        }
    }

    /// <summary>Seconds the car stands on its platform, and then rides it down, before it can drive; and the platform's rise.</summary>
    public const float PlatformStand = 2f, PlatformDrop = 1f, PlatformRise = 1.5f;

    /// <summary>
    /// The car stands on its platform a moment, the platform sinks away under it, and once the car is down the
    /// driving starts; a moment later the platform rises again for the next car.
    /// </summary>
    private IEnumerator spawnPlatformRoutine(bool own)
    {
        if (own)
            while (!Object.Alive(spawnPlatform)) yield return null;
        yield return new WaitForSeconds(PlatformStand);
        var platform = Object.Alive(spawnPlatform) ? spawnPlatform : null;
        if (platform is not null) SpawnPlatformLift.Of(platform).Sink(PlatformDrop);
        yield return new WaitForSeconds(PlatformDrop);
        if (own) GameScript.openInputs();
        yield return new WaitForSeconds(PlatformDrop);
        // Not back up under a car that is still standing where it was: the platform waits for it to drive off.
        while (Object.Alive(platform) && Object.Alive(movableObject) && Above(platform, movableObject.transform.position)) yield return null;
        if (Object.Alive(platform)) SpawnPlatformLift.Of(platform).Rise(PlatformRise);
    }

    /// <summary>Whether <paramref name="at"/> lies over the platform's resting place (within its reach, a car's length round).</summary>
    public static bool Above(GameObject platform, Vector3 at)
    {
        var lift = SpawnPlatformLift.Of(platform);
        var home = platform.transform.parent is { } parent ? parent.TransformPoint(lift.Home) : lift.Home;
        float dx = at.X - home.X, dz = at.Z - home.Z;
        return dx * dx + dz * dz < PlatformReach * PlatformReach;
    }

    /// <summary>Metres from a platform's middle within which a car still counts as standing over it.</summary>
    public const float PlatformReach = 6f;

    /// <summary>The platform nearest a start place, for a player whose number is beyond the platforms.</summary>
    public static GameObject? PlatformUnder(GameObject[] platforms, Vector3 at) =>
        platforms.Where(p => Object.Alive(p)).OrderBy(p => Vector3.Distance(p.transform.position, at)).FirstOrDefault();

    private static Color OwnerColor(NuvexView view, string prefix) => new(
        Channel(view, prefix + "_r"), Channel(view, prefix + "_g"), Channel(view, prefix + "_b"), Channel(view, prefix + "_a"));

    private static float Channel(NuvexView view, string key) => TryGetCustomProperty(key, view) is float value ? value : 1f;
}
