using System.Globalization;
using Avtopark.Content.Scenes.Play.Fuel;
using Avtopark.Content.UI;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Game.Services;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play.Fuel;

/// <summary>
/// The smallest free ride that can run out of fuel: flat ground, one car as the player's, the ads front
/// on the day of installation (no interstitials) and the fuel display on a HUD canvas. Frames come at
/// 100 a second, as on a fast display, so every other frame has no physics tick.
/// </summary>
internal sealed class FuelRide : IDisposable
{
    public readonly HeadlessHost Host = new(frameTime: 0.01f);
    public CarController Car = null!;
    public FuelIndicatorScript Fuel = null!;

    /// <summary>A tank an idling engine empties in about a second and a half.</summary>
    public const float SmallTank = 0.006f;

    public FuelRide(float veltoFill = 0f, string map = "Town", float tank = SmallTank, int money = 50, bool engineRunning = true)
    {
        Host.Invoke(() =>
        {
            var settings = new AppSettings();
            settings.ads.kesta = new AdProviderSettings { fillRate = 0f, loadDelaySeconds = 0f };
            settings.ads.velto = new AdProviderSettings { fillRate = veltoFill, loadDelaySeconds = 0f, rewardedSeconds = 1f };
            SettingsFile.Use(settings);
            PlayerPrefs.SetString("first_installation_datetime_string", DateTime.Now.ToString("G", CultureInfo.CurrentCulture));
            new GameObject("AdsController").AddComponent<AdsController>();

            var profile = PlayerModel.instance;
            profile.savedPositionSceneName = map;
            profile.money = money;

            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.size = new Vector3(400f, 1f, 400f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);

            Car = DemoCar.Build("PlayerCar", Vector3.Zero);
            Car.fuelTankCapacity = tank;
            Car.fuelTank = tank;
            VehicleSceneManager.RegisterPlayerVehicle(Car, engineRunning: engineRunning);
            if (!engineRunning) Car.KillEngine();

            Fuel = FuelUi.Build(Ui.Canvas("HUDCanvas", 5).transform);
        });
        // The ad service answers its first loads and the script starts.
        Host.Step(2);
    }

    public T Get<T>(Func<T> read) => Host.Invoke(read);

    public bool PopupShown => Get(() => Fuel.adPopup!.activeInHierarchy);

    public bool AdButtonShown => Get(() => Fuel.adButton!.activeSelf);

    public bool MoneyButtonShown => Get(() => Fuel.moneyButton!.activeSelf);

    public int Money => Get(() => PlayerModel.instance.money);

    public float Tank => Get(() => Car.fuelTank);

    public bool RunUntilPopup(float timeout = 5f) => Host.RunUntil(() => Fuel.adPopup!.activeInHierarchy, timeout);

    public void Dispose() => Host.Dispose();
}
