using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// Feeds the held on-screen pedals and steering buttons of the play scene into the package's mobile
/// controls, which merge them with the keyboard and gamepad.
/// </summary>
public class DrivingControlsScript : Behaviour
{
    public const string Gas = "GasPedal";
    public const string BrakePedal = "BrakePedal";
    public const string Left = "SteerLeft";
    public const string Right = "SteerRight";
    public const string WheelLeft = "WheelLeft";
    public const string WheelRight = "WheelRight";

    protected override void Update()
    {
        var controls = MobileControls.Current;
        if (controls is null) return;
        controls.gasButton = InputManager.getTouchBool(Gas);
        controls.brakeButton = InputManager.getTouchBool(BrakePedal);
        controls.leftButton = InputManager.getTouchBool(Left);
        controls.rightButton = InputManager.getTouchBool(Right);
        controls.steeringWheelInput = (InputManager.getTouchBool(WheelRight) ? 1f : 0f) - (InputManager.getTouchBool(WheelLeft) ? 1f : 0f);
        controls.handbrakeButton = InputManager.handBrake;
        FollowFrontLights();
    }

    // The car the front-lights switch acts on, and the switch as last handed to it: the car follows each
    // flip of the switch, and the HUD's lights button may still step the beams in between.
    private CarController? lightsCar;
    private bool lightsHanded;

    private void FollowFrontLights()
    {
        var car = GameManager.Instance.playerCarController;
        if (!Object.Alive(car)) return;
        if (!ReferenceEquals(car, lightsCar))
        {
            // A new car: the switch starts where its lights are (a night ride sets off with them on).
            lightsCar = car;
            InputManager.frontLights = lightsHanded = car.lowBeamHeadLightsOn;
            return;
        }
        bool wanted = InputManager.frontLights;
        if (lightsHanded == wanted) return;
        lightsHanded = wanted;
        car.lowBeamHeadLightsOn = wanted;
        if (!wanted) car.highBeamHeadLightsOn = false;
        // The lights button's state follows, so both switches tell the same story.
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.lightsOnOff is not null) menu.lightsOnOff.text = !wanted ? "Off" : car.highBeamHeadLightsOn ? "High" : "Low";
    }
}
