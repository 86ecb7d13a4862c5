namespace Avtopark.Game.Garage;

/// <summary>
/// One-finger pan of a camera along its depth axis, smoothed, with the depth held inside limits; the
/// character selection scene uses it to slide along the row of drivers.
/// </summary>
public class CameraDepthPan : Behaviour
{
    private const string ChooseCharacterScene = "ChooseCharacter";

    // Where the chooser's camera stands sideways; the pan never moves it off that line.
    private const float ChooserCameraX = 1.999998f;

    private sealed class Shared
    {
        public Vector3 delta;
    }

    public Camera? camera;

    /// <summary>Limits of the camera's z position.</summary>
    public float[] rectLimitMinMax = [-5f, 5f];

    public float moveSpeed = 1f;
    public bool isCanReact = true;

    /// <summary>Where the finger was last frame, in screen pixels (element 0 is the one finger of the pan).</summary>
    public Vector3[] lastTouchPositions = [];

    public Transform? cameraTransform;
    public Vector3 currentDeltaTouchPosition;

    /// <summary>
    /// How far in front of the camera the finger's motion is measured: the pan moves the camera as far as a
    /// point at this depth moves under the finger. At 0 the finger moves nothing.
    /// </summary>
    public float panDepth;

    /// <summary>The smoothed pan offset.</summary>
    public static Vector3 deltaTouchPosition
    {
        get => ContextLocal<Shared>.Get(() => new Shared()).delta;
        set => ContextLocal<Shared>.Get(() => new Shared()).delta = value;
    }

    protected override void Awake()
    {
        lastTouchPositions = new Vector3[2];
        cameraTransform = camera?.transform;
    }

    private Vector3 WorldAt(Camera cam, Vector3 screen) => cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, panDepth));

    protected override void Update()
    {
        if (!isCanReact || cameraTransform is null || camera is null) return;
        currentDeltaTouchPosition = Vector3.Zero;
        var delta = deltaTouchPosition;
        if (Input.touchCount == 1 && Input.GetTouch(0).phase == TouchPhase.Began)
        {
            delta = Vector3.Zero;
            lastTouchPositions[0] = new Vector3(Input.GetTouch(0).position, 0f);
        }
        else if (Input.touchCount == 1 && Input.GetTouch(0).phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            var touch = Input.GetTouch(0);
            var now = new Vector3(touch.position, 0f);
            // Both ends of the finger's step are taken through the camera as it stands now, so the camera's
            // own motion never counts as finger motion; a stationary finger moves nothing.
            var moved = touch.phase == TouchPhase.Stationary ? Vector3.Zero : WorldAt(camera, now) - WorldAt(camera, lastTouchPositions[0]);
            currentDeltaTouchPosition = -moved * 10f;
            lastTouchPositions[0] = now;
            delta = Vector3.Lerp(delta, currentDeltaTouchPosition, Mathf.Clamp01(Time.deltaTime * moveSpeed));
        }
        else
        {
            delta = Vector3.Lerp(delta, Vector3.Zero, Mathf.Clamp01(Time.deltaTime));
        }

        delta.Y = 0f;
        bool chooser = SceneManager.GetActiveScene().name == ChooseCharacterScene;
        // The chooser's camera keeps its line in front of the podium: only its depth pans.
        if (chooser) delta.X = 0f;
        deltaTouchPosition = delta;
        var p = cameraTransform.position;
        float x = chooser ? ChooserCameraX : p.X;
        cameraTransform.position = new Vector3(x, p.Y, Mathf.Clamp(p.Z, rectLimitMinMax[0], rectLimitMinMax[1])) + delta;
    }
}
