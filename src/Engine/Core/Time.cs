namespace Avtopark.Engine;

/// <summary>
/// Game time (scaled, stops at time scale 0) and real time of the running game. Inside FixedUpdate,
/// <see cref="time"/> and <see cref="deltaTime"/> report the fixed clock.
/// </summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.Time;

    public static float time => S.inFixedStep ? S.fixedTime : S.time;
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedTime => S.fixedTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
    public static float timeSinceLevelLoad => S.time - S.timeSinceLevelLoadStart;
    public static float smoothDeltaTime => S.deltaTime;

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = Math.Max(0.0001f, value);
    }

    /// <summary>0 pauses game time, fixed steps and timed waits; 1 is normal speed.</summary>
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = value;
    }
}
