using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Replays;

/// <summary>
/// Photo mode, in a ride, a pursuit or a replay: <see cref="Key"/> (or the "Photo_Button") pauses the world
/// (time stands still), hides every canvas and frees the main camera (W/S/A/D, E/Q, the mouse with the right
/// button held, Shift faster); F12 saves the picture as every screenshot is saved. The same key leaves: time, the camera, its followers and the canvases are given back as they were, so the game goes
/// on exactly where it stopped.
/// </summary>
public sealed class PhotoMode : EngineSubsystem
{
    public const KeyCode Key = KeyCode.P;

    /// <summary>Runs after the game's own late steps and before the recorder (which then sees time stand still).</summary>
    public override int Order => 900;

    private sealed class Saved
    {
        public float timeScale;
        public Camera? camera;
        public Vector3 position;
        public Quaternion rotation;
        public readonly List<Behaviour> followers = new();
        public readonly List<Canvas> canvases = new();
        public float yaw, pitch;
    }

    private Saved? saved;

    /// <summary>True while the running game is in photo mode.</summary>
    public static bool Active => EngineContext.Current.GetOrAddSubsystem<PhotoMode>().saved is not null;

    /// <summary>Whether photo mode may open now: in a ride, a pursuit or a race on the map, or a replay.</summary>
    public static bool Allowed => ReplayPlayer.Active is not null || (Object.Alive(GameManager.Instance.gameScript) && GameManager.Instance.playerCarController is { } car && Object.Alive(car));

    public override void AfterUpdate()
    {
        bool toggle = Input.GetKeyDown(Key) || InputManager.getSingleTouchBool(ReplayNames.Photo);
        if (saved is null)
        {
            if (toggle && Allowed) Enter();
            return;
        }
        if (toggle || Camera.main is null || !Object.Alive(saved.camera)) Leave();
        else HoldStill();
    }

    /// <summary>
    /// The world stays paused whatever the game's own keys do meanwhile (Esc continues a paused ride): a
    /// time scale set since is the one given back on leaving.
    /// </summary>
    private void HoldStill()
    {
        if (saved is null || Time.timeScale == 0f) return;
        saved.timeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    public override void AfterLateUpdate()
    {
        HoldStill();
        if (saved?.camera is not { } camera || !Object.Alive(camera)) return;
        ReplayCameras.Fly(camera.transform, ref saved.yaw, ref saved.pitch, 12f, 120f, Time.unscaledDeltaTime);
    }

    public void Enter()
    {
        var camera = Camera.main;
        if (camera is null) return;
        var s = new Saved { timeScale = Time.timeScale, camera = camera, position = camera.transform.position, rotation = camera.transform.rotation };
        foreach (var b in camera.GetComponents<Behaviour>())
            if (b is not (Camera or AudioListener or Skybox or ReflectionProbe) && b.enabled)
            {
                b.enabled = false;
                s.followers.Add(b);
            }
        foreach (var canvas in Object.FindObjectsOfType<Canvas>())
            if (canvas.enabled)
            {
                canvas.enabled = false;
                s.canvases.Add(canvas);
            }
        var e = camera.transform.eulerAngles;
        s.yaw = e.Y;
        s.pitch = e.X > 180f ? e.X - 360f : e.X;
        Time.timeScale = 0f;
        saved = s;
        Debug.Log("Photo mode: the world is paused, the HUD hidden; F12 saves a picture, P goes back");
    }

    public void Leave()
    {
        var s = saved;
        if (s is null) return;
        saved = null;
        Time.timeScale = s.timeScale;
        if (s.camera is { } camera && Object.Alive(camera)) camera.transform.SetPositionAndRotation(s.position, s.rotation);
        foreach (var b in s.followers)
            if (Object.Alive(b)) b.enabled = true;
        foreach (var c in s.canvases)
            if (Object.Alive(c)) c.enabled = true;
        Debug.Log("Photo mode left: the game goes on");
    }
}
