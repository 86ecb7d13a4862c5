using System.Globalization;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Replays;

/// <summary>
/// Plays a recording in the "Replay" scene: builds a model of every recorded car and puts each where it
/// was at the replay's time, which runs at the chosen speed (0.25x to 4x), stops when paused and jumps
/// when the scrub bar is moved. With <see cref="PlayThrough"/> (a headless <c>--replay</c>) the game quits
/// once the end is shown.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    public const string SceneName = "Replay";

    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    private sealed class State
    {
        public Replay? pending;
        public bool playThrough;
        public ReplayPlayer? active;
        public string? returnScene;
    }

    private static State S => ContextLocal<State>.Get(() => new State());

    /// <summary>The replay the next "Replay" scene plays.</summary>
    public static Replay? Pending
    {
        get => S.pending;
        set => S.pending = value;
    }

    /// <summary>Quit the game once the replay has played to its end.</summary>
    public static bool PlayThrough
    {
        get => S.playThrough;
        set => S.playThrough = value;
    }

    /// <summary>The player of the replay on screen, or null.</summary>
    public static ReplayPlayer? Active => Object.Alive(S.active) ? S.active : null;

    /// <summary>Plays a replay: the scene loads with it; "Back" returns to <paramref name="returnScene"/>.</summary>
    public static void Play(Replay replay, string returnScene = "Replays")
    {
        Pending = replay;
        S.returnScene = returnScene;
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>Where "Back" goes: the Replays screen, or the garage when the replay came from the command line.</summary>
    public static string ReturnScene => S.returnScene ?? "Garage";

    public Replay? replay;

    /// <summary>Replay seconds from the first sample.</summary>
    public float time;

    public int speedIndex = 2;
    public bool paused;
    public bool ended;

    public float speed => Speeds[speedIndex];

    private ReplayCarView?[] views = [];
    private readonly Vector3[] wheelPositions = new Vector3[8];
    private readonly Quaternion[] wheelRotations = new Quaternion[8];

    protected override void Awake()
    {
        S.active = this;
        replay = Pending;
        if (replay is null)
        {
            Debug.LogWarning("The replay scene opened without a replay");
            return;
        }
        views = new ReplayCarView?[replay.tracks.Length];
        for (int i = 0; i < views.Length; i++) views[i] = ReplayCarView.Factory?.Invoke(replay.tracks[i].car, false);
        Debug.Log($"Playing {System.IO.Path.GetFileName(replay.path)}: {replay.header.modeTitle.ToLowerInvariant()} on {replay.header.map}, {replay.Length:0.0} s, {replay.tracks.Length} cars");
        Apply();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.active, this)) S.active = null;
    }

    protected override void Update()
    {
        if (replay is null) return;
        if (!paused && !ended)
        {
            time += Time.deltaTime * speed;
            if (time >= replay.Length)
            {
                time = replay.Length;
                ended = true;
                if (PlayThrough)
                {
                    Apply();
                    Debug.Log($"The replay played to its end ({replay.Length:0.00} s)");
                    Application.Quit();
                }
            }
        }
        Apply();
    }

    /// <summary>Shows every car at the replay's time.</summary>
    public void Apply()
    {
        if (replay is null) return;
        for (int i = 0; i < views.Length; i++)
        {
            var view = views[i];
            if (view is null || !Object.Alive(view)) continue;
            var track = replay.tracks[i];
            var pose = replay.PoseAt(track, time, wheelPositions, wheelRotations);
            view.Apply(pose, wheelPositions.AsSpan(0, Math.Min(track.car.wheels, 8)), wheelRotations.AsSpan(0, Math.Min(track.car.wheels, 8)));
        }
    }

    public void Seek(float t)
    {
        if (replay is null) return;
        time = Math.Clamp(t, 0f, replay.Length);
        ended = time >= replay.Length && paused;
        if (time < replay.Length) ended = false;
        Apply();
    }

    public void TogglePause()
    {
        if (replay is null) return;
        if (ended)
        {
            Seek(0f);
            paused = false;
            return;
        }
        paused = !paused;
    }

    public void Faster() => speedIndex = Math.Min(speedIndex + 1, Speeds.Length - 1);

    public void Slower() => speedIndex = Math.Max(speedIndex - 1, 0);

    /// <summary>The model of a car, when it is on screen now.</summary>
    public Transform? ViewOf(int track) => track >= 0 && track < views.Length && views[track] is { } v && Object.Alive(v) && v.gameObject.activeSelf ? v.transform : null;

    /// <summary>The index of the player's car, or the first car.</summary>
    public int PlayerTrack => replay?.Player?.index ?? 0;

    /// <summary>Where a car is shown now; null when it isn't.</summary>
    public (Vector3 position, Quaternion rotation)? ShownPose(int track) => ViewOf(track) is { } t ? (t.position, t.rotation) : null;

    /// <summary>"1:05.3 / 2:10.0" for the time label.</summary>
    public static string Clock(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        int minutes = (int)(seconds / 60f);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds - minutes * 60f:00.0}");
    }
}

