namespace Avtopark.Engine;

/// <summary>
/// Sounds made in code, so the game ships no sound files: UI clicks and beeps, noise bursts, tones and
/// sweeps, and the car sounds (an engine loop, a siren, a horn, an explosion). Every clip is mono at
/// <see cref="SampleRate"/>; noise is seeded, so the same call always gives the same clip.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    public enum Wave
    {
        Sine,
        Square,
        Saw,
        Triangle,
    }

    /// <summary>A short percussive tick: a fast-decaying tone with a little noise on the attack.</summary>
    public static AudioClip Click(string name = "click", float frequency = 2200f, float duration = 0.04f, int seed = 1)
    {
        var rng = new System.Random(seed);
        return Build(name, duration, (t, i) =>
        {
            float env = MathF.Exp(-t * 120f);
            float noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 400f);
            return 0.7f * env * MathF.Sin(Tau * frequency * t) + 0.3f * noise;
        });
    }

    /// <summary>A tone with a soft start and end, for confirmations and counts.</summary>
    public static AudioClip Beep(string name = "beep", float frequency = 880f, float duration = 0.12f, float volume = 0.6f)
        => Tone(name, frequency, duration, Wave.Sine, volume);

    /// <summary>A steady tone of one wave shape, with 5 ms fades so it starts and stops without a pop.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Wave wave = Wave.Sine, float volume = 0.6f)
        => Build(name, duration, (t, _) => volume * Fade(t, duration, 0.005f) * Osc(wave, frequency * t));

    /// <summary>A tone gliding from one pitch to another (exponentially, so it sounds even).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float duration, Wave wave = Wave.Sine, float volume = 0.6f)
    {
        float ratio = MathF.Log(toHz / fromHz);
        return Build(name, duration, (t, _) =>
        {
            // Phase is the integral of the frequency, so the glide has no jumps.
            float phase = MathF.Abs(ratio) < 1e-6f ? fromHz * t : fromHz * duration / ratio * (MathF.Exp(ratio * t / duration) - 1f);
            return volume * Fade(t, duration, 0.005f) * Osc(wave, phase);
        });
    }

    /// <summary>White noise with an exponential decay; <paramref name="decay"/> is per second.</summary>
    public static AudioClip NoiseBurst(string name = "noise", float duration = 0.3f, float decay = 12f, float volume = 0.6f, int seed = 7)
    {
        var rng = new System.Random(seed);
        return Build(name, duration, (t, _) => volume * MathF.Exp(-t * decay) * (float)(rng.NextDouble() * 2 - 1));
    }

    /// <summary>
    /// One second of engine hum at idle that loops seamlessly: firing pulses at <paramref name="firingHz"/>
    /// with two harmonics. Sources raise its pitch with the revs.
    /// </summary>
    public static AudioClip EngineLoop(string name = "engine", float firingHz = 40f, float volume = 0.5f)
    {
        // Whole cycles in the loop, so the end meets the start.
        float f = MathF.Round(firingHz);
        return Build(name, 1f, (t, _) =>
        {
            float p = f * t;
            float pulse = 0.55f * Osc(Wave.Saw, p) + 0.3f * MathF.Sin(Tau * 2 * p) + 0.15f * MathF.Sin(Tau * 3 * p);
            float rumble = 0.8f + 0.2f * MathF.Sin(Tau * 2 * t);
            return volume * pulse * rumble;
        });
    }

    /// <summary>A police siren: a square-ish wail rising and falling twice a second; loops seamlessly.</summary>
    public static AudioClip Siren(string name = "siren", float lowHz = 650f, float highHz = 1300f, float volume = 0.45f)
    {
        const float duration = 2f;
        float phase = 0f;
        return Build(name, duration, (t, _) =>
        {
            float sweep = 0.5f - 0.5f * MathF.Cos(Tau * t); // one rise and fall per second
            float hz = lowHz + (highHz - lowHz) * sweep;
            phase += hz / SampleRate;
            return volume * (0.7f * Osc(Wave.Triangle, phase) + 0.3f * Osc(Wave.Square, phase) * 0.5f);
        });
    }

    /// <summary>A car horn: two detuned square tones, the classic low pair.</summary>
    public static AudioClip Horn(string name = "horn", float duration = 0.6f, float volume = 0.4f)
        => Build(name, duration, (t, _) =>
            volume * Fade(t, duration, 0.01f) * 0.5f * (Osc(Wave.Square, 415f * t) + Osc(Wave.Square, 349f * t)));

    /// <summary>An explosion: a low boom under decaying noise, slowly darkening.</summary>
    public static AudioClip Explosion(string name = "explosion", float duration = 1.6f, float volume = 0.8f, int seed = 13)
    {
        var rng = new System.Random(seed);
        float low = 0f;
        return Build(name, duration, (t, _) =>
        {
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // A one-pole low-pass whose cut-off falls over time.
            float k = 0.35f * MathF.Exp(-t * 2.5f) + 0.02f;
            low += k * (noise - low);
            float boom = MathF.Sin(Tau * (55f * t - 10f * t * t)) * MathF.Exp(-t * 3f);
            float attack = MathF.Min(1f, t / 0.005f);
            return volume * attack * (0.6f * boom + 1.4f * low) * MathF.Exp(-t * 1.8f);
        });
    }

    private const float Tau = MathF.PI * 2f;

    private static AudioClip Build(string name, float duration, Func<float, int, float> sample)
    {
        int count = Math.Max(1, (int)MathF.Round(duration * SampleRate));
        var clip = AudioClip.Create(name, count, 1, SampleRate);
        var buffer = new float[count];
        for (int i = 0; i < count; i++) buffer[i] = Math.Clamp(sample(i / (float)SampleRate, i), -1f, 1f);
        clip.SetData(buffer, 0);
        return clip;
    }

    private static float Fade(float t, float duration, float edge)
        => MathF.Min(1f, MathF.Min(t / edge, (duration - t) / edge));

    /// <summary>One oscillator sample at a phase counted in cycles.</summary>
    private static float Osc(Wave wave, float phase)
    {
        float frac = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Square => frac < 0.5f ? 1f : -1f,
            Wave.Saw => 2f * frac - 1f,
            Wave.Triangle => 1f - 4f * MathF.Abs(frac - 0.5f),
            _ => MathF.Sin(Tau * frac),
        };
    }
}
