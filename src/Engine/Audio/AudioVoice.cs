namespace Avtopark.Engine;

/// <summary>One playing clip of a source and where it is in the clip.</summary>
internal sealed class AudioVoice
{
    public AudioClip? clip;
    public double position;
    public bool playing;
    public bool paused;
    public float gain = 1f;

    public void Start(AudioClip c)
    {
        clip = c;
        position = 0;
        playing = true;
        paused = false;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
    }

    /// <summary>Moves on by <paramref name="step"/> clip frames; returns false once a non-looping clip ran out.</summary>
    public bool Advance(double step, bool loop)
    {
        if (clip is null || clip.samples == 0) return false;
        position += step;
        if (position < clip.samples) return true;
        if (!loop) return false;
        position %= clip.samples;
        return true;
    }

    /// <summary>The clip's sample at the current position (left and right), linearly interpolated.</summary>
    public (float Left, float Right) Sample(bool loop)
    {
        var c = clip!;
        var data = c.Data;
        int i0 = (int)position;
        int i1 = i0 + 1;
        if (i1 >= c.samples) i1 = loop ? 0 : i0;
        float f = (float)(position - i0);
        if (c.channels == 1)
        {
            float s = data[i0] + (data[i1] - data[i0]) * f;
            return (s, s);
        }
        float l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * f;
        float r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * f;
        return (l, r);
    }
}
