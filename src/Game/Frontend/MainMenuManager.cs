using System.Collections;
using Avtopark.Characters;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.Game.Frontend;

/// <summary>
/// The garage hub: owner of the car table and the quality levels, of the car on display and of the
/// garage's overlays. Every screen of the garage reaches it through <see cref="Instance"/>; outside the
/// garage that yields a detached hub that only knows the car table and the quality levels.
/// </summary>
public class MainMenuManager : Behaviour
{
    private const string ChooseCharacterScene = "ChooseCharacter";
    private bool nameEntryShown;

    /// <summary>Low, medium and high, indexed by quality value - 1.</summary>
    public IQualityFactory[] qualityFactory;

    /// <summary>The car table: one record per car model, under the car's name.</summary>
    public Dictionary<string, CarDataHolder> carAttributes;

    /// <summary>Raised whenever the car on display changes.</summary>
    public event Action? onCarChangedDelegate;

    private VehicleCustomizer? _currentCustomizableVehicle;

    /// <summary>Name of the car on display (its scene object's name).</summary>
    public string currentCustomizableVehicleName = "";

    /// <summary>The table record of the car on display, or null when its name is not in the table.</summary>
    public CarDataHolder? currentCustomizableCarDataHolder;

    /// <summary>Position of the car on display in <see cref="carsName"/>.</summary>
    public int carIndex;

    /// <summary>The garage's cars in display order; each is also the last part of "Vehicles/" + name.</summary>
    public string[] carsName = [];

    public GameObject? currentCar;
    public GameObject? person;
    public string curPlayerName = "";

    private string? shownName;
    public AsyncOperation? asyncLoad;
    public PursuitLevelData? pursuitLevelData;

    /// <summary>The customisation overlay under <see cref="customizeCarCanvas"/>.</summary>
    public RealTimeVehicleModification? realTimeVehicleModification;

    public Text? playerMoney;
    public Text? moneyText;
    public Image? menuImage;
    public GameObject? joystickCanvas;
    public GameObject? customizeCarCanvas;
    public GameObject? chooseGameModeCanvas;
    public GameObject? chooseMultiplierModeCanvas;
    public GameObject? playerNameCanvas;
    public GameObject? chooseFreeRideSceneCanvas;
    public GameObject? choosePolicePursuitCanvas;
    public GameObject? choosePolicePursuitTypeCanvas;
    public GameObject? chooseOnline;
    public GameObject? placeToInstantiate;
    public Text? carName;
    public Text? carPrice;
    public GameObject? Lock;
    public GameObject? bottomButtons;
    public GameObject? changeCarsUI;

    /// <summary>The hint that the driver switches cars from a circle; shown while the arrows are not.</summary>
    public GameObject? switchCarHint;
    public GameObject? loader;
    public GameObject? loadingCircle;
    public Text? playerName;
    public Text? inputPlayerName;
    public InputField? inputField;

    /// <summary>The mute toggle: on means muted.</summary>
    public Toggle? soundToggle;

    /// <summary>Says how much money a refused purchase lacks; hidden otherwise.</summary>
    public Text? buyMessage;

    /// <summary>What shows and hides with that message (its plate); the message itself when not set.</summary>
    public GameObject? buyMessagePanel;

    private GameObject? BuyMessageObject => buyMessagePanel ?? buyMessage?.gameObject;

    /// <summary>How long the shortfall of a refused purchase stays on screen.</summary>
    public const float BuyMessageSeconds = 3f;

    private float buyMessageUntil;

    /// <summary>Builds the quality levels and the car table; all a detached hub ever has.</summary>
    public MainMenuManager()
    {
        qualityFactory = [new LowQuality(), new MediumQuality(), new HighQuality()];
        carAttributes = CarDataHolder.CreateCarTable();
    }

    /// <summary>
    /// The hub of the live garage scene; outside the garage, a fresh hub that belongs to no scene, so
    /// state written to it is not kept.
    /// </summary>
    public static MainMenuManager Instance
    {
        get
        {
            var live = _instance;
            return Object.Alive(live) ? live : new MainMenuManager();
        }
    }

    /// <summary>Whether a garage hub is live right now (screens that only make sense in the garage check this).</summary>
    public static bool HasLiveInstance => Object.Alive(_instance);

    private static MainMenuManager? _instance
    {
        get => ContextLocal<MainMenuManager>.Peek();
        set => ContextLocal<MainMenuManager>.Set(value);
    }

