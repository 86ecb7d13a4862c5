using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.Game.Replays;

/// <summary>
/// Records every game played in the play scene (free ride, pursuit, online race, arena) from the moment the
/// player's car is handed over until the scene goes: every car's pose and wheels, its lights, siren,
/// smoke, fire and wreck, and the HUD figures, <see cref="SampleRate"/> times a game second. Samples go
/// into one buffer that grows by doubling, so recording allocates nothing per frame; the file is written
/// when the game ends (and whenever the run report is collected, so a report names a file that exists).
/// </summary>
public sealed class ReplayRecorder : EngineSubsystem
{
    /// <summary>Samples a game second; playback interpolates between them.</summary>
    public const float SampleRate = 30f;

    public const float SampleInterval = 1f / SampleRate;

    /// <summary>After every other subsystem's late step: the poses are the frame's final ones.</summary>
    public override int Order => 1000;

    private sealed class Tracked
    {
        public required CarController car;
        public required int index;
        public required Transform[] wheels;
        public required ReplayCarRole role;
        public AbstractBehaviourScript? behaviour;

        /// <summary>The arena parts on the car, through which its behaviour (on the room object) is found once bound.</summary>
        public ArenaPlayerScript? arena;
        public AudioSource? siren;
    }

    private readonly ReplayFrameWriter writer = new(4 << 20);
    private readonly Dictionary<CarController, Tracked> tracked = new();
    private readonly List<ReplayCar> cars = new();
    private GameScript? recorded;
    private ReplayHeader? header;
    private float lastSample = float.NegativeInfinity;
    private float firstSample;

    /// <summary>When the player's car first moved (the race's time runs from there); NaN until it has.</summary>
    private float setOff = float.NaN;

    /// <summary>A pursuit's time survived as the pursuit counts it (its records' figure), as last seen.</summary>
    private float survived;

    /// <summary>Speed from which the player's car counts as moving, km/h.</summary>
    public const float SetOffSpeed = 2f;

    /// <summary>The recorder of the running game, when content added one.</summary>
    public static ReplayRecorder? Current => EngineContext.Current.GetOrAddSubsystem<ReplayRecorder>();

    /// <summary>True while a game is being recorded.</summary>
    public bool Recording => header is not null;

    /// <summary>The file the game being recorded goes to, or the last one written.</summary>
    public string? Path { get; private set; }

    /// <summary>Samples taken of the game being recorded.</summary>
    public int Samples => writer.Samples;

    /// <summary>Bytes of frames recorded so far (uncompressed), and what the buffer holds before it grows.</summary>
    public int FrameBytes => writer.Length;

    public int FrameCapacity => writer.Capacity;

    /// <summary>Real milliseconds the last sample took and the bytes it allocated (the bench reads them).</summary>
    public double lastSampleMilliseconds { get; private set; }

    public long lastSampleAllocatedBytes { get; private set; }

    protected override void OnAttached() => ReportExtras.Set("replay", ReplayReport.Collect);

    public override void AfterLateUpdate()
    {
        var game = GameManager.Instance;
        var script = game.gameScript;
        if (Recording && (!Object.Alive(script) || !ReferenceEquals(script, recorded))) Finish();
        if (!Recording)
        {
            if (ReplayStore.Folder is null || !Object.Alive(script)) return;
            var player = VehicleSceneManager.Instance.activePlayerVehicle;
            if (player is null || !Object.Alive(player) || !player.gameObject.activeInHierarchy) return;
            Begin(script, game);
        }
        if (Time.time - lastSample >= SampleInterval - 1e-4f) Sample();
    }

    public override void Dispose()
    {
        if (Recording) Finish();
    }

    private void Begin(GameScript script, GameManager game)
    {
        recorded = script;
        writer.Clear();
        tracked.Clear();
        cars.Clear();
        lastSample = float.NegativeInfinity;
        firstSample = Time.time;
        header = new ReplayHeader
        {
            map = AdditiveSceneManager.worldSceneName,
            mode = game.gameType.ToString(),
            difficulty = game.gameType == Enums.GameType.Pursuit ? game.pursuitType.ToString() : "",
            lightMode = PlayerModel.instance.GetSelectedLightMode,
            recordedUtc = DateTime.UtcNow,
        };
        Path = ReplayStore.NewPath(ReplayStore.Folder!, header);
        setOff = float.NaN;
        survived = 0f;
        if (game.gameType == Enums.GameType.Online) OnlineFinish._show_win_lose_popups += RaceWon;
        Debug.Log($"Recording the {header.modeTitle.ToLowerInvariant()} on {header.map} to {Path}");
    }

