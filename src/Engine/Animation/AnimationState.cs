namespace Avtopark.Engine;

/// <summary>A clip as added to one <see cref="Animation"/>: its name there, its time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public float time;

    /// <summary>1 plays forwards at game speed; 2 twice as fast.</summary>
    public float speed = 1f;

    /// <summary><see cref="WrapMode.Default"/> uses the clip's own.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    public bool enabled { get; internal set; }

    public float length => clip.length;

    /// <summary>0 at the start, 1 at the end of the clip.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    internal WrapMode EffectiveWrap
    {
        get
        {
            var w = wrapMode != WrapMode.Default ? wrapMode : clip.wrapMode;
            return w == WrapMode.Default ? WrapMode.Once : w;
        }
    }
}