/// <summary>Names of the replay screens' objects, which their builders and the code that polls them share.</summary>
public static class ReplayNames
{
    public const string GarageButton = "Replays_Button";
    public const string Back = "Replay_Back";
    public const string PlayPause = "Replay_PlayPause";
    public const string Slower = "Replay_Slower";
    public const string Faster = "Replay_Faster";
    public const string Camera = "Replay_Camera";
    public const string NextCar = "Replay_NextCar";
    public const string Scrub = "Replay_Scrub";
    public const string Photo = "Photo_Button";
    public const string ListBack = "Replays_Back";
    public const string RowPlay = "Replays_Play_";
    public const string RowExport = "Replays_Export_";
    public const string RowGhost = "Replays_Ghost_";
    public const string ExportAll = "Replays_ExportGhosts";
}

/// <summary>
/// The replay's controls: play / pause (Space), slower and faster (minus and equals), the scrub bar, the
/// camera (C: chase, free, roadside), the car followed (Tab), five seconds back and on (Left and Right
/// arrows) and the way back (Esc); the time, the speed and the recorded HUD figures in labels.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    public ReplayPlayer? player;
    public ReplayCameras? cameras;
    public Slider? scrub;
    public Text? clock, speedLabel, hudLabel, cameraLabel, playLabel;

    private float lastScrub = -1f;

    protected override void Update()
    {
        var p = player;
        if (p?.replay is not { } replay) return;
        if (PhotoMode.Active) return;
        if (InputManager.getSingleTouchBool(ReplayNames.PlayPause) || Input.GetKeyDown(KeyCode.Space)) p.TogglePause();
        if (InputManager.getSingleTouchBool(ReplayNames.Faster) || Input.GetKeyDown(KeyCode.Equals)) p.Faster();
        if (InputManager.getSingleTouchBool(ReplayNames.Slower) || Input.GetKeyDown(KeyCode.Minus)) p.Slower();
        if (Input.GetKeyDown(KeyCode.RightArrow) && cameras?.mode != ReplayCameraMode.Free) p.Seek(p.time + 5f);
        if (Input.GetKeyDown(KeyCode.LeftArrow) && cameras?.mode != ReplayCameraMode.Free) p.Seek(p.time - 5f);
        if (cameras is not null)
        {
            if (InputManager.getSingleTouchBool(ReplayNames.Camera) || Input.GetKeyDown(KeyCode.C)) cameras.Next();
            if (InputManager.getSingleTouchBool(ReplayNames.NextCar) || Input.GetKeyDown(KeyCode.Tab)) cameras.NextCar();
        }
        if (InputManager.getSingleTouchBool(ReplayNames.Back) || Input.GetKeyDown(KeyCode.Escape))
        {
            SceneManager.LoadScene(ReplayPlayer.ReturnScene);
            return;
        }
        if (scrub is not null)
        {
            float share = replay.Length > 0f ? p.time / replay.Length : 0f;
            // A bar the player moved since the last frame seeks; otherwise the bar follows the replay.
            if (lastScrub >= 0f && MathF.Abs(scrub.value - lastScrub) > 1e-4f) p.Seek(scrub.value * replay.Length);
            else scrub.value = share;
            lastScrub = scrub.value;
        }
        if (clock is not null) clock.text = ReplayPlayer.Clock(p.time) + " / " + ReplayPlayer.Clock(replay.Length);
        if (speedLabel is not null) speedLabel.text = SpeedText(p.speed);
        if (playLabel is not null) playLabel.text = p.paused || p.ended ? "PLAY" : "PAUSE";
        if (cameraLabel is not null && cameras is not null) cameraLabel.text = cameras.Title;
        if (hudLabel is not null) hudLabel.text = HudText(replay.header, replay.HudAt(p.time));
    }

    public static string SpeedText(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture) + "x";

    /// <summary>The recorded HUD figures of the moment shown: speed and gear, and the pursuit's level, timer and health or the arena's health.</summary>
    public static string HudText(ReplayHeader header, ReplayHud hud)
    {
        var ci = CultureInfo.InvariantCulture;
        var text = string.Create(ci, $"{hud.speedKmh:0} km/h   gear {(hud.gear < 0 ? "R" : hud.gear == 0 ? "N" : hud.gear.ToString(ci))}");
        if (header.mode == "Pursuit") text += string.Create(ci, $"   level {hud.level}   timer {ReplayPlayer.Clock(hud.timer)}   health {hud.health:0}");
        else if (header.mode == "Arena") text += string.Create(ci, $"   health {hud.health:0}");
        return text;
    }
}
