using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>
/// The garage's settings panel: three graphics quality buttons and the mute toggle. A quality button
/// applies its level through the hub and stores it; the toggle follows the stored mute state.
/// </summary>
public class SettingsPanel : Behaviour
{
    public Button? low;
    public Button? medium;
    public Button? high;

    /// <summary>On means muted.</summary>
    public Toggle? soundToggle;

    protected override void Start()
    {
        var profile = PlayerModel.instance;
        if (soundToggle is not null)
        {
            soundToggle.SetIsOnWithoutNotify(profile.soundOFF);
            soundToggle.onValueChanged.AddListener(OnSoundToggled);
        }
        // The stored level's button runs its click so the panel shows it as selected.
        var stored = profile.Quality switch
        {
            Enums.Quality.Low => low,
            Enums.Quality.Medium => medium,
            Enums.Quality.High => high,
            _ => null,
        };
        stored?.onClick.Invoke();
    }

    protected override void Update()
    {
        Poll(GarageNames.LowQuality, Enums.Quality.Low);
        Poll(GarageNames.MediumQuality, Enums.Quality.Medium);
        Poll(GarageNames.HighQuality, Enums.Quality.High);
        soundToggle?.SetIsOnWithoutNotify(PlayerModel.instance.soundOFF);
    }

    private static void Poll(string button, Enums.Quality quality)
    {
        if (!InputManager.getSingleTouchBool(button)) return;
        SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
        MainMenuManager.Instance.setQuality(quality);
        PlayerModel.instance.Quality = quality;
    }

    private static void OnSoundToggled(bool muted)
    {
        PlayerModel.instance.soundOFF = muted;
        AudioListener.pause = muted;
    }
}
