using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Frontend;

/// <summary>
/// The play scene's settings: the driving assists of the car being driven (stored in the car's record, the
/// same switches the garage's Systems page shows as sliders: at 0 an assist is off), its drive type (stored
/// in the car's record), the steering control, the speed unit and mute.
/// </summary>
public class SettingsPanelScript : Behaviour
{
    public Button? KmButton, MileButton, LRButton, GyroButton, WheelButton;
    public Toggle? AbsToggle, EspToggle, TcToggle, ShToggle;
    public Text? absOnOff, tcOnOff, espOnOff, shOnOff;
    public Toggle? soundToggle;

    /// <summary>0 rear, 1 all, 2 front wheels driven.</summary>
    public Slider? engineBalanceSlider;

    protected override void Start()
    {
        // Each switch starts as the car drives (its record's Systems page), and a change goes to the record too.
        ShowAssist(AbsToggle, absOnOff, c => c.ABS);
        ShowAssist(TcToggle, tcOnOff, c => c.TCS);
        ShowAssist(EspToggle, espOnOff, c => c.ESP);
        ShowAssist(ShToggle, shOnOff, c => c.steeringHelper);
        AbsToggle?.onValueChanged.AddListener(on => SetAssist(on, Enums.Sliders.BrakeAssist, c => c.ABS = on, c => c.ABS, absOnOff));
        TcToggle?.onValueChanged.AddListener(on => SetAssist(on, Enums.Sliders.TC, c => c.TCS = on, c => c.TCS, tcOnOff));
        EspToggle?.onValueChanged.AddListener(on => SetAssist(on, Enums.Sliders.AntiRoll, c => c.ESP = on, c => c.ESP, espOnOff));
        ShToggle?.onValueChanged.AddListener(on => SetAssist(on, Enums.Sliders.SteeringAssist, c => c.steeringHelper = on, c => c.steeringHelper, shOnOff));
        soundToggle?.onValueChanged.AddListener(Mute);
        soundToggle?.SetIsOnWithoutNotify(PlayerModel.instance.soundOFF);

        var profile = PlayerModel.instance;
        switch (profile.ControlType)
        {
            case HudNames.LR: LRButton?.onClick.Invoke(); break;
            case HudNames.Wheel: WheelButton?.onClick.Invoke(); break;
            case HudNames.Gyroscope: GyroButton?.onClick.Invoke(); break;
        }
        if (profile.KmMile == 1) MileButton?.onClick.Invoke();
        else if (profile.KmMile == 0) KmButton?.onClick.Invoke();

        var record = GameManager.Instance.carDataHolder;
        if (engineBalanceSlider is not null)
        {
            // Nothing stored yet: the slider shows the drive the car has, so it never claims one the car lacks.
            var car = Car();
            if (record is not null && (record.isCarSettingsSliderStored(Enums.Sliders.EngineBalance) || car is null))
                engineBalanceSlider.SetValueWithoutNotify(record.getCarSettingsSliderValue(Enums.Sliders.EngineBalance));
            else if (car is not null)
                engineBalanceSlider.SetValueWithoutNotify(SliderValueOf(car._wheelTypeChoise));
            engineBalanceSlider.onValueChanged.AddListener(changeDriveType);
        }
    }

    protected override void Update()
    {
        if (InputManager.getSingleTouchBool(HudNames.Km)) SetUnit(1f, "Km/h", 0);
        if (InputManager.getSingleTouchBool(HudNames.Mile)) SetUnit(GameMenuManager.MilesPerKilometre, "Ml/h", 1);
    }

    private static void SetUnit(float multiplier, string unit, int stored)
    {
        SelectionSounds.Click();
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu))
        {
            menu.speedMultiplayer = multiplier;
            if (menu.kmOrMiPerhour is not null) menu.kmOrMiPerhour.text = unit;
        }
        PlayerModel.instance.KmMile = stored;
    }

    /// <summary>Stores the slider in the car's record and, for 0, 1 or 2, gives the car that drive type.</summary>
    public void changeDriveType(float value)
    {
        GameManager.Instance.carDataHolder?.setCarSettingsSliderValue(value, Enums.Sliders.EngineBalance);
        var car = GameManager.Instance.playerCarController;
        if (!Object.Alive(car)) return;
        if (DriveTypeOf(value) is { } t) car.SetDriveType(t);
    }

    /// <summary>The drive type of an engine balance slider value: 0 rear, 1 all, 2 front wheels; none for any other value.</summary>
    public static WheelType? DriveTypeOf(float value) => value switch
    {
        0f => WheelType.RWD,
        1f => WheelType.AWD,
        2f => WheelType.FWD,
        _ => null,
    };

    /// <summary>The slider value that shows a drive type (a biased drive shows as all-wheel).</summary>
    public static float SliderValueOf(WheelType type) => type switch
    {
        WheelType.RWD => 0f,
        WheelType.FWD => 2f,
        _ => 1f,
    };

    /// <summary>
    /// Gives a car the drive type stored for it in the settings, when one is stored; a car never set in
    /// the settings keeps its own.
    /// </summary>
    public static void ApplyStoredDriveType(CarController car, CarDataHolder record)
    {
        if (!record.isCarSettingsSliderStored(Enums.Sliders.EngineBalance)) return;
        if (DriveTypeOf(record.getCarSettingsSliderValue(Enums.Sliders.EngineBalance)) is { } type) car.SetDriveType(type);
    }

    private static void ShowAssist(Toggle? toggle, Text? text, Func<CarController, bool> get)
    {
        var car = Car();
        if (toggle is null || car is null) return;
        toggle.SetIsOnWithoutNotify(get(car));
        if (text is not null) text.text = get(car) ? "ON" : "OFF";
    }

    private static void SetAssist(bool on, Enums.Sliders assist, Action<CarController> set, Func<CarController, bool> get, Text? text)
    {
        SelectionSounds.Click();
        var car = Car();
        if (car is null) return;
        var record = GameManager.Instance.carDataHolder;
        if (record is not null)
        {
            record.setAssistOn(assist, on);
            record.applyAssists(car);
        }
        else set(car);
        if (text is not null) text.text = get(car) ? "ON" : "OFF";
    }

    private static CarController? Car()
    {
        var active = VehicleSceneManager.Instance.activePlayerVehicle;
        if (Object.Alive(active)) return active;
        var player = GameManager.Instance.playerCarController;
        return Object.Alive(player) ? player : null;
    }

    private static void Mute(bool muted)
    {
        PlayerModel.instance.soundOFF = muted;
        AudioListener.pause = muted;
    }
}
