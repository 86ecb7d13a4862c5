using Avtopark.Content.Models;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>The free ride's car, built by the play scene's controller on a map that is already in.</summary>
public class FreeRideCarTests
{
    /// <summary>A world loader whose map is already loaded, so the free ride goes straight on to the car.</summary>
    private sealed class LoadedWorld : AdditiveSceneManager
    {
        protected override void Awake()
        {
            GameManager.Instance.additiveSceneManager = this;
            canStart = true;
        }
    }

    /// <summary>Starts a free ride with the car, the map already in; true once the car is woken.</summary>
    private static bool StartRide(HeadlessHost host, string carName, Action? before = null)
    {
        host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            GameManager.Instance.gameType = Enums.GameType.Local;
            PlayerModel.instance.SelectedCar = carName;
            before?.Invoke();
            new GameObject("World").AddComponent<LoadedWorld>();
            _ = new GameObject("Start") { tag = GameScript.StartPositionTag };
            _ = new GameObject("Police") { tag = GameScript.PolicePositionsTag };
            new GameObject("GameScript").AddComponent<GameScript>();
        });
        return host.RunUntil(() => GameManager.Instance.gameScript?.playerCar is { activeInHierarchy: true }, 5f);
    }

    [Theory]
    [InlineData("Lada Samara", 0f, WheelType.RWD)]
    [InlineData("Lada Samara", 1f, WheelType.AWD)]
    [InlineData("Gaz-23", 2f, WheelType.FWD)]
    [InlineData("Lada Samara", null, WheelType.FWD)]
    [InlineData("Gaz-23", null, WheelType.RWD)]
    [InlineData("Gaz-23", 0.5f, WheelType.RWD)]
    public void The_ride_drives_the_wheels_the_settings_stored_for_the_car_or_else_its_own(string carName, float? stored, WheelType drives)
    {
        using var host = new HeadlessHost();
        Assert.True(StartRide(host, carName, () =>
        {
            if (stored is { } value) PlayerPrefs.SetFloat(carName + "_engineBalance", value);
        }), "the car was never woken");
        host.Invoke(() =>
        {
            var car = GameManager.Instance.playerCarController!;
            Assert.Equal(drives, car._wheelTypeChoise);
            // The driven wheels are the ones the drive type names.
            Assert.All(car.allWheelColliders, w => Assert.Equal(drives switch { WheelType.FWD => w.isFront, WheelType.RWD => !w.isFront, _ => true }, w.canPower));
        });
    }

    [Theory]
    [InlineData("Gaz-23")]
    [InlineData("Uaz 390995")]
    public void The_car_is_named_after_its_model_and_the_hub_finds_its_record(string carName)
    {
        using var host = new HeadlessHost();
        Assert.True(StartRide(host, carName), "the car was never woken");

        host.Invoke(() =>
        {
            var car = GameManager.Instance.gameScript!.playerCar!;
            var customizer = car.GetComponent<VehicleCustomizer>()!;
            Assert.Equal(carName, car.name);
            Assert.Equal(carName, customizer.thisCarName);
            Assert.Equal(carName, GameManager.Instance.carDataHolder?.carName);
            Assert.Same(car.GetComponent<CarController>(), GameManager.Instance.playerCarController);

            // Outside the garage every hub is a fresh one, so hand the car over again to see what the free ride's hub found.
            var hub = MainMenuManager.Instance;
            hub.CurrentCustomizableVehicle = customizer;
            Assert.Equal(carName, hub.currentCustomizableCarDataHolder?.carName);
        });
        Assert.Empty(host.Errors);
    }
}
