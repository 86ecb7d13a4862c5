namespace Avtopark.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own setting (on an <see cref="Animation"/>), else once.</summary>
    Default = 0,

    /// <summary>Play to the end, keep the last values and stop.</summary>
    Once = 1,

    /// <summary>Start again from the beginning.</summary>
    Loop = 2,

    /// <summary>Play forwards, then backwards, and so on.</summary>
    PingPong = 4,
}
