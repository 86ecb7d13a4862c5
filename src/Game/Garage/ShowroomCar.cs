namespace Avtopark.Game.Garage;

/// <summary>
/// Makes the car that stands on the garage platform: built from its template, too heavy to be pushed,
/// with its engine off and none of its driving parts, and named exactly after its car.
/// </summary>
public static class ShowroomCar
{
    /// <summary>Mass that keeps the displayed car still when the driver walks into it.</summary>
    public const float Mass = 10000f;

    // The play scene's driving behaviour and the chase camera's settings have no place on a display car.
    private static readonly string[] DrivingParts = ["VehicleScript", "CameraConfig"];

    /// <summary>Builds the car "Vehicles/" + <paramref name="carName"/> at <paramref name="place"/>; null when the template is missing.</summary>
    public static GameObject? Create(string carName, Transform place)
    {
        var template = Resources.Load<Prefab>("Vehicles/" + carName);
        if (template is null) return null;
        var car = Object.Instantiate(template);
        var body = car.GetComponent<Rigidbody>();
        if (body is not null) body.mass = Mass;
        car.transform.SetPositionAndRotation(place.position, place.rotation);
        var controller = car.GetComponent<Vehicles.CarController>();
        if (controller is not null) controller.enabled = false;
        foreach (var part in car.GetComponents<Behaviour>())
            if (Array.IndexOf(DrivingParts, part.GetType().Name) >= 0) Object.DestroyImmediate(part);
        car.SetActive(true);
        car.name = car.name.Replace("(Clone)", "", StringComparison.Ordinal);
        return car;
    }
}
