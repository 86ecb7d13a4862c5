using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// The networked behaviour of a car this client drives: the player's own car (and the arena's robot on
/// the master client). It writes the car's state for the other clients, and publishes the player's car
/// as player properties for them to build it from.
/// </summary>
public class LocalVehicle : VehicleBehaviour
{
    private sealed class Shared
    {
        public CarDataHolder? car;
    }

    /// <summary>The local player's car record, set by the play scene before the player properties are written.</summary>
    public static CarDataHolder? car
    {
        get => ContextLocal<Shared>.Peek()?.car;
        set => ContextLocal<Shared>.Get(() => new Shared()).car = value;
    }

    public override VehicleBehaviour Init(GameObject target, bool isBot)
    {
        base.Init(target, isBot);
        var game = GameManager.Instance;
        health = RoomMode.Current?.health ?? RoomMode.FullHealth;
        target.name = "((LocalVehicle))";
        if (carController is null) return this;
        if (isBot)
        {
            carController.externalController = true;
            carController.canControl = false;
            return this;
        }
        if (RoomMode.Current is { } room) room.playerRefference = this;
        game.playerCarController = carController;
        VehicleSceneManager.RegisterPlayerVehicle(carController);
        setCarSetup(CaptureSetup());
        return this;
    }

    public override VehicleBehaviour initOnNewMaster(GameObject target, bool isBot, float health)
    {
        base.initOnNewMaster(target, isBot, health);
        this.health = health;
        target.name = "((LocalRobot))" + (Object.Alive(nuvexView) ? nuvexView.ViewID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        if (carController is not null)
        {
            carController.externalController = true;
            carController.canControl = false;
        }
        return this;
    }

    protected override void Start()
    {
        if (carController is null) return;
        carController.externalController = false;
        carController.canControl = true;
    }

    public override void OnNuvexSerializeView(NuvexStream stream, NuvexMessageInfo info)
    {
        if (blockSynch || !stream.IsWriting) return;
        if (IsArena && !isBot && RoomMode.Current is { } room) room.health = health;
        state = Capture();
        SerializeState(stream, IsArena, isBot);
    }

    public override void receiveDamage(float damage, int strikerId, NuvexMessageInfo info)
    {
        // A wreck is hit on (the robot rams what is nearest): its death was told once and is not told again.
        if (isDestroyed) return;
        float defence = GameManager.Instance.carDataHolder?.defence ?? 0f;
        health -= damage * (1f - defence / 100f);
        if (health <= 0f && Object.Alive(nuvexView)) nuvexView.RPC(nameof(doDeathRPC), RpcTarget.All, strikerId);
    }

    public override void clearVehicleFromScene()
    {
        blockSynch = true;
        base.clearVehicleFromScene();
    }

    /// <summary>
    /// This client's car (or the robot it drives) died: the car is marked destroyed for everyone and, once the
    /// striker's client has counted its kill, the dashboards are told; the player's own death ends the game
    /// for it as a loss.
    /// </summary>
    public override void doDeath(int strikerId, NuvexMessageInfo info)
    {
        if (!IsArena || isDestroyed) return;
        base.doDeath(strikerId, info);
        if (isBot)
        {
            var credited = KillToCome(strikerId, "Kills");
            StartCoroutine(announceDeath(credited, robot: true));
            return;
        }
        var credit = strikerId != 0 ? KillToCome(strikerId, "Kills") : KillToCome(Nuvex.MasterClient?.ActorNumber ?? -1, "robot_kills");
        var game = GameManager.Instance;
        if (Object.Alive(game.gameScript) && game.gameScript.roomMode is { } room) room.gameFinished = true;
        // A wreck is not driven: the pedals and steering go with the car.
        GameScript.closeInputs();
        var popUp = Object.Alive(game.gameScript) ? game.gameScript.winLosePopUp : null;
        popUp?.initPopUp(false, nuvexView?.Owner ?? Nuvex.LocalPlayer);
        StartCoroutine(announceDeath(credit, robot: false));
    }

    /// <summary>Seconds a death waits for its kill to be counted before the dashboards are told anyway.</summary>
    public const float CreditWait = 2f;

    /// <summary>
    /// Once the striker's client has counted the kill (so that every dashboard, end check and result reads
    /// it), the car is struck through for everyone ("destroyed", or the robot's "robot_destroyed") and the
    /// dashboards are told; the robot's car then goes from every client and its card from the room.
    /// </summary>
    private IEnumerator announceDeath((Player player, string key, int before)? credit, bool robot)
    {
        float until = Time.time + CreditWait;
        while (credit is { } c && Count(c.player, c.key) <= c.before && Time.time < until && Nuvex.InRoom) yield return null;
        Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [robot ? "robot_destroyed" : "destroyed"] = true });
        if (!Object.Alive(nuvexView)) yield break;
        nuvexView.RPC(nameof(updateDashboardRPC), RpcTarget.All);
        if (!robot) yield break;
        nuvexView.RPC(nameof(clearFromScene), RpcTarget.All);
        Nuvex.Destroy(nuvexView);
    }

    /// <summary>
    /// The kill that <paramref name="actor"/>'s own client is about to count (it hears of the death too):
    /// what the counter stands at now. A striker who has left the room counts nothing.
    /// </summary>
    private static (Player player, string key, int before)? KillToCome(int actor, string key)
    {
        var striker = Nuvex.CurrentRoom?.GetPlayer(actor);
        if (striker is null)
        {
            Debug.Log($"Kill by actor {actor} not credited: that player is no longer in the room");
            return null;
        }
        return (striker, key, Count(striker, key));
    }

    private static int Count(Player player, string key) =>
        player.CustomProperties.TryGetValue(key, out var value) && value is int n ? n : 0;

    /// <summary>The race start: the controls lock and the count-down runs (it opens them and takes the bet).</summary>
    [NuvexRPC]
    public void startTimer()
    {
        if (!IsRace) return;
        VehicleSettings.Instance.lockMobileControls = true;
        OnlineRaceMode.activateTimer();
    }

    /// <summary>
    /// The loss message arrives on every car's view; it is the copies of the winner's car that show it, so
    /// on this client's own car it means nothing.
    /// </summary>
    [NuvexRPC]
    public void showLosePopup()
    {
    }

    public static void setKills() => Write(new() { ["Kills"] = 0 });

    /// <summary>The master client's robot: its icon, alive, no kills yet and a name from the game's list.</summary>
    public static void setRobotsProperties()
    {
        if (!Nuvex.IsMasterClient) return;
        var names = GameManager.Instance.playerNames;
        Write(new() { ["robot_icon_path"] = RobotIconPath });
        Write(new() { ["robot_destroyed"] = false });
        Write(new() { ["robot_kills"] = 0 });
        Write(new() { ["robot_name"] = names.Length > 0 ? names[Random.Range(0, names.Length)] : "Robot" });
    }

    public const string RobotIconPath = "Vehicles/Icons/Gaz-23";

    public static void setCarPath()
    {
        if (car is { } record) Write(new() { ["car_path"] = record.GetCarPath });
    }

    public static void setCarIconPath()
    {
        if (car is { } record) Write(new() { ["car_icon_path"] = record.GetCarIconPath });
    }

    /// <summary>
    /// The set-up of the car this client drives, once, as soon as the car is built: the other clients give it
    /// to their copy of the car when it arrives (it may come just after the card).
    /// </summary>
    public static void setCarSetup(in CarSetup setup) => Write(new() { [CarSetup.Key] = setup.Pack() });

    /// <summary>Removes the published set-up (that of a car from an earlier room, which the client carries along).</summary>
    public static void deleteCarSetup() => Write(new() { [CarSetup.Key] = null });

    public static void setCarBodyColor() => WriteColor("car_color", Enums.Colors.Body);

    public static void setCarGlassColor() => WriteColor("car_glass", Enums.Colors.Glass);

    public static void setCarDiskColor() => WriteColor("car_disk", Enums.Colors.Disk);

    public static void setCarCaliperColor() => WriteColor("car_caliper", Enums.Colors.Caliper);

    public static void setCarRepairPosition(Vector3 position) => Write(new() { ["car_position"] = position });

    public static void deleteCarRepairPosition() => Write(new() { ["car_position"] = null });

    private static void WriteColor(string prefix, Enums.Colors part)
    {
        if (car is not { } record) return;
        var c = record.getCarSpecificColor(part);
        Write(new() { [prefix + "_r"] = c.r, [prefix + "_g"] = c.g, [prefix + "_b"] = c.b, [prefix + "_a"] = c.a });
    }

    private static void Write(Dictionary<string, object?> values) => Nuvex.LocalPlayer.SetCustomProperties(values);
}
