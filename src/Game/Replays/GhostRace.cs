using System.Globalization;
using Avtopark.Game.Core;
using Avtopark.Vehicles;

namespace Avtopark.Game.Replays;

/// <summary>
/// Runs the chosen ghost in a game it fits (<see cref="GhostRuns.ForThisGame"/>): from the moment the
/// player's car is handed over, a translucent model without collision drives the recorded run, and a HUD
/// line gives the gap. A ride's or race's ghost waits on its first pose until the player sets off, then
/// drives its run from where it set off itself. In a free ride the gap is how much earlier or later the ghost passed where the
/// player is now (while the player is within <see cref="OnLineDistance"/> of its line); in a pursuit, where
/// the police decide the way, it is the time still to survive to beat the ghost.
/// </summary>
public sealed class GhostRace : EngineSubsystem
{
    /// <summary>Metres from the ghost's line within which a gap in seconds means something.</summary>
    public const float OnLineDistance = 25f;

    /// <summary>Makes the HUD line (a text on its own canvas); set by the content.</summary>
    public static Func<Text>? LabelFactory
    {
        get => ContextLocal<Holder>.Peek()?.label;
        set => ContextLocal<Holder>.Get(() => new Holder()).label = value;
    }

    private sealed class Holder
    {
        public Func<Text>? label;
    }

    public override int Order => 950;

    private object? game;
    private Replay? ghost;
    private ReplayCarView? view;
    private Text? label;
    private float started, offset;
    private int hint;
    private readonly Vector3[] wheelPositions = new Vector3[8];
    private readonly Quaternion[] wheelRotations = new Quaternion[8];

    /// <summary>The gap line shown now, or null.</summary>
    public string? Line => label is not null && Object.Alive(label) ? label.text : null;

    /// <summary>The ghost's model in the game now, or null.</summary>
    public ReplayCarView? View => Object.Alive(view) ? view : null;

    public override void AfterLateUpdate()
    {
        var manager = GameManager.Instance;
        var script = manager.gameScript;
        if (!Object.Alive(script))
        {
            game = null;
            ghost = null;
            return;
        }
        if (!ReferenceEquals(game, script))
        {
            var player = VehicleSceneManager.Instance.activePlayerVehicle;
            if (player is null || !Object.Alive(player) || !player.gameObject.activeInHierarchy) return;
            game = script;
            ghost = GhostRuns.ForThisGame(out var refused);
            view = ghost?.Player is { } track ? ReplayCarView.Factory?.Invoke(track.car, true) : null;
            label = ghost is not null || refused is not null ? LabelFactory?.Invoke() : null;
            if (label is not null && refused is not null) label.text = refused;
            // A ride's or race's ghost sets off when the player does, from where it set off itself; a pursuit's
            // runs from the hand-over, as the level timer does.
            offset = ghost is not null && ghost.header.mode != "Pursuit" && ghost.Player is { } own ? SetOffTime(ghost, own) : 0f;
            started = ghost?.header.mode == "Pursuit" ? Time.time : float.NaN;
            hint = 0;
            if (ghost is not null) Debug.Log($"Racing the ghost {Path.GetFileName(ghost.path)} ({ghost.header.playerCar}, {ghost.Length:0.0} s)");
        }
        if (ghost?.Player is not { } run) return;
        var car = VehicleSceneManager.Instance.activePlayerVehicle;
        if (float.IsNaN(started) && car is not null && Object.Alive(car) && car.speed > ReplayRecorder.SetOffSpeed) started = Time.time;
        float t = float.IsNaN(started) ? 0f : Time.time - started;
        float at = Math.Min(offset + t, ghost.Length);
        var pose = ghost.PoseAt(run, at, wheelPositions, wheelRotations);
        if (view is not null && Object.Alive(view))
            view.Apply(pose, wheelPositions.AsSpan(0, Math.Min(run.car.wheels, 8)), wheelRotations.AsSpan(0, Math.Min(run.car.wheels, 8)));
        if (label is null || !Object.Alive(label) || car is null || !Object.Alive(car)) return;
        label.text = ghost.header.mode == "Pursuit" ? PursuitLine(ghost.Length, t)
            : float.IsNaN(started) ? "GHOST: sets off when you do"
            : GapLine(Gap(ghost, run, car.transform.position, offset + t, ref hint));
    }

    /// <summary>Replay seconds at which a run's car first moved faster than the set-off speed (0 if it never did).</summary>
    public static float SetOffTime(Replay replay, ReplayTrack run)
    {
        for (int i = 1; i < run.Count; i++)
        {
            float dt = run.times[i] - run.times[i - 1];
            if (dt > 0f && Vector3.Distance(run.positions[i], run.positions[i - 1]) / dt * 3.6f > ReplayRecorder.SetOffSpeed) return run.times[i - 1] - replay.Start;
        }
        return 0f;
    }

    /// <summary>
    /// Seconds the player is behind the ghost (negative: ahead) where the player is now: the time now less
    /// the time the ghost was at the nearest point of its line; null off the line.
    /// </summary>
    public static float? Gap(Replay ghost, ReplayTrack run, Vector3 at, float elapsed, ref int hint)
    {
        if (run.Count == 0) return null;
        // A look round the last match first, the whole line when the player is not near it.
        int best = -1;
        float bestDistance = float.MaxValue;
        int from = Math.Max(0, hint - 90), to = Math.Min(run.Count, hint + 90);
        for (int pass = 0; pass < 2 && (best < 0 || bestDistance > OnLineDistance * OnLineDistance); pass++)
        {
            if (pass == 1)
            {
                from = 0;
                to = run.Count;
            }
            for (int i = from; i < to; i++)
            {
                float d = Vector3.DistanceSquared(run.positions[i], at);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
        }
        if (best < 0 || bestDistance > OnLineDistance * OnLineDistance) return null;
        hint = best;
        return elapsed - (run.times[best] - ghost.Start);
    }

    public static string GapLine(float? gap) => gap switch
    {
        null => "GHOST: off its line",
        > 0.05f => string.Create(CultureInfo.InvariantCulture, $"GHOST: {gap.Value:0.0} s ahead of you"),
        < -0.05f => string.Create(CultureInfo.InvariantCulture, $"GHOST: {-gap.Value:0.0} s behind you"),
        _ => "GHOST: level with you",
    };

    public static string PursuitLine(float survived, float elapsed) => elapsed < survived
        ? string.Create(CultureInfo.InvariantCulture, $"GHOST: survived {survived:0.0} s, {survived - elapsed:0.0} s to beat it")
        : string.Create(CultureInfo.InvariantCulture, $"GHOST: beaten by {elapsed - survived:0.0} s");
}
