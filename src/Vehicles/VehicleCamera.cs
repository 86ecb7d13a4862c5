namespace Avtopark.Vehicles;

/// <summary>
/// The driving camera: follows the player's car in one of four views (chase, far chase, bumper, orbit),
/// eases rather than snaps, and never ends up inside the ground or behind a wall. C switches the view.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public CarController? playerCar;
    public CameraMode cameraMode = CameraMode.Chase;

    /// <summary>The key that switches to the next view; None turns the key off.</summary>
    public KeyCode changeCameraKey = KeyCode.C;

    public float chaseDistance = 6f;
    public float chaseHeight = 2f;
    public float farChaseFactor = 1.8f;
    public Vector3 bumperOffset = new(0f, 0.8f, 1.6f);
    public float orbitDistance = 7f;
    public float orbitSpeed = 120f;
    /// <summary>How quickly the camera catches up with where it should be (per second).</summary>
    public float followSharpness = 6f;
    /// <summary>Closest the camera comes to the ground or a wall: a little more than the near plane's corners reach.</summary>
    public float clearance = 0.4f;
    /// <summary>
    /// A wall behind the car brings the camera in, but never closer to the car than this share of the view's
    /// own distance (4.7 m for an ordinary saloon, from 1 m above its middle): where the wall leaves less room, the camera climbs and
    /// looks down on the car instead.
    /// </summary>
    public float minDistanceShare = 0.75f;
    /// <summary>How quickly the camera goes back out once a wall no longer holds it in, or back down once no car
    /// behind hides the player's (per second).</summary>
    public float returnSharpness = 2f;

    public float orbitX = 15f;
    public float orbitY;

    private bool placed;

    // The sight lines' hits, kept from cast to cast: the camera looks along a dozen lines a frame.
    private readonly List<RaycastHit> hits = new();
    /// <summary>How far out along the wanted line the walls let the camera go, eased back out after a wall.</summary>
    private float reach;
    /// <summary>How far the camera has risen to look over the cars behind the player's.</summary>
    private float lift;

    protected override void OnEnable()
    {
        VehicleSceneManager.Instance.activePlayerCamera = this;
        if (playerCar is null && VehicleSceneManager.Instance.activePlayerVehicle is { } car) SetTarget(car);
    }

    protected override void OnDisable()
    {
        var m = VehicleSceneManager.Instance;
        if (m.activePlayerCamera == this) m.activePlayerCamera = null;
    }

    /// <summary>Follows this car from now on (taking its camera settings, if it has any).</summary>
    public void SetTarget(CarController car)
    {
        playerCar = car;
        bodyOf = null;
        placed = false;
        if (car.GetComponent<CameraConfig>() is { automatic: true } cfg)
        {
            chaseDistance = cfg.distance;
            chaseHeight = cfg.height;
            bumperOffset = cfg.bumperOffset;
            orbitDistance = cfg.orbitDistance;
        }
    }

    public void RemoveTarget() => playerCar = null;

    /// <summary>Switches to the next view.</summary>
    public void ChangeCamera()
    {
        cameraMode = (CameraMode)(((int)cameraMode + 1) % 4);
        placed = false;
    }

    protected override void Update()
    {
        if (changeCameraKey != KeyCode.None && Input.GetKeyDown(changeCameraKey)) ChangeCamera();
        if (cameraMode == CameraMode.Orbit && Input.GetMouseButton(0))
        {
            orbitY += Input.GetAxis("Mouse X") * orbitSpeed * Time.deltaTime;
            orbitX = Math.Clamp(orbitX - Input.GetAxis("Mouse Y") * orbitSpeed * Time.deltaTime, -10f, 80f);
        }
    }

    protected override void LateUpdate()
    {
        var car = playerCar;
        if (car is null || !Object.Alive(car)) return;
        var ct = car.transform;
        var pivot = ct.position + Vector3.UnitY * 1f;
        var flatFwd = ct.forward;
        flatFwd.Y = 0f;
        flatFwd = flatFwd.LengthSquared() > 1e-4f ? Vector3.Normalize(flatFwd) : Vector3.UnitZ;

        Vector3 wanted;
        Vector3 look;
        float lookAhead = 0f;
        float normal;
        switch (cameraMode)
        {
            case CameraMode.Bumper:
                transform.SetPositionAndRotation(ct.TransformPoint(bumperOffset), Quaternion.LookRotation(ct.forward, ct.up));
                placed = true;
                return;
            case CameraMode.Orbit:
                var orbit = Quaternion.Euler(orbitX, ct.eulerAngles.Y + orbitY, 0f);
                wanted = pivot - Vector3.Transform(Vector3.UnitZ, orbit) * orbitDistance;
                normal = orbitDistance;
                break;
            default:
                float far = cameraMode == CameraMode.FarChase ? farChaseFactor : 1f;
                wanted = pivot - flatFwd * chaseDistance * far + Vector3.UnitY * (chaseHeight * far - 1f);
                normal = chaseDistance * far;
                lookAhead = 2f;
                break;
        }
        float min = (cameraMode == CameraMode.Orbit ? orbitDistance : chaseDistance) * minDistanceShare;

        // Cars on the player's tail (the police ramming, a rival pushing) do not pull the camera in: it rises
        // and looks over them, and sinks back slowly once they drop behind, so their bumping does not throw
        // it about.
        if (cameraMode != CameraMode.Orbit)
        {
            float over = placed ? OverTraffic(car, pivot, wanted) : 0f;
            float rate = over > lift ? followSharpness : returnSharpness;
            lift = placed ? lift + (over - lift) * (1f - MathF.Exp(-rate * Time.deltaTime)) : 0f;
            wanted += Vector3.UnitY * lift;
        }

        // Walls bring the camera in at once; it goes back out gently, so a row of posts or a gap between
        // houses does not pump it in and out.
        var line = wanted - pivot;
        float full = line.Length();
        if (full > 1e-3f)
        {
            float open = ClearLength(car, pivot, wanted);
            reach = !placed || open <= reach ? open : reach + (open - reach) * (1f - MathF.Exp(-returnSharpness * Time.deltaTime));
            wanted = pivot + line / full * reach;
        }
        wanted = KeepClear(car, pivot, wanted, min);
        float k = placed ? 1f - MathF.Exp(-followSharpness * Time.deltaTime) : 1f;
        var pos = Vector3.Lerp(transform.position, wanted, k);
        pos = KeepClear(car, pivot, pos, min);
        transform.position = pos;

        // Held in close by a wall and risen over the car, the camera looks at the car itself rather than the
        // road ahead of it, so the whole car stays in the picture.
        var flat = pos - pivot;
        flat.Y = 0f;
        look = pivot + flatFwd * lookAhead * Math.Clamp((flat.Length() - 0.6f * min) / (0.4f * min), 0f, 1f);
        var dir = look - pos;
        if (dir.LengthSquared() > 1e-6f)
            transform.rotation = Quaternion.LookRotation(dir, MathF.Abs(Vector3.Dot(Vector3.Normalize(dir), Vector3.UnitY)) > 0.99f ? flatFwd : Vector3.UnitY);
        placed = true;
    }

    /// <summary>How many clearances a grazing sight line may stop short of the wall it meets.</summary>
    private const float GrazeLimit = 4f;

    private static readonly Vector3[] Around = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY];

    /// <summary>
    /// Keeps the camera at least <see cref="clearance"/> off every wall, pole and ceiling round it, whichever
    /// side it is on, so a camera sliding along a house front never has the house inside its near plane.
    /// </summary>
    private Vector3 OffTheWalls(Transform car, Vector3 position)
    {
        foreach (var dir in Around)
        {
            Engine.Physics.RaycastAll(position, dir, hits, clearance);
            foreach (var h in hits)
            {
                if (!Blocks(h.collider!, car)) continue;
                position -= dir * (clearance - h.distance);
                break;
            }
        }
        return position;
    }

    private CarController? bodyOf;
    private Collider[] body = [];

    /// <summary>
    /// A camera pulled in close (a wall right behind, a car lying on its roof or side against something) can end
    /// up inside the car's own body: it goes up above the car's roof there, looking down on it.
    /// </summary>
    private Vector3 OutOfTheBody(CarController car, Vector3 position)
    {
        if (!ReferenceEquals(bodyOf, car))
        {
            bodyOf = car;
            body = car.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger).ToArray();
        }
        bool inside = false;
        float top = float.NegativeInfinity;
        foreach (var c in body)
        {
            if (!Object.Alive(c) || !c.enabled) continue;
            var b = c.bounds;
            top = MathF.Max(top, b.max.Y);
            b.extents += new Vector3(clearance);
            inside |= b.Contains(position);
        }
        if (inside) position.Y = top + clearance;
        return position;
    }

    /// <summary>
    /// Only the world's fixed things block the view: walls, buildings, poles, the ground. The player's own car
    /// and anything with a rigid body (other cars, the police, the robot, a walking driver) come and go and
    /// would throw the camera about as they bump the car from behind.
    /// </summary>
    private static bool Blocks(Collider c, Transform car) => !c.isTrigger && c.attachedRigidbody is null && !c.transform.IsChildOf(car);

    /// <summary>
    /// How much higher than <paramref name="wanted"/> the camera must be to see the player's car over the other
    /// cars behind it (at most as high again as it is far behind). The sight lines run to the car's body at
    /// the height of its windows, not to its roof, and from wherever the camera is if it lags farther back
    /// than it wants to be (a car pushed along from behind runs away from it).
    /// </summary>
    private float OverTraffic(CarController car, Vector3 pivot, Vector3 wanted)
    {
        var ct = car.transform;
        var side = ct.right * 0.75f;
        var body = ct.position + Vector3.UnitY * 0.6f;
        var now = transform.position - body;
        float lag = new Vector2(now.X, now.Z).Length();
        float raise = 0f;
        // A second look along the raised lines finds a cabin that rose above the first lines.
        for (int pass = 0; pass < 2; pass++)
        {
            var at = wanted + Vector3.UnitY * raise;
            float need = raise;
            foreach (var from in (ReadOnlySpan<Vector3>)[body, body + side, body - side])
            {
                var to = at - from;
                float l = to.Length();
                float far = MathF.Max(lag, new Vector2(to.X, to.Z).Length());
                if (l < 1e-3f || far < 1e-3f) continue;
                Engine.Physics.RaycastAll(from, to / l, hits, l);
                foreach (var h in hits)
                {
                    var c = h.collider!;
                    if (c.attachedRigidbody is null || c.transform.IsChildOf(ct)) continue;
                    // The line has to clear the top of what it met (and a roof light on it) already where it met it.
                    float near = MathF.Max(0.5f, new Vector2(h.point.X - from.X, h.point.Z - from.Z).Length());
                    float height = (c.bounds.max.Y + clearance - from.Y) * far / near;
                    need = MathF.Max(need, height - (wanted.Y - from.Y));
                }
            }
            if (need <= raise) break;
            raise = need;
        }
        var back = wanted - pivot;
        float behind = new Vector2(back.X, back.Z).Length();
        return Math.Clamp(raise, 0f, MathF.Max(0f, behind - back.Y));
    }

    /// <summary>
    /// How far out along the line from the car to this place the camera can go before it meets a wall, a pole
    /// or a tree. Sight lines run to the middle of the car and to both its sides and its roof, so a thin pole
    /// that hides the car but misses the middle line still brings the camera in.
    /// </summary>
    private float ClearLength(CarController car, Vector3 pivot, Vector3 position)
    {
        var d = position - pivot;
        float len = d.Length();
        if (len < 1e-3f) return len;
        var ct = car.transform;
        var side = ct.right * 0.75f;
        float keep = len;
        foreach (var from in (ReadOnlySpan<Vector3>)[pivot, pivot + side, pivot - side, pivot + Vector3.UnitY * 0.5f])
        {
            var to = position - from;
            float l = to.Length();
            if (l < 1e-3f) continue;
            Engine.Physics.RaycastAll(from, to / l, hits, l + clearance * GrazeLimit);
            foreach (var h in hits)
            {
                if (!Blocks(h.collider!, ct)) continue;
                // Stopped short by the clearance measured off the wall, not along the line: a line that grazes
                // a wall would otherwise leave the camera a hair off it, its near plane cutting into the wall.
                float cos = MathF.Abs(Vector3.Dot(to / l, h.normal));
                float back = clearance / MathF.Max(1f / GrazeLimit, cos);
                // The same share of the way out along the middle line.
                keep = MathF.Min(keep, len * MathF.Max(0f, h.distance - back) / l);
                break;
            }
        }
        return MathF.Max(MathF.Min(0.5f, len), keep);
    }

    /// <summary>
    /// Pulls the camera in front of anything fixed between it and the car, but not closer than
    /// <paramref name="min"/>: with less room behind, it rises over the car (as far as a roof or a bridge
    /// overhead lets it). Then it keeps out of the car's own body and off the ground (not off other cars' roofs:
    /// a van rolling along under the camera would bounce it up and down).
    /// </summary>
    private Vector3 KeepClear(CarController car, Vector3 pivot, Vector3 position, float min)
    {
        var d = position - pivot;
        float len = d.Length();
        if (len > 1e-3f)
        {
            float keep = ClearLength(car, pivot, position);
            if (keep < len) position = pivot + d / len * keep;
            if (keep < min)
            {
                var flat = position - pivot;
                float up = flat.Y;
                flat.Y = 0f;
                up = MathF.Max(up, MathF.Sqrt(MathF.Max(0f, min * min - flat.LengthSquared())));
                var raised = pivot + flat + Vector3.UnitY * up;
                var r = raised - pivot;
                float rkeep = ClearLength(car, pivot, raised);
                if (rkeep > keep) position = pivot + r / r.Length() * rkeep;
            }
        }
        position = OffTheWalls(car.transform, position);
        position = OutOfTheBody(car, position);
        var above = position + Vector3.UnitY * 50f;
        Engine.Physics.RaycastAll(above, -Vector3.UnitY, hits, 100f);
        foreach (var h in hits)
        {
            if (!Blocks(h.collider!, car.transform)) continue;
            if (position.Y < h.point.Y + clearance) position.Y = h.point.Y + clearance;
            break;
        }
        return position;
    }
}
