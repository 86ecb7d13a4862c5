using Avtopark.Game.Core;
using Avtopark.Game.Services;

namespace Avtopark.Game.Frontend;

/// <summary>
/// The online race's bet screen. With less than 500 the player is offered an ad that pays 500 (once per
/// showing of the pay state, whether or not an ad is shown); with 500 or more the race can start, and
/// the race's count-down takes the bet.
/// </summary>
public class ChooseOnlineScript : Behaviour
{
    /// <summary>Money needed to bet, and what the ad pays.</summary>
    public const int BetThreshold = 500;

    public const string WatchText = "You Dont Have Enough Money, Watch Ad";
    public const string PayText = "You Will Bet";

    public Text? situationText;
    public Button? payMoney;
    public Button? watchAdd;
    public bool sceneIsloaded;
    public bool isPayed;

    protected override void Start()
    {
        payMoney?.onClick.AddListener(startOnline);
        watchAdd?.onClick.AddListener(startWatchAdd);
        ShowState();
    }

    protected override void Update()
    {
        if (InputManager.getSingleTouchBool(SelectionNames.BackScene))
        {
            GameManager.Instance.blockRaycast = false;
            MainMenuManager.Instance.chooseOnline?.SetActive(false);
        }
        ShowState();
    }

    private void ShowState()
    {
        if (PlayerModel.instance.money < BetThreshold)
        {
            if (situationText is not null)
            {
                situationText.text = WatchText;
                situationText.fontSize = 120;
            }
            payMoney?.gameObject.SetActive(false);
            watchAdd?.gameObject.SetActive(true);
        }
        else
        {
            isPayed = false;
            if (situationText is not null)
            {
                situationText.text = PayText;
                situationText.fontSize = 220;
            }
            watchAdd?.gameObject.SetActive(false);
            payMoney?.gameObject.SetActive(true);
        }
    }

    public void startWatchAdd()
    {
        AdsController.loadAndShowInterstitial("unknown");
        if (!isPayed) PlayerModel.instance.money += BetThreshold;
        isPayed = true;
    }

    public void startOnline()
    {
        if (sceneIsloaded) return;
        var hub = MainMenuManager.Instance;
        hub.chooseGameModeCanvas?.SetActive(false);
        var game = GameManager.Instance;
        game.gameType = Enums.GameType.Online;
        hub.loader?.SetActive(true);
        var profile = PlayerModel.instance;
        profile.savedPositionSceneName = "Russian city";
        profile.SelectedCar = hub.currentCustomizableVehicleName;
        SceneManager.LoadSceneAsync("game", LoadSceneMode.Single);
        game.blockRaycast = false;
        hub.chooseOnline?.SetActive(false);
        sceneIsloaded = true;
    }
}
