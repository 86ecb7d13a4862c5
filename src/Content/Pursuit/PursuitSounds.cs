namespace Avtopark.Content.Pursuit;

/// <summary>The pursuit's synthesised sounds: the siren, the count-down beeps, the level-up and the health pick-up.</summary>
public static class PursuitSounds
{
    public static AudioClip Siren => ModelLibraryClip("pursuit:siren", () => AudioSynth.Siren("siren", 620f, 1250f, 0.45f));

    /// <summary>Three short beeps and a long high one for go.</summary>
    public static AudioClip[] CountDown =>
    [
        ModelLibraryClip("pursuit:beep", () => AudioSynth.Beep("count beep", 660f, 0.18f, 0.6f)),
        ModelLibraryClip("pursuit:beep", () => AudioSynth.Beep("count beep", 660f, 0.18f, 0.6f)),
        ModelLibraryClip("pursuit:beep", () => AudioSynth.Beep("count beep", 660f, 0.18f, 0.6f)),
        ModelLibraryClip("pursuit:go", () => AudioSynth.Beep("count go", 1320f, 0.5f, 0.7f)),
    ];

    public static AudioClip LevelUp => ModelLibraryClip("pursuit:levelup", () => AudioSynth.Sweep("level up", 500f, 1500f, 0.45f, AudioSynth.Wave.Square, 0.35f));

    public static AudioClip Repair => ModelLibraryClip("pursuit:repair", () => AudioSynth.Sweep("repair", 700f, 1800f, 0.3f, AudioSynth.Wave.Sine, 0.5f));

    private static AudioClip ModelLibraryClip(string key, Func<AudioClip> make) => Models.ModelLibrary.Get(key, make);
}
