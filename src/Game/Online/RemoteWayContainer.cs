using Avtopark.Game.Core;
using Avtopark.Game.Arena;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>The way container on the clients that do not drive the robot: it follows the master's "target_id" and removes the robot once the master reports it destroyed.</summary>
public class RemoteWayContainer : Behaviour
{
    /// <summary>The view the robot chases: the master's "target_id", or this client's own car before there is one.</summary>
    public int? ViewID
    {
        get
        {
            if (Nuvex.MasterClient is { } master && master.CustomProperties.TryGetValue("target_id", out var value) && value is int id) return id;
            var own = RoomMode.Current?.playerRefference?.nuvexView;
            return Object.Alive(own) ? own.ViewID : null;
        }
    }

    protected override void Update()
    {
        checkRobotStatus();
        setTarget();
    }

    public void checkRobotStatus()
    {
        if (Nuvex.MasterClient is not { } master || !master.CustomProperties.TryGetValue("robot_destroyed", out var d) || d is not true) return;
        var robot = ArenaManager.Instance?.robotPV;
        if (Object.Alive(robot)) Object.Destroy(robot.gameObject);
        Object.Destroy(gameObject);
    }

    public void setTarget()
    {
        var container = GetComponent<AIWaypointsContainer>();
        if (container is null) return;
        Transform? target = null;
        if (ViewID is { } id && Nuvex.GetView(id) is { } view)
        {
            VehicleBehaviour? behaviour = view.IsMine ? view.GetComponent<LocalVehicle>() : view.GetComponent<RemoteVehicle>();
            if (LocalWayContainer.IsTarget(behaviour)) target = behaviour!.synchronisableObject!.transform;
        }
        // A target whose player has left, or a wreck: the live car nearest the robot instead, or none at all.
        if (target is null)
        {
            var robot = ArenaManager.Instance?.robotPV?.GetComponent<VehicleBehaviour>()?.synchronisableObject;
            var cars = Object.FindObjectsOfType<VehicleBehaviour>().Where(b => !b.isBot && LocalWayContainer.IsTarget(b)).Select(b => b.synchronisableObject!.transform).ToList();
            if (Object.Alive(robot)) target = LocalWayContainer.Nearest(cars, robot.transform.position);
        }
        container.target = target;
    }
}
