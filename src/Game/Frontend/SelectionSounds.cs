namespace Avtopark.Game.Frontend;

/// <summary>The button sound every handled press of the selection screens plays.</summary>
internal static class SelectionSounds
{
    public static void Click() => SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
}
