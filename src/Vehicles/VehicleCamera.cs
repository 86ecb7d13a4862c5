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
    /// <summary>Closest the camera comes to the ground or a wall.</summary>
    public float clearance = 0.3f;

    public float orbitX = 15f;
    public float orbitY;

    private bool placed;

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
        switch (cameraMode)
        {
            case CameraMode.Bumper:
                transform.SetPositionAndRotation(ct.TransformPoint(bumperOffset), Quaternion.LookRotation(ct.forward, ct.up));
                placed = true;
                return;
            case CameraMode.Orbit:
                var orbit = Quaternion.Euler(orbitX, ct.eulerAngles.Y + orbitY, 0f);
                wanted = pivot - Vector3.Transform(Vector3.UnitZ, orbit) * orbitDistance;
                look = pivot;
                break;
            default:
                float far = cameraMode == CameraMode.FarChase ? farChaseFactor : 1f;
                wanted = pivot - flatFwd * chaseDistance * far + Vector3.UnitY * (chaseHeight * far - 1f);
                look = pivot + flatFwd * 2f;
                break;
        }

        wanted = KeepClear(car, pivot, wanted);
        float k = placed ? 1f - MathF.Exp(-followSharpness * Time.deltaTime) : 1f;
        var pos = Vector3.Lerp(transform.position, wanted, k);
        pos = KeepClear(car, pivot, pos);
        transform.position = pos;
        var dir = look - pos;
        if (dir.LengthSquared() > 1e-6f) transform.rotation = Quaternion.LookRotation(dir, Vector3.UnitY);
        placed = true;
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
    /// Pulls the camera in front of anything between it and the car (a wall, a pole, a tree), and lifts it
    /// off the ground. Sight lines run to the middle of the car and to both its sides and its roof, so a
    /// thin pole that hides the car but misses the middle line still brings the camera in.
    /// </summary>
    private Vector3 KeepClear(CarController car, Vector3 pivot, Vector3 position)
    {
        var d = position - pivot;
        float len = d.Length();
        if (len > 1e-3f)
        {
            var ct = car.transform;
            var side = ct.right * 0.75f;
            float keep = len;
            foreach (var from in (ReadOnlySpan<Vector3>)[pivot, pivot + side, pivot - side, pivot + Vector3.UnitY * 0.5f])
            {
                var to = position - from;
                float l = to.Length();
                if (l < 1e-3f) continue;
                foreach (var h in Engine.Physics.RaycastAll(from, to / l, l + clearance))
                {
                    if (h.collider!.transform.IsChildOf(ct) || h.collider.isTrigger) continue;
                    // The same share of the way out along the middle line.
                    keep = MathF.Min(keep, len * MathF.Max(0f, h.distance - clearance) / l);
                    break;
                }
            }
            if (keep < len) position = pivot + d / len * MathF.Max(0.5f, keep);
        }
        position = OutOfTheBody(car, position);
        var above = position + Vector3.UnitY * 50f;
        foreach (var h in Engine.Physics.RaycastAll(above, -Vector3.UnitY, 100f))
        {
            if (h.collider!.transform.IsChildOf(car.transform)) continue;
            if (position.Y < h.point.Y + clearance) position.Y = h.point.Y + clearance;
            break;
        }
        return position;
    }
}
