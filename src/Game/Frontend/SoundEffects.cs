namespace Avtopark.Game.Frontend;

/// <summary>
/// The scene's one source of short UI sounds. Each scene's copy becomes <see cref="instance"/> when it
/// is created; a second live copy at that moment is a content error and is logged.
/// </summary>
public class SoundEffects : Behaviour
{
    private sealed class Holder
    {
        public SoundEffects? Instance;
    }

    /// <summary>Played when the wheel lists step.</summary>
    public AudioClip? nfsClick;

    /// <summary>The ordinary button sound.</summary>
    public AudioClip? buttonClick2;

    /// <summary>The refusal sound.</summary>
    public AudioClip? buttonClickFail;

    /// <summary>The audio source on this object that plays the clips.</summary>
    public AudioSource? audioSource;

    private static Holder Current => ContextLocal<Holder>.Get(() => new Holder());

    /// <summary>The current scene's sound effects, or null.</summary>
    public static SoundEffects? instance
    {
        get => Current.Instance;
        set => Current.Instance = value;
    }

    protected override void Awake()
    {
        var existing = instance;
        // A copy whose scene was unloaded is destroyed with it and no longer counts.
        if (existing is not null && existing != this && existing.IsAlive && existing.gameObject.scene is { isLoaded: true })
            Debug.LogError("Multiple instances of SoundEffects!");
        instance = this;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            audioSource = gameObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays a clip once on the current instance; clips may overlap.</summary>
    public static void playSound(AudioClip? clip)
    {
        var fx = instance;
        if (clip is null || fx is null || !fx.IsAlive || fx.audioSource is null) return;
        fx.audioSource.PlayOneShot(clip);
    }

    /// <summary>The same as <see cref="playSound"/>, for UI events bound in a scene.</summary>
    public void playSoundInspector(AudioClip? clip) => playSound(clip);
}
