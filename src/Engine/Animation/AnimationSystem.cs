namespace Avtopark.Engine;

/// <summary>Steps every playing <see cref="Animation"/> by the frame's game time, after Update and before routines resume.</summary>
public sealed class AnimationSystem : EngineSubsystem
{
    private readonly List<Animation> playing = new();
    private readonly List<Animation> stepping = new();

    public static AnimationSystem Current => EngineContext.Current.GetOrAddSubsystem<AnimationSystem>();

    internal void Add(Animation animation)
    {
        if (!playing.Contains(animation)) playing.Add(animation);
    }

    public override void AfterUpdate()
    {
        float dt = Context.Time.deltaTime;
        // A copy kept from frame to frame: an animation's events may start or stop others while it advances.
        stepping.Clear();
        stepping.AddRange(playing);
        foreach (var a in stepping)
        {
            if (!a.IsAlive || !a.isActiveAndEnabled || !a.isPlaying) continue;
            a.Advance(dt);
        }
        stepping.Clear();
        playing.RemoveAll(a => !a.IsAlive || !a.isActiveAndEnabled || !a.isPlaying);
    }

    public override void Dispose() => playing.Clear();
}
