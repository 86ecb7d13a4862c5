using System.Diagnostics;

namespace Avtopark.Engine;

/// <summary>
/// Runs the frame loop of one game. Each frame: input and UI events; pending Starts; zero or more fixed
/// steps (FixedUpdate of all behaviours, the physics step, fixed-step waits); pending Starts; Update;
/// routines; LateUpdate; scene loading; deferred destroys; drawing; end-of-frame waits.
/// </summary>
public class EngineHost : IDisposable
{
    private const int MaxFixedStepsPerFrame = 8;
    private float fixedAccumulator;
    private bool lastPaused;
    private bool disposed;
    private readonly Stopwatch frameWatch = new();

    public EngineHost(IPlatform platform, IPrefsStore? prefs = null)
    {
        Platform = platform;
        Context = new EngineContext();
        if (prefs is not null) Context.Prefs = prefs;
        using var scope = Context.Enter();
        platform.Attach(Context);
        Context.Scenes.SceneLoaded += (scene, _) =>
        {
            sceneStartSkip = 2;
            (loadingNow ??= new SceneLoadStretch()).scenes.Add(scene.name);
            loadingTail = 2;
        };
    }

    /// <summary>
    /// The stretches of frames in which scenes were loading, oldest first (at most the last 16): from the frame
    /// a load was asked for (it takes its first step there) to the frame after the last of them was activated
    /// (its first picture).
    /// Where a loading screen that stalls shows up.
    /// </summary>
    public IReadOnlyList<SceneLoadStretch> SceneLoads => sceneLoads;

    private readonly List<SceneLoadStretch> sceneLoads = new();
    private SceneLoadStretch? loadingNow;
    private int loadingTail;

    public EngineContext Context { get; }

    public IPlatform Platform { get; }

    /// <summary>How many recent frames <see cref="FrameTimesMs"/> keeps: a minute at 60 frames a second.</summary>
    public const int FrameWindow = 3600;

    /// <summary>How long after a scene has loaded its frames are kept apart in <see cref="SceneStartFrameTimesMs"/>.</summary>
    public const float SceneStartSeconds = 5f;

    /// <summary>Real time the most recent frames took to compute (and draw), in milliseconds.</summary>
    public FrameTimeWindow FrameTimesMs { get; } = new(FrameWindow);

    /// <summary>
    /// The frame times of the first seconds after the latest scene finished loading: where a map that is
    /// slow to settle shows up. Not counted: the loading frame itself and the one after it, in which the
    /// scene's objects start (a ride places its car there).
    /// </summary>
    public FrameTimeWindow SceneStartFrameTimesMs { get; } = new(FrameWindow);

    private float sceneLoadedAt = float.NegativeInfinity;
    private int sceneStartSkip = -1;

    /// <summary>Raised inside the context after every frame (scripts and automation hook in here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs work inside this host's context (set-up, content registration, checks in tests).</summary>
    public void Invoke(Action action)
    {
        using var scope = Context.Enter();
        action();
    }

    public T Invoke<T>(Func<T> func)
    {
        using var scope = Context.Enter();
        return func();
    }

