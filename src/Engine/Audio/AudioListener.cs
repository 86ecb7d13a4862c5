namespace Avtopark.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera: spatial sources are attenuated and panned from
/// here. The static <see cref="pause"/> and <see cref="volume"/> apply to all sound of the running game.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>While true every source holds its place and nothing is heard (the game's sound-off and pause menus).</summary>
    public static bool pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => AudioSystem.Current.MasterVolume;
        set => AudioSystem.Current.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnEnable() => AudioSystem.Current.AddListener(this);

    protected override void OnDisable() => AudioSystem.Current.RemoveListener(this);
}
