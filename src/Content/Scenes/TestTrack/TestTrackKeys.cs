using Avtopark.Vehicles;

namespace Avtopark.Content.Scenes.TestTrack;

/// <summary>The test track's own keys: L low beams, K high beams, R puts the car back on its wheels.</summary>
public sealed class TestTrackKeys : Behaviour
{
    private CarController? car;

    protected override void Awake() => car = GetComponent<CarController>();

    protected override void Update()
    {
        if (car is null) return;
        if (Input.GetKeyDown(KeyCode.L))
        {
            car.ToggleLowBeams();
            InfoLabel.Show(car.lowBeamHeadLightsOn ? "Lights on" : "Lights off");
        }
        if (Input.GetKeyDown(KeyCode.K)) car.ToggleHighBeams();
        if (Input.GetKeyDown(KeyCode.R))
        {
            VehicleSceneManager.ResetActivePlayerVehicle();
            InfoLabel.Show("Car reset");
        }
    }
}
