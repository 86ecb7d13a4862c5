/*
 * Keeps a list of animations without duplicates, advances those still active and playing after
 * each update, then drops the rest.
 */
namespace Avtopark.Engine;

/// <summary>Steps every playing <see cref="Animation"/> by the frame's game time, after Update and before routines resume.</summary>
public sealed class AnimationSystem : EngineSubsystem
{
    private readonly List<Animation> playing = new();

    public static AnimationSystem Current => EngineContext.Current.GetOrAddSubsystem<AnimationSystem>();

    internal void Add(Animation animation)
    {
        if (!playing.Contains(animation)) playing.Add(animation);
    }

    public override void AfterUpdate()
    {
        float dt = Context.Time.deltaTime;
        // Iterates over a copy, so Advance may lead to Add without breaking the loop.
        foreach (var a in playing.ToArray())
        {
            if (!a.IsAlive || !a.isActiveAndEnabled || !a.isPlaying) continue;
            a.Advance(dt);
        }
        // Tested again because Advance can end playback; a dropped animation needs Add to be
        // stepped again.
        playing.RemoveAll(a => !a.IsAlive || !a.isActiveAndEnabled || !a.isPlaying);
    }

    public override void Dispose() => playing.Clear();
}