    /// <summary>
    /// Takes one sample now: the player's car every time, the other cars every other time (playback
    /// interpolates them over twice the span, which halves what a crowded pursuit writes) or, with
    /// <paramref name="everyCar"/>, all of them (the last sample of a file).
    /// </summary>
    public void Sample(bool everyCar = false)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var all = VehicleSceneManager.Instance.allVehicles;
        var player = VehicleSceneManager.Instance.activePlayerVehicle;
        bool full = everyCar || writer.Samples % 2 == 0;
        int present = 0;
        for (int i = 0; i < all.Count && present < 255; i++)
        {
            var car = all[i];
            if (!Object.Alive(car) || !car.gameObject.activeInHierarchy) continue;
            if (!tracked.TryGetValue(car, out var t))
            {
                // A recording names at most so many cars; later newcomers go unrecorded.
                if (cars.Count >= ReplayFrameWriter.MaxCars) continue;
                t = Track(car, player);
            }
            if (full || t.role == ReplayCarRole.Player) present++;
        }
        var hud = Hud(player);
        if (header is { mode: "Pursuit" }) survived = PolicePursuitManager.Instance.passedTime;
        if (float.IsNaN(setOff) && hud.speedKmh > SetOffSpeed) setOff = Time.time;
        writer.BeginSample(Time.time, hud, present, 8);
        int written = 0;
        for (int i = 0; i < all.Count && written < present; i++)
        {
            var car = all[i];
            if (!Object.Alive(car) || !car.gameObject.activeInHierarchy || !tracked.TryGetValue(car, out var t)) continue;
            if (!full && t.role != ReplayCarRole.Player) continue;
            var root = car.transform;
            var rotation = root.rotation;
            var position = root.position;
            writer.Car(t.index, Flags(t), position, rotation);
            var inverse = Quaternion.Inverse(rotation);
            foreach (var wheel in t.wheels)
                writer.Wheel(Vector3.Transform(wheel.position - position, inverse), inverse * wheel.rotation);
            written++;
        }
        lastSample = Time.time;
        lastSampleMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        lastSampleAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    private Tracked Track(CarController car, CarController? player)
    {
        var wheels = new Transform[Math.Min(car.allWheelColliders.Length, 8)];
        for (int w = 0; w < wheels.Length; w++) wheels[w] = car.allWheelColliders[w].wheelModel ?? car.allWheelColliders[w].transform;
        // Online cars are renamed after their part in the room; the customiser keeps the model's name.
        bool robot = car.GetComponent<ArenaPlayerScript>() is { isBot: true };
        var template = robot ? InstantiationBotResponsibleScript.RobotCarPath["Vehicles/".Length..]
            : car.GetComponent<VehicleCustomizer>() is { thisCarName.Length: > 0 } customizer ? customizer.thisCarName
            : TemplateOf(car.name);
        var role = ReferenceEquals(car, player) ? ReplayCarRole.Player
            : template == "Police" ? ReplayCarRole.Police
            : robot || template == "bot" ? ReplayCarRole.Robot
            : GameManager.Instance.gameType is Enums.GameType.Online or Enums.GameType.Arena ? ReplayCarRole.Remote
            : ReplayCarRole.Other;
        var t = new Tracked
        {
            car = car,
            index = cars.Count,
            wheels = wheels,
            role = role,
            behaviour = car.GetComponent<AbstractBehaviourScript>(),
            arena = car.GetComponent<ArenaPlayerScript>(),
            siren = role == ReplayCarRole.Police ? car.GetComponent<AudioSource>() : null,
        };
        tracked[car] = t;
        var paint = car.GetComponent<VehicleCustomizer>()?.bodyColorMaterial is { } body ? ReplayCar.Pack(body.color) : 0u;
        cars.Add(new ReplayCar(template, car.name, role, wheels.Length, paint));
        return t;
    }

