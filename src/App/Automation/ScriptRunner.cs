namespace Avtopark.App.Automation;

/// <summary>
/// Runs a play script alongside the game: after every frame it looks at the current step, and either
/// finishes it, keeps it going, or fails it. Waits count game time (<c>wait</c>), the wall clock
/// (<c>wait-real</c>, in every run, headless ones stepping fast included) or unscaled game time (key holds
/// and time-outs, so a fast headless run holds a key for as many frames as a paced one); input goes in through the <see cref="ScriptedInputPlatform"/>, so taps reach the
/// UI through its event system like a player's. A step that times out or names nothing fails the
/// script and ends the run.
/// </summary>
public sealed class ScriptRunner
{
    private readonly PlayScript script;
    private readonly ScriptedInputPlatform input;
    private int index;
    private bool stepStarted;
    private float startGameTime;
    private float startRealTime;
    private int phase;
    private Vector2 dragFrom;
    private readonly Func<double> wallClock;
    private double startWallTime;

    /// <param name="wallClock">Seconds of wall clock (a stopwatch unless a test gives its own).</param>
    public ScriptRunner(PlayScript script, ScriptedInputPlatform input, Func<double>? wallClock = null)
    {
        this.script = script;
        this.input = input;
        if (wallClock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            wallClock = () => watch.Elapsed.TotalSeconds;
        }
        this.wallClock = wallClock;
    }

    public bool Completed { get; private set; }

    public bool Failed => FailedStep is not null;

    /// <summary>The step that failed, as "line N: text", or null.</summary>
    public string? FailedStep { get; private set; }

    public string? FailureReason { get; private set; }

    public bool Finished => Completed || Failed;

    /// <summary>Advances the script after a frame; called inside the game's context.</summary>
    public void AfterFrame()
    {
        // Several instant steps (taps aside) may complete in one frame, as a person would chain them.
        for (int guard = 0; guard < 64 && !Finished; guard++)
        {
            if (index >= script.Steps.Count)
            {
                Completed = true;
                return;
            }
            var step = script.Steps[index];
            if (!stepStarted)
            {
                stepStarted = true;
                startGameTime = Time.time;
                startRealTime = Time.unscaledTime;
                startWallTime = wallClock();
                phase = 0;
                lastMoving = 0f;
            }
            if (!Run(step)) return;
            index++;
            stepStarted = false;
        }
    }

    private float RealElapsed => Time.unscaledTime - startRealTime;

    /// <summary>How long a game-time wait may see the game clock stand still before the script gives up on it.</summary>
    public const float StoppedClockGraceSeconds = 10f;

