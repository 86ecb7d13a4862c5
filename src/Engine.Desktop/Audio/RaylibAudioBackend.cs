using Raylib_cs;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Plays the engine's mixed sound through the sound card as one raylib stream of 32-bit float stereo.
/// When no audio device can be opened (no sound card, no sound server) it says so once in the log and
/// stays silent, letting playback time pass as the silent back end does.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Sample frames per stream buffer: about 23 ms, two of them queued.</summary>
    private const int BufferFrames = 1024;

    private readonly SilentAudioBackend fallback;
    private AudioStream stream;
    private bool open;
    private bool deviceOwned;
    private readonly float[] pending = new float[BufferFrames * 2];

    public RaylibAudioBackend(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        fallback = new SilentAudioBackend(sampleRate);
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                // Without a sound card the sound libraries would fill the console; the one line below says it.
                AlsaQuiet.Silence();
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try
                {
                    Raylib.InitAudioDevice();
                }
                finally
                {
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                }
                deviceOwned = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.LogWarning("No audio device could be opened: the game runs without sound");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Debug.LogWarning("The audio device refused a sound stream: the game runs without sound");
                return;
            }
            Raylib.PlayAudioStream(stream);
            open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"Sound is unavailable ({e.Message}): the game runs without sound");
        }
    }

    public int SampleRate { get; }

    public bool IsSilent => !open;

    public int FramesWanted(float realDeltaSeconds)
    {
        if (!open) return fallback.FramesWanted(realDeltaSeconds);
        // The stream takes whole buffers: mix one each time it has played one.
        return Raylib.IsAudioStreamProcessed(stream) ? BufferFrames : 0;
    }

    public unsafe void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (!open) return;
        int frames = Math.Min(interleavedStereo.Length / 2, BufferFrames);
        interleavedStereo[..(frames * 2)].CopyTo(pending);
        fixed (float* data = pending) Raylib.UpdateAudioStream(stream, data, frames);
    }

    public void Dispose()
    {
        if (open)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            open = false;
        }
        if (deviceOwned && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        deviceOwned = false;
    }
}
