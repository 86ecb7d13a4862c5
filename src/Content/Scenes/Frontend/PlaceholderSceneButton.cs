using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Frontend;

/// <summary>
/// Until their screens are built, the character, garage and play scenes move on with one button:
/// a press of <see cref="buttonName"/> clicks and loads <see cref="targetScene"/>.
/// </summary>
public sealed class PlaceholderSceneButton : Behaviour
{
    public string buttonName = "";
    public string targetScene = "";

    protected override void Update()
    {
        if (!InputManager.getSingleTouchBool(buttonName)) return;
        SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
        SceneManager.LoadScene(targetScene);
    }
}
