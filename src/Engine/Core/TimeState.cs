namespace Avtopark.Engine;

/// <summary>The clocks of one running game; read through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public float time;
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    public float fixedTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public float realtimeSinceStartup;
    public bool inFixedStep;
    public float timeSinceLevelLoadStart;
}