    /// <summary>The car on display; setting it announces the change.</summary>
    public VehicleCustomizer? CurrentCustomizableVehicle
    {
        get => _currentCustomizableVehicle;
        set
        {
            _currentCustomizableVehicle = value;
            CarController = value?.carController;
            currentCustomizableVehicleName = value is null ? "" : value.gameObject.name;
            currentCustomizableCarDataHolder = carAttributes.GetValueOrDefault(currentCustomizableVehicleName);
            onCarChangedDelegate?.Invoke();
        }
    }

    /// <summary>The car controller of the car on display.</summary>
    public CarController? CarController { get; set; }

    /// <summary>Applies a quality level: 1 low, 2 medium, 3 high.</summary>
    public void setQuality(Enums.Quality quality)
    {
        int index = (int)quality - 1;
        if (index < 0 || index >= qualityFactory.Length)
        {
            // Only the three levels are ever stored; anything else is a damaged profile, not a crash.
            Debug.LogWarning($"Quality {quality} has no level; keeping the current one");
            return;
        }
        GameManager.Instance.gameQuality = quality;
        qualityFactory[index].setQuality();
    }

    protected override void Awake()
    {
        _instance = this;
        ReportExtras.Set("garage", DescribeGarage);
        var profile = PlayerModel.instance;
        AudioListener.pause = profile.soundOFF;

        curPlayerName = profile.PlayerName;
        inputField?.SetTextWithoutNotify(curPlayerName);
        // Enter in the name field confirms it like the OK button.
        inputField?.onSubmit.AddListener(_ => InputManager.registerTouch(GarageNames.PlayerName));
        if (soundToggle is not null)
        {
            soundToggle.SetIsOnWithoutNotify(profile.soundOFF);
            soundToggle.onValueChanged.AddListener(OnSoundToggled);
        }
        if (playerMoney is not null) playerMoney.text = profile.money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        BuyMessageObject?.SetActive(false);

        carIndex = profile.SelectedCarIndexInMenu;
        if (carsName.Length > 0 && (carIndex < 0 || carIndex >= carsName.Length))
        {
            // A profile from a garage with more cars: start from the first car rather than fail to show one.
            Debug.LogWarning($"Stored garage car index {carIndex} is outside the {carsName.Length} cars; showing the first");
            carIndex = 0;
        }

        var game = GameManager.Instance;
        game.blockRaycast = false;
        game.gamePhase = Enums.GamePhase.NotStarted;
        game.pursuitDataHolder = pursuitLevelData;
        // A pursuit that ended comes straight back to the pursuit start overlay.
        if (game.fromGameToGarage && game.gameType == Enums.GameType.Pursuit) choosePolicePursuitCanvas?.SetActive(true);
        game.buttonPressed = false;
        game.fromGameToGarage = false;

        setQuality(profile.Quality);
        SpawnPerson(profile.Character);
        onCarChangedDelegate += OnCarChanged;
    }

    private void SpawnPerson(string character)
    {
        var template = Resources.Load<Prefab>("Characters/" + character);
        if (template is null) return;
        person = Instantiate(template);
        var cam = CameraController.Instance;
        GarageDriver.Dress(person, joystickCanvas?.GetComponentInChildren<Joystick>(true), cam?.transform);
        person.SetActive(true);

        var start = GameObject.FindWithTag("StartPosition");
        if (start is null)
        {
            Debug.LogError("The garage has no object tagged \"StartPosition\"; the driver stays at the origin");
        }
        else
        {
            person.transform.SetPositionAndRotation(start.transform.position, start.transform.rotation);
        }
        cam?.FollowCharacter(person.transform);
    }

    protected override void Start()
    {
        if (carsName.Length > 0 && placeToInstantiate is not null)
        {
            currentCar = ShowroomCar.Create(carsName[carIndex], placeToInstantiate.transform);
            if (currentCar is not null) CurrentCustomizableVehicle = currentCar.GetComponent<VehicleCustomizer>();
        }
        loader?.SetActive(false);
    }

    /// <summary>Tells the player how much more money the car on display costs than he has.</summary>
    public void showMissingMoney(int missing)
    {
        if (buyMessage is null) return;
        buyMessage.text = "NOT ENOUGH MONEY: YOU NEED $  " + missing + " MORE";
        BuyMessageObject?.SetActive(true);
        buyMessageUntil = Time.time + BuyMessageSeconds;
    }

    /// <summary>Takes the shortfall message away (it has been read, the car was bought or another is shown).</summary>
    public void hideMissingMoney()
    {
        buyMessageUntil = 0f;
        if (BuyMessageObject is { activeSelf: true } shown) shown.SetActive(false);
    }

