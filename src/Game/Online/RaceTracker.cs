using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// How the online race stands for this client, on the race map next to its <see cref="RaceRoute"/>: the
/// checkpoint the player's car passed last, how far along the race both cars are and which leads, and the
/// world's boundary. A car off the course (beyond the walls, below the road) or on its side or roof for
/// <see cref="BoundarySeconds"/> is put back on the road at its last checkpoint, facing along the route;
/// the refresh (R) does the same at once, however the car is stuck. Only this client's own car is watched:
/// the other car's client watches that one.
/// </summary>
public class RaceTracker : Behaviour
{
    /// <summary>Seconds a car may spend off the course or overturned before it is put back.</summary>
    public const float BoundarySeconds = 2f;

    /// <summary>A car whose roof points less than this far up (its up axis's height) lies on its side or roof.</summary>
    public const float OverturnedUp = 0.3f;

    /// <summary>Metres between the two cars' places across the road, as on the start.</summary>
    public const float LaneSpacing = 4.5f;

    /// <summary>How long a put-back car is held still before it drops onto its wheels.</summary>
    public const float HoldSeconds = 0.1f;

    public RaceRoute? route;

    /// <summary>The checkpoint the player's car passed last (0, the start, until it passes another).</summary>
    public int lastCheckpoint;

    /// <summary>How many times the car was put back (the refresh and the boundary together).</summary>
    public int resets;

    /// <summary>Metres along the route of the player's car and of the other car (null while there is none).</summary>
    public float along;
    public float? otherAlong;

    /// <summary>Seconds the car has been off the course or overturned, without a break.</summary>
    public float outOfBounds;

    public static RaceTracker? Current => ContextLocal<Holder>.Peek()?.tracker is { } t && Object.Alive(t) ? t : null;

    private sealed class Holder
    {
        public RaceTracker? tracker;
    }

    private Transform? place;

    /// <summary>True in an online race on this map.</summary>
    public static bool InRace => GameManager.Instance.gameType == Enums.GameType.Online;

    protected override void Awake()
    {
        route ??= GetComponent<RaceRoute>();
        if (InRace) ContextLocal<Holder>.Get(() => new Holder()).tracker = this;
    }

    protected override void OnDestroy()
    {
        if (ContextLocal<Holder>.Peek() is { } holder && holder.tracker == this) holder.tracker = null;
    }

    /// <summary>The share of the race (0 to 1) the player's car has covered.</summary>
    public float progress => route is null ? 0f : route.ProgressAt(along);

    /// <summary>The share of the race the other car has covered, null without another car.</summary>
    public float? otherProgress => route is null || otherAlong is not { } a ? null : route.ProgressAt(a);

    /// <summary>1 when the player's car leads (or the cars are level and it started on the first place), else 2.</summary>
    public int racePosition
    {
        get
        {
            if (otherAlong is not { } other) return 1;
            if (MathF.Abs(along - other) < 0.5f) return OwnStartIndex == 0 ? 1 : 2;
            return along > other ? 1 : 2;
        }
    }

    /// <summary>Metres left to the finish line for the player's car.</summary>
    public float toFinish => route is null ? 0f : route.ToFinish(along);

    /// <summary>The checkpoint to make for next (the last one, the finish, once all are passed).</summary>
    public Transform? nextCheckpoint => route is null || route.checkpoints.Length == 0 ? null
        : route.checkpoints[Math.Min(lastCheckpoint + 1, route.checkpoints.Length - 1)];

    private static int OwnStartIndex
    {
        get
        {
            var script = GameManager.Instance.gameScript;
            return Object.Alive(script) ? script.roomMode?.startPosIndex ?? 0 : 0;
        }
    }

    /// <summary>Whether the race is in a phase where the player drives (alone while waiting, or racing).</summary>
    private static bool Driving => OnlineReport.state is "waiting" or "racing";

    protected override void Update()
    {
        if (route is null || !InRace) return;
        var car = RoomMode.Current?.localVehicle;
        if (Object.Alive(car)) Watch(car);
        otherAlong = Object.FindObjectOfType<RemoteVehicle>() is { synchronisableObject: { } other } && Object.Alive(other)
            ? route.Locate(other.transform.position).along
            : null;
    }

    private void Watch(GameObject car)
    {
        var p = car.transform.position;
        bool onCourse = route!.OnCourse(p);
        if (onCourse)
        {
            along = route.Locate(p).along;
            // Checkpoints are passed in order: the walls leave no way round one.
            while (lastCheckpoint + 1 < route.checkpointDistances.Length && along >= route.checkpointDistances[lastCheckpoint + 1]) lastCheckpoint++;
        }
        bool overturned = car.transform.up.Y < OverturnedUp;
        if ((onCourse && !overturned) || !Driving)
        {
            outOfBounds = 0f;
            return;
        }
        outOfBounds += Time.deltaTime;
        if (outOfBounds >= BoundarySeconds) PutBack();
    }

    /// <summary>The refresh in the race: the car goes back to its last checkpoint at once. False when the race is not being driven.</summary>
    public bool Refresh()
    {
        if (!Driving) return false;
        return PutBack();
    }

    /// <summary>Puts the player's car on the road at its last checkpoint in its own lane, facing along the route, at rest.</summary>
    public bool PutBack()
    {
        var car = RoomMode.Current?.localVehicle;
        if (route is null || !Object.Alive(car) || route.checkpoints.Length == 0) return false;
        var checkpoint = route.checkpoints[Math.Clamp(lastCheckpoint, 0, route.checkpoints.Length - 1)];
        outOfBounds = 0f;
        resets++;
        if (place is null)
        {
            place = new GameObject("RacePutBack").transform;
            place.SetParent(transform, false);
        }
        float lane = (OwnStartIndex - 0.5f) * LaneSpacing;
        place.position = checkpoint.position + checkpoint.right * lane + Vector3.UnitY * 0.3f;
        place.rotation = checkpoint.rotation;

        var controller = car.GetComponent<CarController>();
        var body = car.GetComponent<Rigidbody>();
        // The air time before a put-back is no jump, and the drop that follows is none either.
        car.GetComponent<VehicleScript>()?.MarkPlaced();
        if (body is not null) body.isKinematic = true;
        SetWheels(controller, false);
        GameScript.PlaceOnStart(car, place);
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (controller is not null)
        {
            controller.gear = 0;
            controller.direction = 1;
        }
        along = route.Locate(car.transform.position).along;
        StartCoroutine(release(car));
        Debug.Log($"Race: the car is put back at checkpoint {lastCheckpoint} ({resets} so far)");
        return true;
    }

    private static IEnumerator release(GameObject car)
    {
        yield return new WaitForSeconds(HoldSeconds);
        if (!Object.Alive(car)) yield break;
        var body = car.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.isKinematic = false;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        SetWheels(car.GetComponent<CarController>(), true);
    }

    private static void SetWheels(CarController? car, bool enabled)
    {
        if (car is null) return;
        foreach (var wheel in car.allWheelColliders)
            if (wheel is not null && wheel.wheelCollider is not null) wheel.wheelCollider.enabled = enabled;
    }
}
