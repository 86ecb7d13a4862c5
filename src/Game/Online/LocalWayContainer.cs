using Avtopark.Game.Core;
using Avtopark.Game.Arena;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>The master client's chooser of the robot's target: every frame the player car nearest the robot, published as "target_id".</summary>
public class LocalWayContainer : Behaviour
{
    public List<Transform> targets = new();
    public Transform? robotTransform;
    public int viewId = WayContainerResponsible.FirstCarViewId;

    /// <summary>Set once the robot car is known; nothing is chosen before.</summary>
    public bool found;

    private int published = int.MinValue;

    protected override void Update()
    {
        if (ArenaManager.RobotIsDestroyed) Object.Destroy(gameObject);
        if (!found) return;
        getTargets();
        findNearestPlayer();
    }

    /// <summary>
    /// The local player's car, then every other player's car in the scene that is still in the fight: a wreck
    /// is no target (the robot, driven here, is not one either).
    /// </summary>
    public void getTargets()
    {
        targets.Clear();
        var own = RoomMode.Current?.playerRefference;
        if (IsTarget(own)) targets.Add(own!.synchronisableObject!.transform);
        Object.FindObjectsOfType(remotes);
        foreach (var remote in remotes)
            if (!remote.isBot && IsTarget(remote)) targets.Add(remote.synchronisableObject!.transform);
        remotes.Clear();
    }

    // The remote cars of the last search, kept from frame to frame.
    private readonly List<RemoteVehicle> remotes = new();

    /// <summary>Whether a car can be hunted: it is there and not a wreck.</summary>
    public static bool IsTarget(AbstractBehaviourScript? car) => car is not null && Object.Alive(car) && Object.Alive(car.synchronisableObject) && !car.IsWreck;

    public void findNearestPlayer()
    {
        if (!Object.Alive(robotTransform) || ArenaManager.RobotIsDestroyed) return;
        var chosen = aim();
        if (chosen is null) return;
        var behaviour = chosen.GetComponent<ArenaPlayerScript>()?.vehicleBehaviour;
        if (behaviour is null || !Object.Alive(behaviour.nuvexView)) return;
        viewId = behaviour.nuvexView.ViewID;
        // Only a change travels: the same choice every frame would be a property message every frame.
        if (viewId == published) return;
        published = viewId;
        Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["target_id"] = viewId });
    }

    /// <summary>
    /// Points the robot at the target nearest to it, or at nothing when no car is left in the fight (the robot
    /// then pulls up); returns the choice.
    /// </summary>
    public Transform? aim()
    {
        var chosen = Object.Alive(robotTransform) ? Nearest(targets, robotTransform.position) : null;
        var container = GetComponent<AIWaypointsContainer>();
        if (container is not null) container.target = chosen;
        return chosen;
    }

    /// <summary>The entry nearest to <paramref name="from"/>; on equal distance the earlier one.</summary>
    public static Transform? Nearest(IReadOnlyList<Transform> candidates, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            float d = Vector3.Distance(t.position, from);
            if (best is null || d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }
}
