namespace Avtopark.Engine;

/// <summary>Frames in which scenes were loading (<see cref="EngineHost.SceneLoads"/>): how many, the longest, and what they allocated.</summary>
public sealed class SceneLoadStretch
{
    /// <summary>The scenes activated in the stretch, in order.</summary>
    public readonly List<string> scenes = new();
    public int frames;
    public float longestFrameMs;

    /// <summary>Bytes the game's thread allocated over the stretch's frames.</summary>
    public long allocatedBytes;
}
