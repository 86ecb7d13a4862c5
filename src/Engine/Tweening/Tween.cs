namespace Avtopark.Engine;

/// <summary>
/// One running animation of a value from a start to an end over a duration, stepped each frame in game
/// time (or in real time, see <see cref="SetIgnoreTimeScale"/>). Made by the static factories; it starts
/// at the next frame and ends by itself, or when killed, or when the object it animates is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private readonly Func<bool> targetAlive;
    private Action? onComplete;
    private float elapsed;

    private Tween(object? target, float duration, Action<float> apply, Func<bool> targetAlive)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.apply = apply;
        this.targetAlive = targetAlive;
        CreatedFrame = Time.frameCount;
        TweenRunner.Current.Add(this);
    }

    /// <summary>What the tween animates (a transform, or whatever the caller gave), for <see cref="KillAll"/>.</summary>
    public object? Target { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Steps with unscaled time, so it runs while the game is paused.</summary>
    public bool IgnoresTimeScale { get; private set; }

    internal int CreatedFrame { get; }

    /// <summary>Scales <paramref name="target"/> from its current local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration)
    {
        var from = target.localScale;
        return new Tween(target, duration, t => target.localScale = Vector3.Lerp(from, to, t), () => Object.Alive(target));
    }

    /// <summary>Moves <paramref name="target"/> from its current local position to <paramref name="to"/>.</summary>
    public static Tween LocalPosition(Transform target, Vector3 to, float duration)
    {
        var from = target.localPosition;
        return new Tween(target, duration, t => target.localPosition = Vector3.Lerp(from, to, t), () => Object.Alive(target));
    }

    /// <summary>
    /// Fades the alpha of anything with a colour (an image, a text, a material) from its current value to
    /// <paramref name="to"/>; <paramref name="target"/> is the object that owns the colour, so the fade
    /// stops when that object is destroyed.
    /// </summary>
    public static Tween Alpha(Object target, Func<Color> get, Action<Color> set, float to, float duration)
    {
        float from = get().a;
        return new Tween(target, duration, t => set(get().WithAlpha(from + (to - from) * t)), () => Object.Alive(target));
    }

    /// <summary>Any float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null)
        => new(target, duration, t => onValue(from + (to - from) * t), () => target is not Object o || Object.Alive(o));

    /// <summary>Kills every active tween of <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => TweenRunner.Current.KillAll(target, complete);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (also through <c>Kill(complete: true)</c>), never when killed otherwise.</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> jumps to the end and completes it.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && targetAlive())
        {
            elapsed = Duration;
            Finish();
            return;
        }
        IsActive = false;
    }

    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (!targetAlive())
        {
            IsActive = false;
            return;
        }
        elapsed += dt;
        if (elapsed >= Duration) Finish();
        else apply(Easing.Evaluate(Ease, elapsed / Duration));
    }

    private void Finish()
    {
        IsActive = false;
        apply(1f);
        onComplete?.Invoke();
    }
}
