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

    [Theory]
    [InlineData("Gaz-23")]
    [InlineData("Uaz 390995")]
    public void The_car_is_named_after_its_model_and_the_hub_finds_its_record(string carName)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            GameManager.Instance.gameType = Enums.GameType.Local;
            PlayerModel.instance.SelectedCar = carName;
            new GameObject("World").AddComponent<LoadedWorld>();
            _ = new GameObject("Start") { tag = GameScript.StartPositionTag };
            _ = new GameObject("Police") { tag = GameScript.PolicePositionsTag };
            new GameObject("GameScript").AddComponent<GameScript>();
        });
        Assert.True(host.RunUntil(() => GameManager.Instance.gameScript?.playerCar is { activeInHierarchy: true }, 5f), "the car was never woken");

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