    /// <summary>Runs one frame that advances the clocks by <paramref name="dt"/> seconds of real time.</summary>
    public void RunFrame(float dt)
    {
        using var scope = Context.Enter();
        frameWatch.Restart();
        var ctx = Context;
        var time = ctx.Time;
        bool loadingFrame = ctx.Scenes.LoadPending || loadingTail > 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        ctx.Input.BeginFrame();
        Platform.PollInput(ctx);
        ctx.Input.EndFrame(dt);

        time.frameCount++;
        time.unscaledDeltaTime = dt;
        time.unscaledTime += dt;
        time.realtimeSinceStartup = Platform.IsHeadless ? time.unscaledTime : (float)Platform.Now;
        float scaled = MathF.Min(dt, time.maximumDeltaTime) * time.timeScale;
        time.deltaTime = scaled;
        time.time += scaled;

        if (ctx.Input.Paused != lastPaused)
        {
            lastPaused = ctx.Input.Paused;
            ctx.Behaviours.RunApplicationPause(lastPaused);
        }

        var subsystems = ctx.Subsystems;
        for (int i = 0; i < subsystems.Count; i++) subsystems[i].BeforeFrame();

        ctx.Behaviours.RunPendingStarts();
        RunFixedSteps(ctx, scaled);
        ctx.Behaviours.RunPendingStarts();
        ctx.Behaviours.RunUpdate();
        for (int i = 0; i < subsystems.Count; i++) subsystems[i].AfterUpdate();
        ctx.Routines.ResumeFrame(time);
        ctx.Behaviours.RunLateUpdate();
        for (int i = 0; i < subsystems.Count; i++) subsystems[i].AfterLateUpdate();
        // A load asked for in this frame's behaviours takes its first step in this frame: it counts from here.
        loadingFrame |= ctx.Scenes.LoadPending;
        ctx.Scenes.Progress();
        Lifecycle.FlushDestroys(ctx);
        Platform.Render(ctx);
        ctx.LoadingMeshes.Clear();
        ctx.Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroys(ctx);

        float ms = (float)frameWatch.Elapsed.TotalMilliseconds;
        FrameTimesMs.Add(ms);
        if (loadingFrame) CountLoadingFrame(ms, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        if (sceneStartSkip > 0)
        {
            if (--sceneStartSkip == 0)
            {
                sceneLoadedAt = time.unscaledTime;
                SceneStartFrameTimesMs.Clear();
            }
        }
        else if (time.unscaledTime - sceneLoadedAt <= SceneStartSeconds + 1e-4f) SceneStartFrameTimesMs.Add(ms);
        FrameEnded?.Invoke();
    }

    private void CountLoadingFrame(float ms, long allocated)
    {
        var now = loadingNow ??= new SceneLoadStretch();
        now.frames++;
        now.longestFrameMs = MathF.Max(now.longestFrameMs, ms);
        now.allocatedBytes += allocated;
        if (loadingTail > 0) loadingTail--;
        if (loadingTail > 0 || Context.Scenes.LoadPending) return;
        if (sceneLoads.Count == 16) sceneLoads.RemoveAt(0);
        sceneLoads.Add(now);
        loadingNow = null;
    }

    private void RunFixedSteps(EngineContext ctx, float scaledDt)
    {
        var time = ctx.Time;
        fixedAccumulator += scaledDt;
        int steps = 0;
        var subsystems = ctx.Subsystems;
        while (fixedAccumulator >= time.fixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            float fdt = time.fixedDeltaTime;
            time.inFixedStep = true;
            time.fixedTime += fdt;
            try
            {
                ctx.Behaviours.RunFixedUpdate();
                for (int i = 0; i < subsystems.Count; i++) subsystems[i].FixedStep(fdt);
                ctx.Routines.ResumeFixed();
            }
            finally
            {
                time.inFixedStep = false;
            }
            fixedAccumulator -= fdt;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0f;
    }

    /// <summary>Runs frames in real time until the window closes, the game quits or <paramref name="maxFrames"/> ran.</summary>
    public void RunLoop(int? maxFrames = null)
    {
        double last = Platform.Now;
        int frames = 0;
        while (!Platform.CloseRequested && !Context.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            double now = Platform.Now;
            float dt = (float)Math.Clamp(now - last, 0.0, 0.25);
            if (frames == 0) dt = 1f / 60f;
            last = now;
            RunFrame(dt);
            Platform.EndFrame();
            frames++;
        }
    }

    public IReadOnlyList<string> Errors => Context.Log.Errors;

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        using (Context.Enter())
        {
            foreach (var b in Object.FindObjectsOfType<Behaviour>()) b.CallOnApplicationQuit();
            Context.Scenes.UnloadAll();
            Context.DisposeSubsystems();
            Context.Prefs.Dispose();
            Platform.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}
