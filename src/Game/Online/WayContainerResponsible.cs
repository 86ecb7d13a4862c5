using Avtopark.Game.Arena;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// On the arena's way container (a room object): the master client gets the chooser of the robot's target,
/// every other client a follower of the target the master publishes.
/// </summary>
public class WayContainerResponsible : Behaviour
{
    public const string Resource = "WaypointsContainer";

    /// <summary>The view id the robot aims at before the master has chosen: the room creator's car card.</summary>
    public const int FirstCarViewId = 1001;

    public NuvexView? pv;

    protected override void Start()
    {
        pv = GetComponent<NuvexView>();
        init();
    }

    public void init()
    {
        bool master = Nuvex.IsMasterClient;
        pv?.ObservedComponents.Clear();
        if (!master)
        {
            gameObject.AddComponent<RemoteWayContainer>();
            return;
        }
        var chooser = gameObject.AddComponent<LocalWayContainer>();
        var manager = ArenaManager.Instance;
        if (manager is not null) manager.wayContainer = chooser;
        Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["target_id"] = FirstCarViewId });
    }
}