    private void OnCarChanged()
    {
        hideMissingMoney();
        var record = currentCustomizableCarDataHolder;
        if (record is not null)
        {
            record.setBoughtVehicle(carIndex);
            bool owned = record.isBoughtVehicle > 0;
            Lock?.SetActive(!owned);
            bottomButtons?.SetActive(owned);
            if (carPrice is not null) carPrice.text = record.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (carName is not null && carIndex >= 0 && carIndex < carsName.Length) carName.text = carsName[carIndex].ToUpperInvariant();
        PlayerModel.instance.SelectedCarIndexInMenu = carIndex;
        var cam = CameraController.Instance;
        if (cam is not null && currentCar is not null) cam.target = currentCar.transform;
    }

    private void OnSoundToggled(bool muted)
    {
        PlayerModel.instance.soundOFF = muted;
        AudioListener.pause = muted;
    }

    protected override void Update()
    {
        var profile = PlayerModel.instance;
        if (inputPlayerName is not null) curPlayerName = inputPlayerName.text;
        soundToggle?.SetIsOnWithoutNotify(profile.soundOFF);

        if (InputManager.getSingleTouchBool(GarageNames.CloseTypeNameBg))
        {
            Click();
            playerNameCanvas?.SetActive(false);
        }
        // The name entry opens with its name selected, so typing replaces it.
        bool naming = playerNameCanvas is not null && playerNameCanvas.activeInHierarchy;
        if (naming && !nameEntryShown) inputField?.ActivateInputField();
        nameEntryShown = naming;
        if (InputManager.getSingleTouchBool(GarageNames.PlayerName))
        {
            Click();
            profile.PlayerName = curPlayerName;
            joystickCanvas?.SetActive(true);
            playerNameCanvas?.SetActive(false);
        }
        if (InputManager.getSingleTouchBool(GarageNames.PersonIcon))
        {
            Click();
            StartCoroutine(OpenCharacterSelection());
        }
        if (InputManager.getSingleTouchBool(GarageNames.PlayButton)) chooseFreeRideSceneCanvas?.SetActive(true);

        if (buyMessageUntil > 0f && Time.time >= buyMessageUntil) hideMissingMoney();
        var name = profile.PlayerName;
        if (playerName is not null && name != shownName)
        {
            // A name stored before names were cleaned may still hold invisible characters; they are not drawn.
            shownName = name;
            playerName.text = TypedText.Clean(name).ToUpperInvariant();
        }
        string money = profile.money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (playerMoney is not null) playerMoney.text = money;
        if (moneyText is not null) moneyText.text = "$  " + money;
    }

    private IEnumerator OpenCharacterSelection()
    {
        loader?.SetActive(true);
        TurnLoadingCircle();
        asyncLoad = SceneManager.LoadSceneAsync(ChooseCharacterScene);
        asyncLoad.allowSceneActivation = false;
        if (person is not null) Destroy(person);
        StartCoroutine(SpinWhileLoading(asyncLoad));
        yield return new WaitForSeconds(2f);
        asyncLoad.allowSceneActivation = true;
    }

    private IEnumerator SpinWhileLoading(AsyncOperation load)
    {
        while (!load.isDone)
        {
            TurnLoadingCircle();
            yield return null;
        }
    }

    private void TurnLoadingCircle() => loadingCircle?.transform.Rotate(0f, 0f, 30f, Space.World);

    /// <summary>What the run report says about the garage at exit: the car on display and what the player sees of it.</summary>
    private static object? DescribeGarage()
    {
        if (!HasLiveInstance) return null;
        var hub = _instance!;
        var profile = PlayerModel.instance;
        return new Dictionary<string, object?>
        {
            ["car"] = hub.currentCustomizableVehicleName,
            ["carIndex"] = hub.carIndex,
            ["owned"] = hub.currentCustomizableCarDataHolder?.isBoughtVehicle > 0,
            ["lockShown"] = hub.Lock?.activeSelf,
            ["money"] = profile.money,
            ["moneyText"] = hub.moneyText?.text,
            ["driver"] = Object.Alive(hub.person) ? hub.person!.name.Replace("(Clone)", "", StringComparison.Ordinal) : null,
            ["playerName"] = hub.playerName?.text,
        };
    }

    private static void Click() => SoundEffects.playSound(SoundEffects.instance?.buttonClick2);

    protected override void OnDestroy()
    {
        onCarChangedDelegate -= OnCarChanged;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
