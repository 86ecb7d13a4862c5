namespace Avtopark.Engine;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    /// <summary>Overshoots the end a little and settles back: pop-ups that "land".</summary>
    OutBack,
    InBack,
    OutBounce,
}
