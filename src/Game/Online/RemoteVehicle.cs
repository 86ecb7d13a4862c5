using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// The networked behaviour of a car another client drives: it reads that car's state and each physics
/// step moves the local copy toward where the car is by now (the last position carried on along the last
/// velocity) and gives its controller the received values, so wheels, lights and sound follow.
/// </summary>
public class RemoteVehicle : VehicleBehaviour
{
    /// <summary>How quickly the copy closes on the car's position and rotation, per second.</summary>
    public const float FollowRate = 5f;

    /// <summary>Metres between the copy and the car beyond which the copy jumps to the car.</summary>
    public const float SnapDistance = 15f;

    public override VehicleBehaviour Init(GameObject target, bool isBot)
    {
        base.Init(target, isBot);
        target.name = "((RemoteVehicle))";
        return this;
    }

    protected override void Start()
    {
        // The copy goes where the network says: its body is carried (and pushes what it meets), never
        // thrown about by its own wheels between two states.
        if (rigid is not null) rigid.isKinematic = true;
        if (carController is null) return;
        carController.externalController = true;
        carController.canControl = false;
    }

    public override void OnNuvexSerializeView(NuvexStream stream, NuvexMessageInfo info)
    {
        // While its owner is away the service lets this client answer for the view: a copy has nothing of
        // its own to tell, so it writes nothing until the owner is back.
        if (stream.IsWriting || blockSynch || isDestroyed) return;
        SerializeState(stream, IsArena, IsArena && isBot);
        updateTime = Time.time;
    }

    protected override void FixedUpdate()
    {
        if (carController is null || !Object.Alive(synchronisableObject)) return;
        var t = synchronisableObject.transform;
        var target = correctPlayerPos + currentVelocity * (Time.time - updateTime);
        if (!Finite(target) || !Finite(correctPlayerRot)) return;
        Vector3 position;
        Quaternion rotation;
        if (Vector3.Distance(t.position, target) > SnapDistance)
        {
            // Far off (a reset to a repair point, a late first state): the copy jumps there instead of
            // sliding through whatever stands between.
            position = target;
            rotation = correctPlayerRot;
        }
        else
        {
            float k = Time.deltaTime * FollowRate;
            position = Vector3.Lerp(t.position, target, k);
            rotation = Quaternion.Slerp(t.rotation, correctPlayerRot, k);
        }
        if (rigid is not null && rigid.isKinematic)
        {
            rigid.MovePosition(position);
            rigid.MoveRotation(rotation);
        }
        else
        {
            t.position = position;
            t.rotation = rotation;
        }
        ApplyToCar(IsArena && isBot);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 0.5f;

    public override void doDeath(int strikerId, NuvexMessageInfo info)
    {
        Debug.Log("Remote player is dead, stop car, etc.");
        base.doDeath(strikerId, info);
    }

    public override void clearVehicleFromScene()
    {
        blockSynch = true;
        base.clearVehicleFromScene();
    }

    [NuvexRPC]
    public void startTimer()
    {
        VehicleSettings.Instance.lockMobileControls = true;
        OnlineRaceMode.activateTimer();
    }

    /// <summary>The owner of this car won the race: this client lost. Only that owner says so, and only once the race is on.</summary>
    [NuvexRPC]
    public void showLosePopup(NuvexMessageInfo info)
    {
        if (!Object.Alive(nuvexView) || info.View != nuvexView || info.Sender is null || info.Sender.ActorNumber != nuvexView.OwnerActorNr || !RaceStake.Started)
        {
            Debug.LogWarning($"A loss message from {info.Sender?.ToString() ?? "an unknown player"} dropped: not this car's owner, or no race yet");
            return;
        }
        var script = GameManager.Instance.gameScript;
        if (Object.Alive(script)) script.raceMode?.showLosePopup();
    }
}
