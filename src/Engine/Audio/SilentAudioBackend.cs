namespace Avtopark.Engine;

/// <summary>
/// The default output: no device, but time still passes, so clips end and one-shots finish exactly as
/// they would when heard. Headless runs, tests and machines without a sound card use it.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private double owed;

    public SilentAudioBackend(int sampleRate = 44100) => SampleRate = sampleRate;

    public int SampleRate { get; }

    public bool IsSilent => true;

    public int FramesWanted(float realDeltaSeconds)
    {
        owed += realDeltaSeconds * SampleRate;
        int frames = (int)owed;
        owed -= frames;
        return frames;
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo) { }

    public void Dispose() { }
}
