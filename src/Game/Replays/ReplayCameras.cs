namespace Avtopark.Game.Replays;

public enum ReplayCameraMode { Chase = 0, Free = 1, Roadside = 2 }

/// <summary>
/// The replay's camera: chasing the followed car, flown freely (W/S/A/D, E/Q up and down, the mouse with
/// the right button held to look, Shift faster), or standing by the road at points along the player's
/// run, each looking at the car as it comes and cutting to the next once the car has passed.
/// </summary>
public sealed class ReplayCameras : Behaviour
{
    /// <summary>Metres between roadside cameras along the player's run, and how far beside and above it they stand.</summary>
    public const float RoadsideSpacing = 70f, RoadsideSide = 9f, RoadsideHeight = 3.2f;

    /// <summary>Seconds a roadside camera keeps the car after it passed.</summary>
    public const float RoadsideHold = 1.2f;

    public ReplayPlayer? player;
    public ReplayCameraMode mode = ReplayCameraMode.Chase;
    public float flySpeed = 25f;
    public float lookSpeed = 120f;

    /// <summary>The car followed (an index of the replay's tracks).</summary>
    public int target = -1;

    /// <summary>Roadside camera places and the replay time the player's car passes each.</summary>
    public Vector3[] roadside = [];
    public float[] roadsideTimes = [];

    /// <summary>The roadside camera in use, -1 for none.</summary>
    public int roadsideIndex = -1;

    private float yaw, pitch;
    private Vector3 chaseAt;
    private bool chaseStarted;

    public string Title => mode switch
    {
        ReplayCameraMode.Chase => "CHASE",
        ReplayCameraMode.Free => "FREE",
        _ => "ROADSIDE",
    };

    protected override void Start()
    {
        if (player?.replay is { } replay)
        {
            if (target < 0) target = player.PlayerTrack;
            (roadside, roadsideTimes) = RoadsidePlaces(replay, replay.Player ?? (replay.tracks.Length > 0 ? replay.tracks[0] : null));
        }
    }

    /// <summary>Chase, free, roadside, in turn.</summary>
    public void Next()
    {
        mode = (ReplayCameraMode)(((int)mode + 1) % 3);
        if (mode == ReplayCameraMode.Free)
        {
            var e = transform.eulerAngles;
            yaw = e.Y;
            pitch = e.X > 180f ? e.X - 360f : e.X;
        }
        chaseStarted = false;
    }

    public void NextCar()
    {
        if (player?.replay is not { } replay || replay.tracks.Length == 0) return;
        for (int k = 1; k <= replay.tracks.Length; k++)
        {
            int i = (target + k) % replay.tracks.Length;
            if (player.ViewOf(i) is not null)
            {
                target = i;
                chaseStarted = false;
                return;
            }
        }
    }

    /// <summary>
    /// Places beside the run every <see cref="RoadsideSpacing"/> metres of it, on the right of the way
    /// the car went, with the time the car passed each.
    /// </summary>
    public static (Vector3[] places, float[] times) RoadsidePlaces(Replay replay, ReplayTrack? track)
    {
        if (track is null || track.Count < 2) return ([], []);
        var places = new List<Vector3>();
        var times = new List<float>();
        float run = RoadsideSpacing * 0.5f;
        for (int i = 1; i < track.Count; i++)
        {
            var step = track.positions[i] - track.positions[i - 1];
            run += step.Length();
            if (run < RoadsideSpacing) continue;
            run = 0f;
            var forward = Vector3.Transform(Vector3.UnitZ, track.rotations[i]);
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-4f) continue;
            forward = Vector3.Normalize(forward);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            // Ahead of the car and to its side, so the car drives towards the camera and past it.
            places.Add(track.positions[i] + forward * 18f + right * RoadsideSide + Vector3.UnitY * RoadsideHeight);
            times.Add(track.times[i] - replay.Start + 18f / MathF.Max(3f, step.Length() * ReplayRecorder.SampleRate));
        }
        return (places.ToArray(), times.ToArray());
    }

    /// <summary>The roadside camera for a replay time: the first the car has not yet passed by more than <see cref="RoadsideHold"/>.</summary>
    public static int RoadsideFor(float[] times, float t)
    {
        for (int i = 0; i < times.Length; i++)
            if (times[i] + RoadsideHold >= t) return i;
        return times.Length - 1;
    }

    protected override void LateUpdate()
    {
        if (PhotoMode.Active) return;
        float dt = Time.unscaledDeltaTime;
        var followed = player?.ViewOf(target) ?? player?.ViewOf(player.PlayerTrack);
        switch (mode)
        {
            case ReplayCameraMode.Chase:
                if (followed is null) return;
                var behind = followed.position - Flat(followed.forward) * 7.5f + Vector3.UnitY * 2.6f;
                chaseAt = chaseStarted ? Vector3.Lerp(chaseAt, behind, 1f - MathF.Exp(-6f * dt)) : behind;
                chaseStarted = true;
                transform.position = chaseAt;
                transform.rotation = MathUtil.LookRotation(followed.position + Vector3.UnitY * 1.1f - chaseAt);
                break;
            case ReplayCameraMode.Free:
                Fly(transform, ref yaw, ref pitch, flySpeed, lookSpeed, dt);
                break;
            case ReplayCameraMode.Roadside:
                if (followed is null || roadside.Length == 0 || player is null) return;
                roadsideIndex = RoadsideFor(roadsideTimes, player.time);
                transform.position = roadside[roadsideIndex];
                transform.rotation = MathUtil.LookRotation(followed.position + Vector3.UnitY * 0.8f - transform.position);
                break;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>A free camera: W/S/A/D fly, E/Q rise and sink, Shift four times faster, the mouse looks while its right button is held, the arrows turn; it keeps above the ground.</summary>
    public static void Fly(Transform t, ref float yaw, ref float pitch, float speed, float look, float dt)
    {
        if (Input.GetMouseButton(1))
        {
            yaw += Input.GetAxis("Mouse X") * look * 0.05f;
            pitch -= Input.GetAxis("Mouse Y") * look * 0.05f;
        }
        if (Input.GetKey(KeyCode.LeftArrow)) yaw -= look * 0.5f * dt;
        if (Input.GetKey(KeyCode.RightArrow)) yaw += look * 0.5f * dt;
        if (Input.GetKey(KeyCode.UpArrow)) pitch -= look * 0.5f * dt;
        if (Input.GetKey(KeyCode.DownArrow)) pitch += look * 0.5f * dt;
        pitch = Math.Clamp(pitch, -89f, 89f);
        t.rotation = Quaternion.Euler(pitch, yaw, 0f);
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) move += t.forward;
        if (Input.GetKey(KeyCode.S)) move -= t.forward;
        if (Input.GetKey(KeyCode.D)) move += t.right;
        if (Input.GetKey(KeyCode.A)) move -= t.right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)) move *= 4f;
        var to = t.position + move * speed * dt;
        // The camera stops short of the ground (and what stands on it) rather than going under the road.
        if (Physics.Raycast(to + Vector3.UnitY * GroundProbe, -Vector3.UnitY, out var hit, GroundProbe + GroundClearance) && to.Y < hit.point.Y + GroundClearance)
            to.Y = hit.point.Y + GroundClearance;
        t.position = to;
    }

    /// <summary>How close the free camera comes to the ground below it, and how far above it it looks for it, metres.</summary>
    public const float GroundClearance = 0.4f, GroundProbe = 1.5f;
}
