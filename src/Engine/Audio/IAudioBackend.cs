namespace Avtopark.Engine;

/// <summary>
/// Where the engine's mixed sound goes. The engine mixes every playing source into interleaved stereo
/// floats once per frame; the back end says how many sample frames it can take now and plays them.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Sample frames per second of the output.</summary>
    int SampleRate { get; }

    /// <summary>True when nothing is heard: the engine then only advances playback, without mixing.</summary>
    bool IsSilent { get; }

    /// <summary>How many sample frames to mix now, given the real time the frame took.</summary>
    int FramesWanted(float realDeltaSeconds);

    /// <summary>Plays mixed interleaved stereo samples (two floats per frame, -1..1).</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
}
