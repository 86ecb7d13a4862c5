using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;
using Avtopark.Game.Services;

namespace Avtopark.Game.Frontend;

/// <summary>
/// The pursuit start overlay: the car's logo, its name and its pursuit records on the chosen difficulty; holding
/// "StartPursuit" starts the pursuit once. A car without pursuit levels cannot start one: the press is refused.
/// </summary>
public class ChoosePolicePursuitMode : Behaviour
{
    public const string PlayScene = "game";

    /// <summary>One logo per car, each named after its car.</summary>
    public Sprite?[] cars = [];

    public Image? carLogo;
    public Text? CarName;
    public Records currentRecords = new();

    /// <summary>The chosen difficulty's name.</summary>
    public Text? difficulty;

    private bool refusedThisHold;

    protected override void OnEnable()
    {
        var car = PlayerModel.instance.SelectedCar;
        if (carLogo is not null) carLogo.sprite = LogoOf(cars, car);
        if (CarName is not null) CarName.text = car.ToUpperInvariant();
        if (difficulty is not null) difficulty.text = GameManager.Instance.pursuitType.ToString().ToUpperInvariant();
        RecordsScript.Instance.initRecordsPopUp(currentRecords);
    }

    /// <summary>The logo named after the car, or the first logo when none is.</summary>
    public static Sprite? LogoOf(Sprite?[] logos, string car)
    {
        foreach (var logo in logos)
            if (logo is not null && logo.name == car) return logo;
        return logos.Length > 0 ? logos[0] : null;
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (!InputManager.getTouchBool(SelectionNames.StartPursuit))
        {
            refusedThisHold = false;
            return;
        }
        if (game.buttonPressed || game.fromGameToGarage) return;
        var hub = MainMenuManager.Instance;
        var car = string.IsNullOrEmpty(hub.currentCustomizableVehicleName) ? PlayerModel.instance.SelectedCar : hub.currentCustomizableVehicleName;
        var pursuit = PolicePursuitManager.Instance;
        if (!pursuit.HasLevelsFor(car))
        {
            // A car without a level table would stall in the play scene: say no here instead.
            if (!refusedThisHold) SoundEffects.playSound(SoundEffects.instance?.buttonClickFail);
            if (!refusedThisHold) Debug.LogWarning($"No pursuit levels for the car '{car}': the pursuit does not start");
            refusedThisHold = true;
            return;
        }
        game.buttonPressed = true;
        game.blockRaycast = true;
        game.gameType = Enums.GameType.Pursuit;
        SelectionSounds.Click();
        hub.loader?.SetActive(true);
        pursuit.init();
        PlayerModel.instance.SelectedCar = car;
        SceneManager.LoadSceneAsync(PlayScene, LoadSceneMode.Single);
        AdsController.loadAndShowInterstitial("start_pursuit");
        StatisticsUtil.trackEvent("game_start_pursuit");
        StatisticsUtil.trackEvent("select_world_" + pursuit.getSceneName((int)game.pursuitType));
    }

    public void OnBack()
    {
        SelectionSounds.Click();
        GameManager.Instance.blockRaycast = false;
        var hub = MainMenuManager.Instance;
        (hub.choosePolicePursuitCanvas ?? gameObject).SetActive(false);
        hub.chooseGameModeCanvas?.SetActive(true);
        hub.choosePolicePursuitTypeCanvas?.SetActive(true);
    }
}
