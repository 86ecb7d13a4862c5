namespace Avtopark.Engine;

/// <summary>A sound held in memory: PCM float samples (-1..1), interleaved when it has two channels.</summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[lengthSamples * channels];
    }

    public string name { get; set; }

    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Makes a silent clip of the given size, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>Copies interleaved samples into the clip from sample frame <paramref name="offsetSamples"/>; false when they don't fit.</summary>
    public bool SetData(ReadOnlySpan<float> values, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + values.Length > data.Length) return false;
        values.CopyTo(data.AsSpan(start));
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from sample frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(Span<float> values, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + values.Length > data.Length) return false;
        data.AsSpan(start, values.Length).CopyTo(values);
        return true;
    }

    /// <summary>The interleaved samples, for the mixer.</summary>
    internal ReadOnlySpan<float> Data => data;

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
