namespace Avtopark.Engine;

/// <summary>
/// The sound of one running game: keeps the playing sources, and after LateUpdate mixes them (or, with
/// a silent back end, only moves them on) by the frame's real time. Spatial sources fade with distance
/// from the first enabled <see cref="AudioListener"/> and pan by its right-hand direction.
/// </summary>
public sealed class AudioSystem : EngineSubsystem
{
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private IAudioBackend backend = new SilentAudioBackend();
    private float[] mixBuffer = new float[4096];

    /// <summary>The sound of the current game, created on first use.</summary>
    public static AudioSystem Current => EngineContext.Current.GetOrAddSubsystem<AudioSystem>();

    /// <summary>Audio is mixed after everything else has moved.</summary>
    public override int Order => 100;

    /// <summary>The output; silent until the desktop start-up sets a device back end. Setting it disposes the old one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            backend.Dispose();
            backend = value;
        }
    }

    /// <summary>Behind <see cref="AudioListener.pause"/>.</summary>
    public bool Paused { get; set; }

    /// <summary>Behind <see cref="AudioListener.volume"/>.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Sources with something to play right now.</summary>
    public int PlayingSourceCount => sources.Count;

    internal void AddSource(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    public override void AfterLateUpdate()
    {
        sources.RemoveAll(s => !s.IsAlive || !s.isActiveAndEnabled || !s.HasWork);
        int frames = backend.FramesWanted(Context.Time.unscaledDeltaTime);
        if (frames <= 0) return;

        if (backend.IsSilent)
        {
            if (!Paused) foreach (var s in sources) AdvanceOnly(s, frames);
            return;
        }

        if (mixBuffer.Length < frames * 2) mixBuffer = new float[frames * 2];
        var buffer = mixBuffer.AsSpan(0, frames * 2);
        buffer.Clear();
        if (!Paused)
        {
            var listener = ActiveListener();
            foreach (var s in sources) MixSource(s, listener, buffer);
            for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i] * MasterVolume, -1f, 1f);
        }
        backend.Submit(buffer);
    }

    private AudioListener? ActiveListener()
    {
        foreach (var l in listeners)
            if (l.IsAlive && l.isActiveAndEnabled) return l;
        return null;
    }

    private double Step(AudioSource s, AudioClip clip) => MathF.Max(0f, s.pitch) * clip.frequency / (double)backend.SampleRate;

    private void AdvanceOnly(AudioSource s, int frames)
    {
        var main = s.main;
        if (main.playing && !main.paused && main.clip is not null && !main.Advance(Step(s, main.clip) * frames, s.loop)) main.Stop();
        for (int i = s.oneShots.Count - 1; i >= 0; i--)
        {
            var v = s.oneShots[i];
            if (!v.Advance(Step(s, v.clip!) * frames, false)) s.oneShots.RemoveAt(i);
        }
    }

    private void MixSource(AudioSource s, AudioListener? listener, Span<float> buffer)
    {
        var (gainL, gainR) = Gains(s, listener);
        var main = s.main;
        if (main.playing && !main.paused && main.clip is not null && !MixVoice(main, Step(s, main.clip), s.loop, gainL, gainR, buffer))
            main.Stop();
        for (int i = s.oneShots.Count - 1; i >= 0; i--)
        {
            var v = s.oneShots[i];
            if (!MixVoice(v, Step(s, v.clip!), false, gainL * v.gain, gainR * v.gain, buffer)) s.oneShots.RemoveAt(i);
        }
    }

    private static bool MixVoice(AudioVoice v, double step, bool loop, float gainL, float gainR, Span<float> buffer)
    {
        int frames = buffer.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            var (l, r) = v.Sample(loop);
            buffer[f * 2] += l * gainL;
            buffer[f * 2 + 1] += r * gainR;
            if (!v.Advance(step, loop)) return false;
        }
        return true;
    }

    /// <summary>Left and right gain of a source this frame: its volume, its distance fade and an equal-power pan.</summary>
    internal static (float Left, float Right) Gains(AudioSource s, AudioListener? listener)
    {
        if (s.mute) return (0f, 0f);
        float gain = s.volume;
        float pan = 0f;
        if (s.spatialBlend > 0f && listener is not null)
        {
            var offset = s.transform.position - listener.transform.position;
            float distance = offset.Length();
            float fade = distance >= s.maxDistance ? 0f : MathF.Min(1f, s.minDistance / MathF.Max(distance, 1e-4f));
            gain *= 1f - s.spatialBlend + s.spatialBlend * fade;
            if (distance > 1e-4f) pan = s.spatialBlend * Vector3.Dot(offset / distance, listener.transform.right);
        }
        float angle = (pan + 1f) * MathF.PI / 4f;
        return (gain * MathF.Cos(angle) * MathF.Sqrt(2f), gain * MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    public override void Dispose()
    {
        sources.Clear();
        listeners.Clear();
        backend.Dispose();
        backend = new SilentAudioBackend();
    }
}