    /// <summary>The car template a car was built from: its name up to "(Clone)", as in "Police(Clone)_1_ 0".</summary>
    public static string TemplateOf(string name)
    {
        int clone = name.IndexOf('(', StringComparison.Ordinal);
        return (clone >= 0 ? name[..clone] : name).Trim();
    }

    private static ReplayCarFlags Flags(Tracked t)
    {
        var c = t.car;
        var f = ReplayCarFlags.None;
        if (c.lowBeamHeadLightsOn) f |= ReplayCarFlags.LowBeams;
        if (c.highBeamHeadLightsOn) f |= ReplayCarFlags.HighBeams;
        if (c.brakeInput > 0.1f && c.direction > 0) f |= ReplayCarFlags.Braking;
        if (t.siren is { } siren && siren.enabled) f |= ReplayCarFlags.Siren;
        if (t.behaviour is null && t.arena is { vehicleBehaviour: { } bound } && Object.Alive(t.arena)) t.behaviour = bound;
        if (t.behaviour is { } b && Object.Alive(b))
        {
            if (b.IsWreck) f |= ReplayCarFlags.Wreck;
            var (fire, smoke) = ArenaPlayerScript.Effects(b.health, false);
            if (fire) f |= ReplayCarFlags.Fire;
            if (smoke) f |= ReplayCarFlags.Smoke;
        }
        return f;
    }

    private static ReplayHud Hud(CarController? player)
    {
        var game = GameManager.Instance;
        var hud = new ReplayHud();
        if (player is not null && Object.Alive(player))
        {
            hud.speedKmh = player.speed;
            hud.gear = player.gear;
        }
        switch (game.gameType)
        {
            case Enums.GameType.Pursuit:
                var pursuit = PolicePursuitManager.Instance;
                hud.level = pursuit.currentLevel + 1;
                hud.timer = pursuit.timerTime;
                hud.health = pursuit.carHealth;
                break;
            case Enums.GameType.Arena:
                if (RoomMode.Current?.playerRefference is { } own && Object.Alive(own)) hud.health = own.health;
                break;
        }
        return hud;
    }

    /// <summary>The header of the game recorded so far.</summary>
    private ReplayHeader CurrentHeader() => header! with
    {
        duration = writer.Samples == 0 ? 0f : lastSample - firstSample,
        cars = cars.ToArray(),
        score = header!.mode == "Pursuit" ? survived : header.score,
    };

    /// <summary>
    /// Writes what is recorded so far to the recording's file and goes on recording (the run report is
    /// collected so): the file then ends where the game stands now.
    /// </summary>
    public void Flush()
    {
        if (!Recording) return;
        if (Object.Alive(recorded) && Time.time > lastSample) Sample(everyCar: true);
        Save(final: false);
    }

    /// <summary>Ends the recording: the file is written (a game of under a second is dropped) and may become a ghost.</summary>
    public void Finish()
    {
        if (!Recording) return;
        Save(final: true);
        OnlineFinish._show_win_lose_popups -= RaceWon;
        header = null;
        recorded = null;
        tracked.Clear();
    }

    private void Save(bool final)
    {
        if (writer.Samples < 2 || lastSample - firstSample < 1f)
        {
            if (final) Debug.Log("The game was too short to keep a replay of");
            return;
        }
        var full = CurrentHeader();
        try
        {
            ReplayFile.Write(Path!, full, writer.Written);
            ReplayStore.Prune(ReplayStore.Folder!);
            if (final)
            {
                Debug.Log($"Replay saved: {Path} ({full.duration:0.0} s, {new FileInfo(Path!).Length} bytes)");
                GhostRuns.Offer(full, writer.Written);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Replay not saved to {Path}: {e.Message}");
        }
    }

    /// <summary>This client won the race at the finish: the time from setting off is the recording's score, which ranks its ghost.</summary>
    private void RaceWon(int players)
    {
        if (header is null || float.IsNaN(setOff)) return;
        header = header with { score = Time.time - setOff };
        Debug.Log($"Race won in {header.score:0.00} s from setting off");
    }
}
