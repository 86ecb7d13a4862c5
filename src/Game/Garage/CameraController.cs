using System.Collections;
using Avtopark.Characters;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// The garage camera. While the driver walks, the third-person camera follows him; once the
/// customisation overlay opens, this controller takes over: it glides to each page's viewpoint, orbits
/// the car while "OrbitCameraSlide" is held, and turns taps on the markers beside the car (physics
/// layer 9) into touches named after them. A press on a screen element, an open overlay's backdrop
/// included, never reaches a marker behind it.
/// </summary>
public class CameraController : Behaviour
{
    /// <summary>The markers beside the car live on this physics layer.</summary>
    public const int MarkerLayer = 9;

    private const float MarkerRayLength = 200f;
    private const string OrbitSlide = "OrbitCameraSlide";
    private const string MarkerSuffix = "customize";

    /// <summary>Follows the walking driver; off while a glide runs.</summary>
    public ThirdPersonCamera? thirdPersonCamera;

    /// <summary>The controller's general viewpoint; the overlay's back button glides here.</summary>
    public Transform? cameraHolder;

    /// <summary>The viewpoint of the glide in progress, or null.</summary>
    public Transform? goToTransform;

    public float transitionSpeed = 3f;

    /// <summary>What the orbit turns about: the car on display while the overlay is open.</summary>
    public Transform? target;

    /// <summary>Orbit degrees per unit of pointer motion.</summary>
    public float speed = 8f;

    /// <summary>Orbit radius.</summary>
    public float distance = 3f;

    /// <summary>Limits of the orbit's vertical angle input.</summary>
    public float[] topButtom = [-35f, 15f];

    public PostProcessVolume? postProcessVolume;
    public PostProcessLayer? postProcessLayer;

    /// <summary>Accumulated orbit input: x the horizontal angle, y the vertical one.</summary>
    public Vector2 input;

    /// <summary>Name of the marker pressed last ("NONE" after a press that ended elsewhere).</summary>
    public string? customizeMenuName;

    /// <summary>The garage camera of the current garage scene, or null.</summary>
    public static CameraController? Instance
    {
        get
        {
            var live = ContextLocal<CameraController>.Peek();
            return Object.Alive(live) ? live : null;
        }
    }

