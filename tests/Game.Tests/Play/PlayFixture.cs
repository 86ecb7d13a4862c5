/*
 * Builds the few objects that play tests share, so that these can do without loading a whole
 * scene. The methods must be called on the host's side, inside Host.Invoke, and the scripts they
 * add start working when the host next runs a frame.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>Small pieces of a play scene: a player car without wheels, repair points, a HUD with steering menus.</summary>
internal static class PlayFixture
{
    /// <summary>A registered player car (rigid body, controller, the game's car behaviour) at a point.</summary>
    public static CarController PlayerCar(Vector3 at)
    {
        var go = new GameObject("PlayerCar");
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var car = go.AddComponent<CarController>();
        var walk = new GameObject("walk");
        walk.transform.SetParent(go.transform, false);
        walk.transform.localPosition = new Vector3(-1.5f, 0f, 0f);
        new GameObject("bottom").transform.SetParent(go.transform, false);
        // Attached once the body, the controller and the walk and bottom children are in place.
        VehicleScript.Attach(go);
        // The player's car is recorded in two places, and both have to name the same car.
        GameManager.Instance.playerCarController = car;
        VehicleSceneManager.RegisterPlayerVehicle(car);
        return car;
    }

    public static GameObject RepairPoint(string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = VehicleScript.RepairPointTag };
        go.transform.position = at;
        return go;
    }

    public static GameMenuManager Hud()
    {
        var go = new GameObject("GameMenuManager");
        // Inactive while the fields are filled in, so the menu does not wake up with them empty.
        go.SetActive(false);
        var menu = go.AddComponent<GameMenuManager>();
        // The order matters: the menu picks an entry by the number of the steering kind, and 1 is
        // the tilt control.
        menu.controlTypeMenus = [new GameObject("LRControl"), new GameObject("GyroControl"), new GameObject("WheelControl")];
        menu.lightsOnOff = new GameObject("Lights", ui: true).AddComponent<Text>();
        menu.speedometer = new GameObject("Speed", ui: true).AddComponent<Text>();
        menu.moneyText = new GameObject("Money", ui: true).AddComponent<Text>();
        go.SetActive(true);
        return menu;
    }
}
