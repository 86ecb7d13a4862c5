namespace Avtopark.Vehicles;

/// <summary>
/// Drives a car without a player: along the waypoints of an <see cref="AIWaypointsContainer"/> or after
/// its chase target, steering around what its obstacle rays see, keeping a speed limit, and backing out
/// when stuck (after 2 s stuck it reverses; at 4 s, or once it reaches 25 km/h, it drives forward again).
/// The game tells it about barrier contacts with <see cref="barrierCollision"/> and <see cref="collisionPoint"/>.
/// </summary>
public sealed class AIDriver : Behaviour
{
    public CarController carController = null!;
    public AIWaypointsContainer? waypointsContainer;
    public AIType _AIType = AIType.FollowWaypoints;

    public int currentWaypoint;
    public int lap;
    public int totalWaypointPassed;
    public int nextWaypointPassRadius = 12;
    public bool ignoreWaypointNow;

    /// <summary>Radius in which chase mode looks for objects tagged <see cref="targetTag"/> when the container has no target.</summary>
    public float detectorRadius = 200f;
    public string targetTag = "Player";
    public List<Transform> targetsInZone = new();

    public bool limitSpeed;
    /// <summary>Speed limit in km/h while <see cref="limitSpeed"/> is set.</summary>
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;

    public int tightRayLength = 22;
    public int wideRayLength = 18;
    public int sideRayLength = 5;
    public float wideRayAngle = 25f;
    public float sideRayAngle = 70f;

    /// <summary>The car touches a barrier (set by the game's barrier detection).</summary>
    public bool barrierCollision;

    /// <summary>Which zone of the car touches the barrier: "Front", "Back" or empty.</summary>
    public string collisionPoint = "";

    // The driver's own pedals, before they are handed to the car.
    public float gasInput;
    public float brakeInput;
    public float steerInput;

    /// <summary>Seconds the car has been stuck.</summary>
    public float stuckTime;
    public bool reversing;

    private float obstacleSteer;

    protected override void Awake()
    {
        carController ??= GetComponent<CarController>()!;
    }

    protected override void OnEnable()
    {
        if (carController is not null) carController.externalController = true;
    }

    protected override void OnDisable()
    {
        if (carController is null || !Object.Alive(carController)) return;
        carController.gasInput = 0f;
        carController.brakeInput = 0f;
        carController.steerInput = 0f;
    }

    /// <summary>The point the driver heads for now, or null when it has none.</summary>
    public Vector3? TargetPoint()
    {
        if (_AIType == AIType.ChaseTarget)
        {
            var t = waypointsContainer?.target;
            if (t is not null && Object.Alive(t)) return t.position;
            var nearest = NearestTagged();
            return nearest?.position;
        }
        var wps = waypointsContainer?.waypoints;
        if (wps is null || wps.Count == 0 || ignoreWaypointNow) return null;
        currentWaypoint = Math.Clamp(currentWaypoint, 0, wps.Count - 1);
        return wps[currentWaypoint].position;
    }

    private Transform? NearestTagged()
    {
        Transform? best = null;
        float bestD = detectorRadius;
        foreach (var t in targetsInZone)
        {
            if (t is null || !Object.Alive(t)) continue;
            float d = Vector3.Distance(t.position, transform.position);
            if (d < bestD) { bestD = d; best = t; }
        }
        if (best is not null || string.IsNullOrEmpty(targetTag)) return best;
        foreach (var go in GameObject.FindGameObjectsWithTag(targetTag))
        {
            if (go == gameObject) continue;
            float d = Vector3.Distance(go.transform.position, transform.position);
            if (d < bestD) { bestD = d; best = go.transform; }
        }
        return best;
    }