    protected override void Awake()
    {
        ContextLocal<CameraController>.Set(this);
        postProcessVolume ??= GetComponent<PostProcessVolume>();
        postProcessLayer ??= GetComponent<PostProcessLayer>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ContextLocal<CameraController>.Peek(), this)) ContextLocal<CameraController>.Set(null);
    }

    /// <summary>Makes the walking camera follow the driver, starting straight behind him.</summary>
    public void FollowCharacter(Transform character)
    {
        if (thirdPersonCamera is null) return;
        thirdPersonCamera.target = character;
        thirdPersonCamera.yaw = character.eulerAngles.Y;
        thirdPersonCamera.SnapToTarget();
    }

    /// <summary>Gives the camera back to the third-person camera, at its resting spot behind the driver.</summary>
    public void changeCameraToDefaultPosition()
    {
        if (thirdPersonCamera is not null) thirdPersonCamera.enabled = true;
        goToTransform = null;
        transform.localPosition = new Vector3(0f, 0.8f, 0f);
        transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Glides the camera to a viewpoint; the third-person camera lets go meanwhile.</summary>
    public void callChangeCameraPositionCorutine(Transform goTo)
    {
        if (thirdPersonCamera is not null) thirdPersonCamera.enabled = false;
        goToTransform = goTo;
        StartCoroutine(Glide());
    }

    private IEnumerator Glide()
    {
        // A glide whose viewpoint is cleared (an orbit took over) idles until the scene ends, as a later
        // glide may set a new viewpoint for it to follow.
        while (true)
        {
            var spot = goToTransform;
            if (spot is not null)
            {
                if (transform.position.ApproximatelyEquals(spot.position)) yield break;
                float t = Time.deltaTime * transitionSpeed;
                transform.position = Vector3.Lerp(transform.position, spot.position, Mathf.Clamp01(t));
                var from = transform.eulerAngles;
                var to = spot.eulerAngles;
                transform.eulerAngles = new Vector3(Mathf.LerpAngle(from.X, to.X, t), Mathf.LerpAngle(from.Y, to.Y, t), Mathf.LerpAngle(from.Z, to.Z, t));
            }
            yield return null;
        }
    }

    protected override void Update()
    {
        if (InputManager.getTouchBool(OrbitSlide)) Orbit();
        if (GameManager.Instance.blockRaycast) return;

        if (Input.GetMouseButtonDown(0))
        {
            // A press on anything on screen (an open overlay above all) is that element's, not the hall's.
            if (ScreenElementUnderPointer())
            {
                customizeMenuName = "NONE";
                return;
            }
            string hit = MarkerUnderPointer();
            if (hit.Length == 0) return;
            if (hit.EndsWith(MarkerSuffix, StringComparison.Ordinal)) customizeMenuName = hit;
        }
        if (Input.GetMouseButtonUp(0))
        {
            string hit = MarkerUnderPointer();
            // A tap counts only when it ends on the marker it started on.
            if (hit == customizeMenuName) InputManager.registerTouch(hit);
            else customizeMenuName = "NONE";
        }
    }

    /// <summary>
    /// Whether the pointer is over a screen element that takes presses: a button, a panel or the dimmed
    /// backdrop of an open overlay. The walking look field under every screen is the hall's floor, not one.
    /// </summary>
    private bool ScreenElementUnderPointer()
    {
        var top = EventSystem.current.RaycastTopmost(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        if (top is null) return false;
        var floor = thirdPersonCamera?.dragField;
        return floor is null || !floor.IsAlive || !(top == floor.gameObject || top.transform.IsChildOf(floor.transform));
    }

    private static string MarkerUnderPointer()
    {
        var cam = Camera.main;
        if (cam is null) return "";
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray, out var hit, MarkerRayLength, 1 << MarkerLayer) && hit.collider is not null ? hit.collider.gameObject.name : "";
    }

    /// <summary>The lowest the orbit goes: this far above the floor the car stands on, in metres.</summary>
    public float minOrbitHeight = 0.6f;

    /// <summary>The orbit keeps at least this far outside the car's own outline, in metres.</summary>
    public float orbitClearance = 1.2f;

    private void Orbit()
    {
        if (Input.touchCount == 0 || Input.GetTouch(0).phase != TouchPhase.Moved || target is null) return;
        goToTransform = null;
        // The orbit holds the camera like a glide does, until the overlay hands it back.
        if (thirdPersonCamera is not null) thirdPersonCamera.enabled = false;
        input += new Vector2(Input.GetAxis("Mouse X") * speed, Input.GetAxis("Mouse Y") * speed);
        input.Y = Mathf.Clamp(input.Y, topButtom[0], topButtom[1]);
        var (position, rotation) = OrbitPose(target, input, distance, minOrbitHeight, orbitClearance);
        transform.rotation = rotation;
        transform.position = position;
    }

    /// <summary>
    /// Where the orbit puts the camera for an input: round the middle of the car, never closer than its
    /// outline plus <paramref name="clearance"/> and never lower than <paramref name="minHeight"/> above
    /// the floor under the car, so a drag can neither put the camera inside the car nor under the turntable.
    /// </summary>
    public static (Vector3 position, Quaternion rotation) OrbitPose(Transform car, Vector2 input, float distance, float minHeight, float clearance)
    {
        var floor = car.position;
        var centre = floor;
        float reach = 0f;
        bool any = false;
        var box = new Bounds(floor, Vector3.Zero);
        foreach (var r in car.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled) continue;
            if (!any) { box = r.bounds; any = true; }
            else box.Encapsulate(r.bounds);
        }
        if (any)
        {
            centre = box.center;
            floor.Y = box.min.Y;
            reach = new Vector2(box.extents.X, box.extents.Z).Length();
        }
        float radius = MathF.Max(distance, reach + clearance);
        // The lowest pitch that keeps the camera at minHeight over the floor when looking at the centre.
        float drop = centre.Y - (floor.Y + minHeight);
        float lowest = -MathF.Asin(Math.Clamp(drop / radius, -1f, 1f)) * Mathf.Rad2Deg;
        float pitch = MathF.Max(-input.Y, lowest);
        var rotation = Quaternion.Euler(pitch, input.X, 0f);
        return (centre - Vector3.Transform(Vector3.forward, rotation) * radius, rotation);
    }
}
