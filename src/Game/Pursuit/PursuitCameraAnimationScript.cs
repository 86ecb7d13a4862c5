using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Play;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// The pursuit's intro camera: it looks at the first police car from 10 m off and 2 m up, sweeps to a view
/// just behind the player's car, then hands over to the driving camera, switches the siren on and starts the
/// level timer. The maps run their streets every way, so the sweep ends 8 m behind the car along its own
/// heading and looks at it, rather than along the world's x axis.
/// </summary>
public class PursuitCameraAnimationScript : Behaviour
{
    /// <summary>Seconds of the slide.</summary>
    public const float SlideSeconds = 0.8f;

    public Camera? cam;
    public Transform? target;
    public Vector3 destinationPos;

    public void init(Transform target, Vector3 dest)
    {
        cam = GetComponent<Camera>();
        // The intro shows the same sky as the driving camera (day or night).
        var sky = GetComponent<Skybox>();
        var driveSky = GameManager.Instance.gameScript?.driveCamera?.GetComponent<Skybox>();
        if (sky is not null && driveSky is not null) sky.material = driveSky.material;
        this.target = target;
        destinationPos = dest;
        transform.position = target.position + new Vector3(-10f, 2f, 0f);
        transform.rotation = LookAt(transform.position, target.position + Vector3.UnitY * 0.8f);
    }

    /// <summary>Where the sweep ends for a car at <paramref name="car"/> heading <paramref name="forward"/>: 8 m behind and 3 m up.</summary>
    public static Vector3 SweepEnd(Vector3 car, Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
        return car - flat * 8f + Vector3.UnitY * 3f;
    }

    private static Quaternion LookAt(Vector3 from, Vector3 at)
    {
        var d = at - from;
        return d.LengthSquared() < 1e-6f ? Quaternion.Identity : MathUtil.LookRotation(d, Vector3.UnitY);
    }

    public void playAnimation() => StartCoroutine(cameraAnimation());

    public IEnumerator cameraAnimation()
    {
        var car = GameManager.Instance.playerCarController;
        var carAt = Object.Alive(car) ? car.transform.position : destinationPos;
        var end = SweepEnd(carAt, Object.Alive(car) ? car.transform.forward : Vector3.UnitZ);
        var fromPos = transform.position;
        var fromRot = transform.rotation;
        var endRot = LookAt(end, carAt + Vector3.UnitY * 0.8f);
        Tween.Value(0f, 1f, SlideSeconds, t =>
        {
            transform.position = Vector3.Lerp(fromPos, end, t);
            transform.rotation = Quaternion.Slerp(fromRot, endRot, t);
        }, transform);
        yield return new WaitForSeconds(SlideSeconds);
        StartLevel();
        Object.Destroy(gameObject);
    }

    /// <summary>How far the police cars waiting for the timer have moved from their start points.</summary>
    private static float HeldDrift(GameScript script)
    {
        float most = 0f;
        var points = script.policePositionsHolder;
        if (script.policeHolder is null || points is null) return 0f;
        int k = 0;
        foreach (var police in script.policeHolder.Children)
        {
            if (k < points.childCount) most = MathF.Max(most, Vector3.Distance(police.position, points.GetChild(k).position));
            k++;
        }
        return most;
    }

    /// <summary>The end of the intro: siren of the last police car, the driving camera and controls, the level timer, the panel's buttons.</summary>
    public static void StartLevel()
    {
        var script = GameManager.Instance.gameScript;
        if (!Object.Alive(script)) return;
        if (script.pursuitMode?.policeAudio is { } siren)
        {
            siren.enabled = true;
            if (!siren.isPlaying) siren.Play();
        }
        script.driveCamera?.SetActive(true);
        GameScript.openInputs();
        script.pursuitStartTimerScript?.gameObject.SetActive(false);
        if (RealTimePursuitLevelsManager.Instance is { } levels) levels.pursuitLevelTimer = true;
        PolicePursuitManager.Instance.Note($"intro over: the level timer runs, the police chase (held still until now: moved at most {HeldDrift(script):0.00} m from their start points)");
        script.pursuitLevelInfoScript?.enableButtonsControl(true);
    }
}
