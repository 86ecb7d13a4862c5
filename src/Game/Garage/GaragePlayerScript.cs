using Avtopark.Characters;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// On the driver walking in the garage: switches the car on display, opens the customisation, online and
/// game-mode overlays, buys the car shown, and shows the car-switching arrows while the driver stands
/// in one of the circles (physics layer 10) beside the car and is not walking.
/// </summary>
public class GaragePlayerScript : Behaviour
{
    /// <summary>The circles beside the car live on this physics layer.</summary>
    public const int CircleLayer = 10;

    private const string GarageScene = "Garage";

    /// <summary>True while the driver stands inside a circle.</summary>
    public bool isInCirlce;

    private ThirdPersonCharacter? walker;

    protected override void Start()
    {
        walker = GetComponent<ThirdPersonCharacter>();
        Joystick.onPointerDown += OnJoystickDown;
        Joystick.onPointerUp += OnJoystickUp;
    }

    protected override void OnDisable()
    {
        Joystick.ClearNotifications();
    }

    protected override void Update()
    {
        if (!MainMenuManager.HasLiveInstance) return;
        var hub = MainMenuManager.Instance;
        var game = GameManager.Instance;
        HoldStillBehindOverlays(hub, game);

        FollowKeyWalking();
        ShowSwitching(hub, game);

        // The arrows switch cars only from a circle, the only place they show.
        bool left = InputManager.getSingleTouchBool(GarageNames.LeftArrow), right = InputManager.getSingleTouchBool(GarageNames.RightArrow);
        if (isInCirlce && left) SwitchCar(hub, -1);
        if (isInCirlce && right) SwitchCar(hub, 1);
        if (InputManager.getSingleTouchBool(GarageNames.CustomizeButton))
        {
            Click();
            game.blockRaycast = true;
            hub.joystickCanvas?.SetActive(false);
            hub.customizeCarCanvas?.SetActive(true);
            var cam = CameraController.Instance;
            if (cam is not null)
            {
                if (game.gameQuality is Enums.Quality.High or Enums.Quality.Ultra)
                {
                    if (cam.postProcessVolume is not null) cam.postProcessVolume.enabled = true;
                    if (cam.postProcessLayer is not null) cam.postProcessLayer.enabled = true;
                }
                if (hub.currentCar is not null) cam.target = hub.currentCar.transform;
            }
        }
        if (InputManager.getSingleTouchBool(GarageNames.OnlineButton))
        {
            Click();
            game.blockRaycast = true;
            hub.chooseOnline?.SetActive(true);
        }
        if (InputManager.getSingleTouchBool(GarageNames.BuyButton)) Buy(hub);
        if (InputManager.getSingleTouchBool(GarageNames.StartButton))
        {
            Click();
            game.blockRaycast = true;
            hub.chooseGameModeCanvas?.SetActive(true);
        }
    }

    /// <summary>
    /// The driver walks only while the garage itself has the screen: behind an overlay the keys belong to
    /// it (a name being typed must not walk him off).
    /// </summary>
    private void HoldStillBehindOverlays(MainMenuManager hub, GameManager game)
    {
        if (walker is null) return;
        bool walk = !game.blockRaycast && (hub.joystickCanvas is null || hub.joystickCanvas.activeSelf);
        if (walker.enabled != walk) walker.enabled = walk;
    }

    private static void SwitchCar(MainMenuManager hub, int step)
    {
        if (hub.carsName.Length == 0 || hub.placeToInstantiate is null) return;
        if (hub.currentCar is not null) Destroy(hub.currentCar);
        Click();
        int count = hub.carsName.Length;
        hub.carIndex = ((hub.carIndex + step) % count + count) % count;
        hub.currentCar = ShowroomCar.Create(hub.carsName[hub.carIndex], hub.placeToInstantiate.transform);
        if (hub.currentCar is not null) hub.CurrentCustomizableVehicle = hub.currentCar.GetComponent<VehicleCustomizer>();
    }

    private static void Buy(MainMenuManager hub)
    {
        var record = hub.currentCustomizableCarDataHolder;
        var profile = PlayerModel.instance;
        if (record is null) return;
        if (profile.money < record.price)
        {
            // Refused, and the player is told by how much.
            SoundEffects.playSound(SoundEffects.instance?.buttonClickFail);
            hub.showMissingMoney(record.price - profile.money);
            return;
        }
        Click();
        hub.hideMissingMoney();
        record.isBoughtVehicle = 1;
        profile.money -= record.price;
        if (hub.playerMoney is not null) hub.playerMoney.text = profile.money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hub.Lock?.SetActive(false);
        hub.bottomButtons?.SetActive(true);
    }

    private bool walkingByKeys;
    private bool walkingByStick;

    /// <summary>
    /// Every frame, while the garage itself has the screen, the arrows show exactly when the driver stands
    /// still in a circle, and the hint to walk into one shows otherwise; an overlay closing can never leave
    /// arrows up outside a circle. Behind an overlay the overlay decides, and the hint stays away.
    /// </summary>
    private void ShowSwitching(MainMenuManager hub, GameManager game)
    {
        bool garageHasScreen = !game.blockRaycast && (hub.joystickCanvas is null || hub.joystickCanvas.activeSelf)
            && SceneManager.GetActiveScene().name == GarageScene;
        if (!garageHasScreen)
        {
            if (hub.switchCarHint is { } h && h.activeSelf) h.SetActive(false);
            return;
        }
        bool arrows = isInCirlce && !walkingByKeys && !walkingByStick;
        if (hub.changeCarsUI is { } a && a.activeSelf != arrows) a.SetActive(arrows);
        bool hint = !isInCirlce;
        if (hub.switchCarHint is { } hintObject && hintObject.activeSelf != hint) hintObject.SetActive(hint);
    }

    /// <summary>
    /// Walking on the keys (or a gamepad's stick) works like the on-screen stick: the car-switching arrows
    /// hide when the driver sets off in a circle and show again when he stops in one.
    /// </summary>
    private void FollowKeyWalking()
    {
        bool walking = walker is { enabled: true } && (Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f);
        if (walking == walkingByKeys) return;
        walkingByKeys = walking;
        if (walking) OnJoystickDown();
        else OnJoystickUp();
    }

    private void OnJoystickUp()
    {
        walkingByStick = false;
        if (SceneManager.GetActiveScene().name != GarageScene || !MainMenuManager.HasLiveInstance) return;
        MainMenuManager.Instance.changeCarsUI?.SetActive(isInCirlce);
    }

    private void OnJoystickDown()
    {
        walkingByStick = true;
        if (SceneManager.GetActiveScene().name != GarageScene || !isInCirlce || !MainMenuManager.HasLiveInstance) return;
        MainMenuManager.Instance.changeCarsUI?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == CircleLayer) isInCirlce = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer == CircleLayer) isInCirlce = false;
    }

    private static void Click() => SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
}
