using System.Globalization;
using Avtopark.Ads;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Services;
using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// Fuel in a free ride: switches the player car's fuel use on, shows the gauge (needle and low-fuel
/// light) and, once the tank is empty, opens the refuel pop-up: 100 money for a full tank, or a full tank
/// for a rewarded ad watched to the end. The race map "Russian city" has no fuel at all. It sits on the
/// HUD's fuel display, which the HUD shows in a free ride only, and acts only while that is active.
/// </summary>
public class FuelIndicatorScript : Behaviour
{
    /// <summary>The map on which cars never use fuel.</summary>
    public const string FuelFreeMap = "Russian city";

    /// <summary>What a full tank costs.</summary>
    public const int RefuelPrice = 100;

    /// <summary>What a player who cannot pay for fuel is given instead.</summary>
    public const int BrokeGift = 1000;

    /// <summary>Below this tank content the low-fuel light is on.</summary>
    public const float LowFuelLevel = 10f;

    /// <summary>Needle angle of an empty tank; a full one adds <see cref="NeedleSweep"/>.</summary>
    public const float NeedleEmptyAngle = 163f;

    public const float NeedleSweep = 320f;

    /// <summary>The touch of the pop-up's refuel-by-ad button.</summary>
    public const string AdButtonName = "ad";

    /// <summary>The touch of the pop-up's refuel-for-money button.</summary>
    public const string MoneyButtonName = "FuelMoney";

    /// <summary>The low-fuel light while it is off.</summary>
    public static Color IndicatorOff => new(0.1f, 0f, 0f, 1f);

    public GameObject? fuelNeedle;
    public GameObject? fuel;
    public GameObject? adPopup;
    public GameObject? adButton, moneyButton;
    public Image? fuelIndicator;
    public Text? money;
    public float fuelCusuptionRate = 2.8f;
    public bool isOnline;
    public bool fuelIsActive;
    public bool popupIsActive;
    public bool consumptionOff;
    public float fuelNeedleRotation = 180f;

    // A tap lasts one frame in scripts and can fall in a frame without a physics tick, and the touch
    // registry forgets a press at its release; a press still unread after the frame's ticks is kept
    // here for the next tick so no tap on the pop-up is lost.
    private bool adPressed, moneyPressed;

    protected override void Start()
    {
        isOnline = PlayerModel.instance.savedPositionSceneName == FuelFreeMap;
    }

    protected override void Update()
    {
        adPressed |= InputManager.getSingleTouchBool(AdButtonName);
        moneyPressed |= InputManager.getSingleTouchBool(MoneyButtonName);
    }

    protected override void FixedUpdate()
    {
        var car = VehicleSceneManager.Instance.activePlayerVehicle;
        if (car is not null && !Object.Alive(car)) car = null;

        if (isOnline)
        {
            fuel?.SetActive(false);
            if (car is not null && !consumptionOff)
            {
                car.fuelConsumptionRate = 0f;
                car.useFuelConsumption = false;
                consumptionOff = true;
            }
            return;
        }

        if (car is not null && !fuelIsActive)
        {
            fuelIsActive = true;
            car.useFuelConsumption = true;
            car.fuelConsumptionRate = fuelCusuptionRate;
            fuel?.SetActive(true);
        }
        else if (car is not null)
        {
            UpdateGauge(car);
        }

        if (car is not null && car.fuelTank <= 0f && !popupIsActive)
        {
            popupIsActive = true;
            if (money is not null) money.text = PlayerModel.instance.money.ToString(CultureInfo.InvariantCulture);
            adPopup?.SetActive(true);
            return;
        }
        if (TakePress(ref adPressed, AdButtonName) && AdsController.isRewardedInterstitialReady())
        {
            AdsController.showRewardedInterstitial(outcomes, "unknown");
            return;
        }
        if (TakePress(ref moneyPressed, MoneyButtonName))
        {
            BuyFuel(car);
            return;
        }
        // The ad button is only ever taken away here, so while it is hidden (or the pop-up is closed)
        // there is nothing to decide; asking then would only send a not-ready event every tick. While
        // the offered ad itself is on screen the providers offer no other, which is no reason to take
        // the button away: the ad's outcome decides.
        if (!popupIsActive || adButton is null || !adButton.activeSelf || AdOverlay.current is not null) return;
        if (AdsController.isRewardedInterstitialReady()) return;
        adButton.SetActive(false);
        moneyButton?.SetActive(true);
    }

    /// <summary>Hears how the rewarded ad offered for fuel ended.</summary>
    public void outcomes(string result)
    {
        // The ad may end after the ride did.
        if (!IsAlive) return;
        switch (result)
        {
            case "Finished":
                popupIsActive = false;
                adPopup?.SetActive(false);
                Refill(VehicleSceneManager.Instance.activePlayerVehicle);
                break;
            case "Skipped":
            case "Failed":
                adButton?.SetActive(false);
                moneyButton?.SetActive(true);
                break;
        }
    }

    private void UpdateGauge(CarController car)
    {
        float level = car.fuelTankCapacity > 0f ? car.fuelTank / car.fuelTankCapacity : 0f;
        fuelNeedleRotation = level * NeedleSweep + NeedleEmptyAngle;
        if (fuelNeedle is not null)
        {
            var angles = fuelNeedle.transform.eulerAngles;
            fuelNeedle.transform.eulerAngles = new Vector3(angles.X, angles.Y, -fuelNeedleRotation);
        }
        if (fuelIndicator is not null) fuelIndicator.color = car.fuelTank < LowFuelLevel ? Color.red : IndicatorOff;
    }

    private void BuyFuel(CarController? car)
    {
        var profile = PlayerModel.instance;
        if (profile.money < RefuelPrice)
        {
            profile.money += BrokeGift;
            // The pop-up shows the gift at once, so the player sees the full tank is now affordable.
            if (money is not null) money.text = profile.money.ToString(CultureInfo.InvariantCulture);
            return;
        }
        popupIsActive = false;
        profile.money -= RefuelPrice;
        moneyButton?.SetActive(false);
        adButton?.SetActive(true);
        adPopup?.SetActive(false);
        Refill(car);
    }

    private static void Refill(CarController? car)
    {
        if (car is null || !Object.Alive(car)) return;
        car.fuelTank = car.fuelTankCapacity;
        if (car.rigid is not null) car.rigid.velocity = Vector3.Zero;
        car.StartEngine();
    }

    private static bool TakePress(ref bool latched, string name)
    {
        bool pressed = latched || InputManager.getSingleTouchBool(name);
        latched = false;
        return pressed;
    }
}
