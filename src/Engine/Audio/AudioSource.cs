namespace Avtopark.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="clip"/>, <see cref="Play"/>, looping or
/// not) plus any number of overlapping one-shots. Playback runs in real time and holds while
/// <see cref="AudioListener.pause"/> is set; a disabled or inactive source is silent and stops.
/// </summary>
public sealed class AudioSource : Behaviour, IOwnsClonedState
{
    private float volumeValue = 1f;
    private float spatialBlendValue;
    internal AudioVoice main = new();
    internal List<AudioVoice> oneShots = new();

    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    public AudioClip? clip;

    /// <summary>Repeat the main clip until stopped.</summary>
    public bool loop;

    /// <summary>Start the main clip when the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool mute;

    /// <summary>Playback speed and pitch together; 2 is an octave up. Negative values are treated as 0.</summary>
    public float pitch = 1f;

    /// <summary>Distance at which a spatial source starts to fade.</summary>
    public float minDistance = 1f;

    /// <summary>Distance beyond which a spatial source is not heard.</summary>
    public float maxDistance = 500f;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 plays flat (UI), 1 is fully placed in the world by distance and direction to the listener.</summary>
    public float spatialBlend
    {
        get => spatialBlendValue;
        set => spatialBlendValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the main clip plays (not while paused; one-shots don't count).</summary>
    public bool isPlaying => main.playing && !main.paused;

    /// <summary>One-shots still sounding.</summary>
    public int playingOneShotCount => oneShots.Count;

    /// <summary>Position in the main clip, in seconds.</summary>
    public float time
    {
        get => main.clip is null ? 0f : (float)(main.position / main.clip.frequency);
        set
        {
            if (main.clip is not null) main.position = Math.Clamp(value, 0f, main.clip.length) * main.clip.frequency;
        }
    }

    /// <summary>Starts (or restarts) the main clip from the beginning.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        main.Start(clip);
        AudioSystem.Current.AddSource(this);
    }

    /// <summary>Plays a clip once on top of whatever plays; several may overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        var voice = new AudioVoice { gain = Math.Clamp(volumeScale, 0f, 1f) };
        voice.Start(oneShot);
        oneShots.Add(voice);
        AudioSystem.Current.AddSource(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        main.Stop();
        oneShots.Clear();
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> or <see cref="Play"/> continues.</summary>
    public void Pause()
    {
        if (main.playing) main.paused = true;
    }

    public void UnPause() => main.paused = false;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    // A copy starts silent, as a fresh source would.
    void IOwnsClonedState.AfterClone()
    {
        main = new AudioVoice();
        oneShots = new List<AudioVoice>();
    }

    internal bool HasWork => main.playing || oneShots.Count > 0;
}