    protected override void FixedUpdate()
    {
        var car = carController;
        if (car is null || !Object.Alive(car)) return;
        car.externalController = true;
        float dt = Time.fixedDeltaTime;
        float speed = car.speed;

        var target = TargetPoint();
        float targetSteer = 0f;
        float distance = 0f;
        if (target is { } p)
        {
            var local = transform.InverseTransformPoint(p);
            distance = new Vector2(local.X, local.Z).Length();
            float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
            targetSteer = Math.Clamp(angle / MathF.Max(1f, car.steerAngle), -1f, 1f);
            if (_AIType == AIType.FollowWaypoints) AdvanceWaypoint(distance);
        }

        Sense();
        float steer = Math.Clamp(targetSteer + obstacleSteer, -1f, 1f);
        steerInput = smoothedSteer ? Mathf.MoveTowards(steerInput, steer, dt * 4f) : steer;

        // Pedals: full gas unless over the limit or turning hard at speed.
        float limit = limitSpeed ? maximumSpeed : car.maxspeed;
        gasInput = target is null ? 0f : speed < limit ? 1f : 0f;
        brakeInput = 0f;
        if (target is not null && MathF.Abs(steer) > 0.6f && speed > 60f) { gasInput = 0.3f; brakeInput = 0.4f; }
        if (limitSpeed && speed > limit + 5f) brakeInput = 0.5f;

        Unstick(dt, speed);

        // The brake pedal reverses the car from a standstill, so in reverse it carries the driver's gas.
        // Against a barrier the rear zone takes the driver's brake (no reversing into a wall behind),
        // anything else the gas value (no pushing on into a wall ahead).
        car.gasInput = reversing ? 0f : gasInput;
        car.steerInput = reversing ? -steerInput : steerInput;
        car.brakeInput = barrierCollision
            ? collisionPoint == "Back" ? brakeInput : gasInput
            : reversing ? gasInput : brakeInput;
    }

    private void AdvanceWaypoint(float distance)
    {
        var wps = waypointsContainer!.waypoints;
        if (distance > nextWaypointPassRadius) return;
        currentWaypoint++;
        totalWaypointPassed++;
        if (currentWaypoint >= wps.Count)
        {
            currentWaypoint = 0;
            lap++;
        }
    }

    private void Unstick(float dt, float speed)
    {
        bool pushing = gasInput > 0.1f || reversing;
        bool stuckNow = (speed < 5f && pushing) || (barrierCollision && collisionPoint == "Front");
        if (!reversing)
        {
            stuckTime = stuckNow ? stuckTime + dt : 0f;
            if (stuckTime >= 2f) reversing = true;
        }
        else
        {
            stuckTime += dt;
            if (stuckTime >= 4f || speed >= 25f)
            {
                reversing = false;
                stuckTime = 0f;
            }
        }
    }

    /// <summary>Casts the obstacle rays and turns away from what they hit (the target itself is no obstacle).</summary>
    private void Sense()
    {
        var fwd = transform.forward;
        var up = transform.up;
        var origin = transform.position + up * 0.6f + fwd * 2.2f;
        Vector3 Dir(float deg) => Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, deg * Mathf.Deg2Rad));

        float tight = Hit(origin, fwd, tightRayLength);
        float wideL = Hit(origin, Dir(-wideRayAngle), wideRayLength);
        float wideR = Hit(origin, Dir(wideRayAngle), wideRayLength);
        float sideL = Hit(origin, Dir(-sideRayAngle), sideRayLength);
        float sideR = Hit(origin, Dir(sideRayAngle), sideRayLength);

        float s = 0f;
        if (wideL > 0f) s += 0.6f * wideL;
        if (wideR > 0f) s -= 0.6f * wideR;
        if (sideL > 0f) s += 0.4f * sideL;
        if (sideR > 0f) s -= 0.4f * sideR;
        if (tight > 0f)
        {
            // Something dead ahead: turn to the freer side.
            float side = wideR > wideL ? -1f : 1f;
            if (wideL == 0f && wideR == 0f) side = obstacleSteer < 0f ? -1f : 1f;
            s += side * (0.5f + tight);
        }
        obstacleSteer = Math.Clamp(s, -1f, 1f);
    }

    /// <summary>0 for a clear ray, up to 1 for an obstacle right at the origin.</summary>
    private float Hit(Vector3 origin, Vector3 dir, float length)
    {
        if (length <= 0f) return 0f;
        var chased = _AIType == AIType.ChaseTarget ? waypointsContainer?.target : null;
        foreach (var h in Engine.Physics.RaycastAll(origin, dir, length))
        {
            var t = h.collider!.transform;
            if (t.IsChildOf(transform) || (chased is not null && t.IsChildOf(chased))) continue;
            if (Vector3.Dot(h.normal, Vector3.UnitY) > 0.7f) continue;
            return 1f - h.distance / length;
        }
        return 0f;
    }
}
