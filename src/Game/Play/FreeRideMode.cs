using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Online;
using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>The free ride: once the map is in, the stored car is built, put on the start point and woken.</summary>
public sealed class FreeRideMode(GameScript script) : PlayMode(script)
{
    public override Enums.GameType gameType => Enums.GameType.Local;

    public override void Begin() => script.StartCoroutine(AwakeAsync());

    /// <summary>The free ride's set-up, a routine of the controller.</summary>
    public IEnumerator AwakeAsync()
    {
        yield return GameScript.waitForMap();
        var game = GameManager.Instance;

        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.loader is not null) menu.loader.SetActive(false);
        var car = script.SpawnPlayerCar("free ride");
        if (car is null) yield break;
        GameScript.HandToHub(car);

        GameObject? start;
        while ((start = GameObject.FindWithTag(GameScript.StartPositionTag)) is null) yield return null;
        GameScript.PlaceOnStart(car, start.transform);

        GameObject? police;
        while ((police = GameObject.FindWithTag(GameScript.PolicePositionsTag)) is null) yield return null;
        Object.Destroy(police);
        // Nobody rams for damage in a free ride.
        var arena = car.GetComponent<ArenaPlayerScript>();
        if (arena is not null) Object.Destroy(arena);
        var controller = car.GetComponent<CarController>();
        game.playerCarController = controller;
        car.SetActive(true);
        if (controller is not null)
        {
            // The drive chosen in the settings, once the customiser has built the car.
            var record = GameManager.Instance.carDataHolder;
            if (record is not null) SettingsPanelScript.ApplyStoredDriveType(controller, record);
            VehicleSceneManager.RegisterPlayerVehicle(controller);
        }
        // A ride at night starts with the low beams on, as a driver would set off.
        if (controller is not null && PlayerModel.instance.GetSelectedLightMode != "DayLight" && Object.Alive(menu))
            menu.CycleLights(controller);
    }
}
