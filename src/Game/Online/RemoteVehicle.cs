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

    /// <summary>The owner's set-up this copy was last given (it arrives once, as the owner's "car_setup"), or null before it came.</summary>
    private byte[]? appliedSetup;

    /// <summary>Whether the owner's set-up has been given to this copy (the robot's is its template's from the start).</summary>
    public bool setupApplied => isBot || appliedSetup is not null;

    /// <summary>Where the copy's body stood before the last physics step and after it, for drawing in between.</summary>
    private (Vector3 Position, Quaternion Rotation) stepFrom, stepTo;

    /// <summary>Whether the car object stands at a drawn pose between two steps rather than where its body is.</summary>
    private bool drawnBetweenSteps, stepped;

    protected override void FixedUpdate()
    {
        if (carController is null || !Object.Alive(synchronisableObject)) return;
        var t = synchronisableObject.transform;
        if (drawnBetweenSteps)
        {
            // Back where the body is before it steps, so the physics sees no move by game code.
            t.SetPositionAndRotation(stepTo.Position, stepTo.Rotation);
            drawnBetweenSteps = false;
        }
        ApplyOwnerSetup();
        stepFrom = (t.position, t.rotation);
        stepped = true;
        var target = state.correctPlayerPos + state.currentVelocity * (Time.time - updateTime);
        if (!Finite(target) || !Finite(state.correctPlayerRot)) return;
        Vector3 position;
        Quaternion rotation;
        if (Vector3.Distance(t.position, target) > SnapDistance)
        {
            // Far off (a reset to a repair point, a late first state): the copy jumps there instead of
            // sliding through whatever stands between, and is drawn there at once.
            position = target;
            rotation = state.correctPlayerRot;
            stepFrom = (position, rotation);
        }
        else
        {
            float k = Time.deltaTime * FollowRate;
            position = Vector3.Lerp(t.position, target, k);
            rotation = Quaternion.Slerp(t.rotation, state.correctPlayerRot, k);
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
        Apply(state, IsArena && isBot);
    }

    /// <summary>
    /// The copy moves at the physics rate; the screen shows more frames than that. Each frame draws it between
    /// where its body stood before the last step and after it, by how far the frame's time has come since that
    /// step, so a copy passing at speed glides instead of standing still every few frames. The next step puts
    /// it back first.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!Object.Alive(synchronisableObject) || rigid is null || !rigid.isKinematic) return;
        var t = synchronisableObject.transform;
        if (stepped)
        {
            stepTo = (t.position, t.rotation);
            stepped = false;
        }
        else if (!drawnBetweenSteps) return;
        float step = Time.fixedDeltaTime;
        float share = step > 0f ? Math.Clamp((Time.time - Time.fixedTime) / step, 0f, 1f) : 1f;
        t.SetPositionAndRotation(Vector3.Lerp(stepFrom.Position, stepTo.Position, share), Quaternion.Slerp(stepFrom.Rotation, stepTo.Rotation, share));
        drawnBetweenSteps = true;
    }

    /// <summary>
    /// Gives the copy its owner's set-up when the owner's "car_setup" comes in (just after the card, as the owner
    /// publishes it once its car is built) or changes; the robot's comes with its template on every client.
    /// </summary>
    private void ApplyOwnerSetup()
    {
        if (isBot || !Object.Alive(nuvexView) || InstantiationResponsibleScript.TryGetCustomProperty(CarSetup.Key, nuvexView) is not byte[] packed
            || ReferenceEquals(packed, appliedSetup)) return;
        appliedSetup = packed;
        try
        {
            Apply(CarSetup.Unpack(packed));
        }
        catch (Net.Protocol.ProtocolException e)
        {
            Debug.LogWarning($"Car set-up of view {nuvexView.ViewID} refused: {e.Message}");
        }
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
