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

    /// <summary>Speed in km/h through a crossing where the route turns.</summary>
    public float cornerSpeed = 28f;

    /// <summary>Nearer than this (metres) the chaser drives straight at its target to ram it.</summary>
    public float ramDistance = 28f;

    /// <summary>Seconds between route plans on the map's streets.</summary>
    public float replanSeconds = 0.3f;

    /// <summary>The crossings the chaser means to drive through, next first (empty: straight at the target).</summary>
    public readonly List<Vector3> route = new();

    private float replanTimer;
    private float cornerLimit = float.MaxValue;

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
            var chased = t is not null && Object.Alive(t) ? t.position : NearestTagged()?.position;
            return chased is { } p ? OnTheStreets(p) : null;
        }
        var wps = waypointsContainer?.waypoints;
        if (wps is null || wps.Count == 0 || ignoreWaypointNow) return null;
        currentWaypoint = Math.Clamp(currentWaypoint, 0, wps.Count - 1);
        return wps[currentWaypoint].position;
    }

    /// <summary>
    /// Where to head for a chased point: straight at it when it is near or on the same street, else the next
    /// crossing of the shortest way along the map's streets. Also sets the speed for the coming corner.
    /// </summary>
    private Vector3 OnTheStreets(Vector3 chased)
    {
        cornerLimit = float.MaxValue;
        var roads = waypointsContainer?.roads;
        var pos = transform.position;
        if (roads is null || Flat(chased - pos) < ramDistance)
        {
            route.Clear();
            lastCrossing = null;
            return chased;
        }
        replanTimer -= Time.fixedDeltaTime;
        if (replanTimer <= 0f)
        {
            replanTimer = replanSeconds;
            roads.Route(pos, chased, route);
        }
        while (route.Count > 0 && Flat(route[0] - pos) < RoadNetwork.CrossingRadius * 0.8f)
        {
            lastCrossing = route[0];
            route.RemoveAt(0);
        }
        if (route.Count == 0) return chased;
        var next = route[0];
        var after = route.Count > 1 ? route[1] : chased;
        var aim = AlongTheStreet(roads, pos, next, after);
        var inDir = new Vector2(next.X - pos.X, next.Z - pos.Z);
        var outDir = new Vector2(after.X - next.X, after.Z - next.Z);
        if (inDir.LengthSquared() > 1e-3f && outDir.LengthSquared() > 1e-3f)
        {
            float cos = Vector2.Dot(Vector2.Normalize(inDir), Vector2.Normalize(outDir));
            // A turn of more than about 35 degrees: slow down in time, by how far the crossing still is.
            if (cos < 0.82f) cornerLimit = cornerSpeed + 0.8f * MathF.Max(0f, inDir.Length() - RoadNetwork.CrossingRadius);
        }
        return aim;
    }

    /// <summary>Metres ahead along the street that the chaser steers for, which keeps it on the road.</summary>
    public float lookAhead = 14f;

    private Vector3? lastCrossing;

    /// <summary>
    /// A point <see cref="lookAhead"/> metres on along the street toward the next crossing (and round the
    /// corner onto the street after it), from where the car is now: it follows the street rather than
    /// cutting across pavements and corners.
    /// </summary>
    private Vector3 AlongTheStreet(RoadNetwork roads, Vector3 pos, Vector3 next, Vector3 after)
    {
        Vector3 from;
        if (lastCrossing is { } last && Flat(last - pos) < Flat(next - last) + 5f) from = last;
        else
        {
            var (a, b, _, _) = roads.NearestStreet(pos);
            if (a < 0) return next;
            var na = roads.Nodes[a];
            var nb = roads.Nodes[b];
            from = Flat(na - next) < 1f ? nb : Flat(nb - next) < 1f ? na : pos;
        }
        var line = new Vector2(next.X - from.X, next.Z - from.Z);
        float length = line.Length();
        if (length < 1f) return next;
        var dir = line / length;
        float along = Vector2.Dot(new Vector2(pos.X - from.X, pos.Z - from.Z), dir);
        float ahead = along + lookAhead;
        if (ahead <= length)
        {
            var p = new Vector2(from.X, from.Z) + dir * ahead;
            return new Vector3(p.X, next.Y, p.Y);
        }
        var turn = new Vector2(after.X - next.X, after.Z - next.Z);
        float turnLength = turn.Length();
        if (turnLength < 1f) return next;
        var q = new Vector2(next.X, next.Z) + turn / turnLength * MathF.Min(ahead - length, turnLength);
        return new Vector3(q.X, next.Y, q.Y);
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    // The tagged objects of the last search, kept from step to step.
    private readonly List<GameObject> tagged = new();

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
        GameObject.FindGameObjectsWithTag(targetTag, tagged);
        foreach (var go in tagged)
        {
            if (go == gameObject) continue;
            float d = Vector3.Distance(go.transform.position, transform.position);
            if (d < bestD) { bestD = d; best = go.transform; }
        }
        tagged.Clear();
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
        if (_AIType == AIType.ChaseTarget && target is null)
        {
            Halt(car);
            return;
        }
        if (halted)
        {
            halted = false;
            car.handbrakeInput = 0f;
        }
        float targetSteer = 0f;
        float distance = 0f;
        float angle = 0f;
        if (target is { } p)
        {
            var local = transform.InverseTransformPoint(p);
            distance = new Vector2(local.X, local.Z).Length();
            angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
            if (!float.IsFinite(angle)) angle = 0f;
            targetSteer = Math.Clamp(angle / MathF.Max(1f, car.physics.steerAngleDeg), -1f, 1f);
            if (_AIType == AIType.FollowWaypoints) AdvanceWaypoint(distance);
        }

        Sense();
        // A chaser turning hard for its target keeps turning that way: an obstacle on the inside of the turn
        // would otherwise cancel the turn and send it straight into the corner.
        float avoid = _AIType == AIType.ChaseTarget && MathF.Abs(targetSteer) > 0.5f && Side(obstacleSteer) != Side(targetSteer)
            ? obstacleSteer * 0.3f : obstacleSteer;
        float steer = Math.Clamp(targetSteer + avoid, -1f, 1f);
        steerInput = smoothedSteer ? Mathf.MoveTowards(steerInput, steer, dt * 4f) : steer;

        // Pedals: full gas unless over the limit or turning hard at speed.
        float limit = MathF.Min(limitSpeed ? maximumSpeed : car.physics.topSpeedKmh, cornerLimit);
        // A chaser slows for a sharp turn toward its target, so it turns in rather than circling round it.
        if (_AIType == AIType.ChaseTarget && target is not null && MathF.Abs(angle) > 25f)
            limit = MathF.Min(limit, Mathf.Lerp(70f, 24f, (MathF.Abs(angle) - 25f) / 65f));
        gasInput = target is null ? 0f : speed < limit ? 1f : 0f;
        brakeInput = 0f;
        if (target is not null && MathF.Abs(steer) > 0.6f && speed > 60f) { gasInput = 0.3f; brakeInput = 0.4f; }
        // Over the limit (a speed limit or a coming corner): brake the harder the more it is over.
        if (speed > limit + 5f) brakeInput = Math.Clamp((speed - limit) / 25f, 0.35f, 1f);

        Unstick(dt, speed);
        if (_AIType == AIType.ChaseTarget && target is not null) TurnAround(dt, speed, angle);

        // The brake pedal reverses the car from a standstill, so in reverse it carries the driver's gas.
        // Against a barrier the rear zone takes the driver's brake (no reversing into a wall behind),
        // anything else the gas value (no pushing on into a wall ahead).
        car.gasInput = reversing ? 0f : gasInput;
        car.steerInput = reversing ? -steerInput : steerInput;
        car.brakeInput = barrierCollision
            ? collisionPoint == "Back" ? brakeInput : gasInput
            : reversing ? gasInput : brakeInput;
    }

    /// <summary>Whether the chaser has nothing to chase and stands on its brakes.</summary>
    public bool halted;

    /// <summary>
    /// Nothing to chase: the chaser brakes to a halt and holds there on the handbrake, rather than rolling on
    /// or circling. The foot brake works only against the way the car rolls, since at a standstill it would
    /// select reverse.
    /// </summary>
    private void Halt(CarController car)
    {
        halted = true;
        gasInput = 0f;
        brakeInput = 0f;
        steerInput = 0f;
        reversing = false;
        stuckTime = 0f;
        turnTime = 0f;
        route.Clear();
        float rolling = car.forwardSpeed;
        car.steerInput = 0f;
        car.handbrakeInput = 1f;
        car.gasInput = car.direction < 0 && rolling < -HaltRolling ? 1f : 0f;
        car.brakeInput = car.direction > 0 && rolling > HaltRolling ? 1f : 0f;
    }

    /// <summary>km/h above which a halting chaser still uses the foot brake.</summary>
    private const float HaltRolling = 4f;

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

    private float turnTime;

    /// <summary>
    /// A chaser whose target is behind it backs round in a turn (its nose swings toward the target) instead
    /// of driving a wide circle into the kerbs: from below 15 km/h until the target is within 60 degrees, for 2 s at most.
    /// </summary>
    private void TurnAround(float dt, float speed, float angle)
    {
        if (turnTime > 0f)
        {
            turnTime += dt;
            if (MathF.Abs(angle) < 60f || turnTime > 2f)
            {
                turnTime = 0f;
                reversing = false;
                stuckTime = 0f;
                return;
            }
            reversing = true;
            gasInput = 0.55f;
            steerInput = Side(angle);
            return;
        }
        if (!reversing && MathF.Abs(angle) > 115f && speed < 15f)
        {
            turnTime = dt;
            reversing = true;
            gasInput = 0.55f;
            steerInput = Side(angle);
        }
    }

    /// <summary>-1, 0 or 1 by the sign; 0 for a value that is not a number (a car thrown out of the world).</summary>
    private static int Side(float value) => value > 0f ? 1 : value < 0f ? -1 : 0;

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
        // The nearest hit, ray by ray: what the driver looks past (its own car, the car it chases, the road
        // rising ahead) is stepped over and the ray goes on from just behind it. Gathering every hit along
        // the ray instead meant testing each road triangle under it, for five rays of every police car.
        float travelled = 0f;
        for (int i = 0; i < MaxSeenThrough && travelled < length; i++)
        {
            if (!Engine.Physics.Raycast(origin + dir * travelled, dir, out var h, length - travelled)) return 0f;
            var t = h.collider!.transform;
            float at = travelled + h.distance;
            bool lookPast = t.IsChildOf(transform) || (chased is not null && t.IsChildOf(chased)) || Vector3.Dot(h.normal, Vector3.UnitY) > 0.7f;
            if (!lookPast) return 1f - at / length;
            travelled = at + 0.05f;
        }
        return 0f;
    }

    /// <summary>How many things one obstacle ray looks past before it counts as clear.</summary>
    private const int MaxSeenThrough = 4;
}
