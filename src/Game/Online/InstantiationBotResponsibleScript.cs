using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// The set-up of the robot's card ("ResponsibleBotCard", a room object) on every client: the robot car is
/// built at the card's place; the master client drives it with a <see cref="LocalVehicle"/>, every other
/// client follows it with a <see cref="RemoteVehicle"/>.
/// </summary>
public class InstantiationBotResponsibleScript : Behaviour
{
    public const string Resource = "ResponsibleBotCard";
    public const string RobotCarPath = "Vehicles/bot";

    public static NuvexView? nuvexView
    {
        get => InstantiationResponsibleScript.nuvexView;
        set => InstantiationResponsibleScript.nuvexView = value;
    }

    public GameObject? movableObject;
    public string carPath = RobotCarPath;

    protected override void Awake()
    {
        nuvexView = GetComponent<NuvexView>();
        AddCarScripts();
    }

    protected override void OnDestroy()
    {
        if (Object.Alive(movableObject)) Object.Destroy(movableObject);
    }

    public static object? TryGetCustomProperty(string key, NuvexView view) => InstantiationResponsibleScript.TryGetCustomProperty(key, view);

    public void AddCarScripts()
    {
        var view = nuvexView;
        if (view is null) return;
        carPath = RobotCarPath;
        var template = Resources.Load<Prefab>(carPath);
        if (template is null)
        {
            Debug.LogError($"No robot car template at \"{carPath}\"");
            return;
        }
        var game = GameManager.Instance;
        var ownController = game.playerCarController;
        var car = Object.Instantiate(template, transform.position, transform.rotation);
        car.SetActive(true);
        movableObject = car;
        game.playerCarController = ownController;
        var driver = car.GetComponent<AIDriver>();
        if (driver is not null) driver.waypointsContainer = Nuvex.GetView(Arena.ArenaManager.WaypointViewId)?.GetComponent<AIWaypointsContainer>();
        view.ObservedComponents.Clear();
        if (view.IsMine)
        {
            var menu = GameMenuManager.instance;
            if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(false);
            var local = gameObject.AddComponent<LocalVehicle>();
            local.Init(car, isBot: true);
            view.ObservedComponents.Add(local);
            name = "((LOCALNuvex))";
        }
        else
        {
            var body = car.GetComponent<Rigidbody>();
            if (body is not null) body.velocity = Vector3.Zero;
            // The master client's driver steers the robot; here it only follows the stream.
            if (driver is not null) driver.enabled = false;
            var remote = gameObject.AddComponent<RemoteVehicle>();
            remote.Init(car, isBot: true);
            view.ObservedComponents.Add(remote);
            name = "((REMOTENuvex))";
        }
    }
}
