using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Garage;

/// <summary>
/// Makes the car that stands on the garage platform: built from its template, too heavy to be pushed,
/// with its engine off and no one at the controls, without the play scene's car behaviour and camera
/// framing, and named exactly after its car.
/// </summary>
public static class ShowroomCar
{
    /// <summary>Mass that keeps the displayed car still when the driver walks into it.</summary>
    public const float Mass = 10000f;

    /// <summary>Builds the car "Vehicles/" + <paramref name="carName"/> at <paramref name="place"/>; null when the template is missing.</summary>
    public static GameObject? Create(string carName, Transform place)
    {
        var template = Resources.Load<Prefab>("Vehicles/" + carName);
        if (template is null) return null;
        var car = Object.Instantiate(template);
        var body = car.GetComponent<Rigidbody>();
        if (body is not null) body.mass = Mass;
        car.transform.SetPositionAndRotation(place.position, place.rotation);
        var controller = car.GetComponent<CarController>();
        if (controller is not null)
        {
            // The controller stays on so the tuning pages see their changes on the car, but it never starts.
            controller.runEngineAtAwake = false;
            controller.engineRunning = false;
            controller.canControl = false;
        }
        if (car.GetComponent<VehicleScript>() is { } driving) Object.DestroyImmediate(driving);
        if (car.GetComponent<CameraConfig>() is { } framing) Object.DestroyImmediate(framing);
        car.SetActive(true);
        car.name = car.name.Replace("(Clone)", "", StringComparison.Ordinal);
        return car;
    }
}
