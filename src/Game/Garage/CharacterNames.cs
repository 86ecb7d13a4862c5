namespace Avtopark.Game.Garage;

/// <summary>The names of the character selection's touch buttons, built by its scene and polled by <see cref="ChooseCharacter"/>.</summary>
public static class CharacterNames
{
    public const string ArrowLeft = "Arrow_Left";
    public const string ArrowRight = "Arrow_Right";
    public const string ChooseCharacter = "Choose_character";
    public const string PlayerName = "PlayerName";
    public const string SoundButton = "SoundButton";
}
