namespace Avtopark.Engine;

/// <summary>Steps the running game's tweens once per frame, after Update, so they see this frame's changes.</summary>
public sealed class TweenRunner : EngineSubsystem
{
    private readonly List<Tween> tweens = new();

    /// <summary>The running game's tween runner.</summary>
    public static TweenRunner Current => EngineContext.Current.GetOrAddSubsystem<TweenRunner>();

    /// <summary>Tweens still running.</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive);

    internal void Add(Tween tween) => tweens.Add(tween);

    internal int KillAll(object target, bool complete)
    {
        int killed = 0;
        foreach (var tween in tweens.ToArray())
        {
            if (!tween.IsActive || !Equals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    public override void AfterUpdate()
    {
        int frame = Time.frameCount;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // Tweens made during this pass (completion callbacks chain new ones) wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.CreatedFrame == frame) continue;
            tween.Step(tween.IgnoresTimeScale ? unscaled : scaled);
        }
        tweens.RemoveAll(t => !t.IsActive);
    }

    public override void Dispose() => tweens.Clear();
}