    /// <summary>True when the step is done; false to look again after the next frame.</summary>
    private bool Run(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Wait:
                if (Time.time - startGameTime >= step.Seconds - 1e-4f) return true;
                // Game time stands still while the game is paused; such a wait would never end.
                if (Time.time - startGameTime < 1e-4f && RealElapsed >= StoppedClockGraceSeconds)
                    Fail(step, "game time is stopped (the game is paused): use wait-real while paused");
                return false;
            case ScriptStepKind.WaitReal:
                // The wall clock, and at least as much of the game's own unscaled clock, so a run stepping slower
                // than real time still gives the game the time the script counted on.
                return wallClock() - startWallTime >= step.Seconds - 1e-4f && RealElapsed >= step.Seconds - 1e-4f;
            case ScriptStepKind.WaitScene:
                if (SceneManager.GetSceneByName(step.Target).isLoaded) return true;
                return TimedOut(step, $"scene \"{step.Target}\" was not loaded within {step.Seconds:0.##} s");
            case ScriptStepKind.WaitObject:
                if (GameObject.Find(step.Target) is not null) return true;
                return TimedOut(step, $"no active object \"{step.Target}\" within {step.Seconds:0.##} s");
            case ScriptStepKind.Tap:
                return Press(step, 0f);
            case ScriptStepKind.Hold:
                return Press(step, step.Seconds);
            case ScriptStepKind.Drag:
                return Drag(step);
            case ScriptStepKind.Key:
                if (phase == 0)
                {
                    input.HoldKey(step.Key);
                    foreach (var also in step.AlsoKeys) input.HoldKey(also);
                    phase = 1;
                    return false;
                }
                if (RealElapsed < step.Seconds - 1e-4f) return false;
                input.ReleaseKey(step.Key);
                foreach (var also in step.AlsoKeys) input.ReleaseKey(also);
                return true;
            case ScriptStepKind.DriveTo:
                return DriveTo(step);
            case ScriptStepKind.Type:
                input.Type(step.Target);
                return true;
            case ScriptStepKind.Screenshot:
                return Screenshot(step);
            case ScriptStepKind.Quit:
                Completed = true;
                Application.Quit();
                return true;
            default:
                return Fail(step, "unknown step");
        }
    }

    /// <summary>Down in one frame, held for <paramref name="seconds"/> (at least one frame), up in the next.</summary>
    private bool Press(ScriptStep step, float seconds)
    {
        if (phase == 0)
        {
            var go = UIScreen.FindActive(step.Target);
            if (go is null || !UIScreen.TryGetScreenCenter(go, out var center))
                return Fail(step, $"no active UI object \"{step.Target}\" to press");
            input.PointerDown(center);
            startRealTime = Time.unscaledTime;
            phase = 1;
            return false;
        }
        if (phase == 1)
        {
            if (RealElapsed < seconds - 1e-4f) return false;
            input.PointerUp();
            phase = 2;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Down at the object's centre in one frame, then the pointer slides frame by frame to the centre plus
    /// the offset and is released there in the frame after it arrives, so the last move is delivered.
    /// </summary>
    private bool Drag(ScriptStep step)
    {
        switch (phase)
        {
            case 0:
                var go = UIScreen.FindActive(step.Target);
                if (go is null || !UIScreen.TryGetScreenCenter(go, out dragFrom))
                    return Fail(step, $"no active UI object \"{step.Target}\" to drag");
                input.PointerDown(dragFrom);
                startRealTime = Time.unscaledTime;
                phase = 1;
                return false;
            case 1:
                float t = step.Seconds <= 0f ? 1f : MathF.Min(1f, RealElapsed / step.Seconds);
                input.PointerDown(dragFrom + step.Offset * t);
                if (t >= 1f) phase = 2;
                return false;
            case 2:
                input.PointerUp();
                phase = 3;
                return false;
            default:
                return true;
        }
    }

    /// <summary>Metres (across the ground) from an object within which a <c>drive-to</c> has reached it.</summary>
    public const float DriveToReach = 10f;

    /// <summary>The speed (km/h) a <c>drive-to</c> keeps to, as a careful driver on a street he does not know.</summary>
    public const float DriveToTopSpeed = 60f;

    private float lastMoving, backingSince;

    private static readonly KeyCode[] DrivingKeys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D];

    /// <summary>
    /// Steers the player's car at an object by the keys a player would press: W on, A or D toward it, and
    /// W off and S on to slow down for a sharp turn; done within <see cref="DriveToReach"/> metres of it.
    /// </summary>
    private bool DriveTo(ScriptStep step)
    {
        var target = GameObject.Find(step.Target);
        // The player's own car (in an online game the other cars are cars too); a free ride's active car otherwise.
        var car = Avtopark.Game.Core.GameManager.Instance.playerCarController is { } own && Object.Alive(own)
            ? own
            : Avtopark.Vehicles.VehicleSceneManager.Instance.activePlayerVehicle;
        if (target is null || !Object.Alive(car))
        {
            foreach (var key in DrivingKeys) input.ReleaseKey(key);
            return TimedOut(step, target is null ? $"no active object \"{step.Target}\" to drive to within {step.Seconds:0.##} s" : "no car to drive");
        }
        var to = target.transform.position - car.transform.position;
        to.Y = 0f;
        if (to.Length() <= DriveToReach)
        {
            foreach (var key in DrivingKeys) input.ReleaseKey(key);
            return true;
        }
        var forward = car.transform.forward;
        float angle = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z)) * (180f / MathF.PI);
        while (angle > 180f) angle -= 360f;
        while (angle < -180f) angle += 360f;
        float speed = car.speed;
        // Stuck (against a wall): back off a moment, steering the other way, then try again.
        if (phase == 0 && speed < 2f && RealElapsed - lastMoving > 1.5f)
        {
            phase = 1;
            backingSince = RealElapsed;
        }
        if (speed >= 2f) lastMoving = RealElapsed;
        if (phase == 1)
        {
            Set(KeyCode.W, false);
            Set(KeyCode.S, true);
            Set(KeyCode.D, angle < 0f);
            Set(KeyCode.A, angle >= 0f);
            if (RealElapsed - backingSince > 1.5f)
            {
                phase = 0;
                lastMoving = RealElapsed;
            }
        }
        else
        {
            bool slow = (MathF.Abs(angle) > 20f && speed > 30f) || speed > DriveToTopSpeed;
            Set(KeyCode.W, !slow);
            Set(KeyCode.S, slow && MathF.Abs(angle) > 20f);
            Set(KeyCode.D, angle > 3f);
            Set(KeyCode.A, angle < -3f);
        }
        if (RealElapsed >= step.Seconds)
        {
            foreach (var key in DrivingKeys) input.ReleaseKey(key);
            return Fail(step, $"did not reach \"{step.Target}\" within {step.Seconds:0.##} s ({to.Length():0} m off)");
        }
        return false;
    }

    private void Set(KeyCode key, bool down)
    {
        if (down) input.HoldKey(key);
        else input.ReleaseKey(key);
    }

    /// <summary>A headless run has nothing to save and goes on; a path that can't be written fails the step.</summary>
    private bool Screenshot(ScriptStep step)
    {
        var problem = ScreenshotFile.Save(input, step.Target, out bool headless);
        if (problem is null) return true;
        if (!headless) return Fail(step, "screenshot not saved: " + problem);
        Debug.LogWarning("Screenshot " + problem);
        return true;
    }

    private bool TimedOut(ScriptStep step, string reason)
        => RealElapsed >= step.Seconds && Fail(step, reason);

    private bool Fail(ScriptStep step, string reason)
    {
        FailedStep = step.ToString();
        FailureReason = reason;
        Debug.LogError($"Play script {script.Name} failed at {step}: {reason}");
        Application.Quit();
        return false;
    }
}
