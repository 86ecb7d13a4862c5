namespace Avtopark.Vehicles;

/// <summary>
/// Knows the cars of the current game, which one the player drives and the camera that follows it.
/// One per running game.
/// </summary>
public sealed class VehicleSceneManager
{
    private readonly List<CarController> vehicles = new();

    public VehicleSceneManager()
    {
        ReportExtras.Set("vehicle", DescribePlayerVehicle);
    }

    /// <summary>The manager of the current game.</summary>
    public static VehicleSceneManager Instance => ContextLocal<VehicleSceneManager>.Get(() => new VehicleSceneManager());

    /// <summary>The car the player drives now, or null.</summary>
    public CarController? activePlayerVehicle { get; private set; }

    /// <summary>The camera following the player's car, or null.</summary>
    public VehicleCamera? activePlayerCamera { get; set; }

    /// <summary>Raised when the player's car changes.</summary>
    public event Action<CarController?>? PlayerVehicleChanged;

    /// <summary>Every enabled car of the game.</summary>
    public IReadOnlyList<CarController> allVehicles => vehicles;

    internal void Register(CarController car)
    {
        if (!vehicles.Contains(car)) vehicles.Add(car);
    }

    internal void Unregister(CarController car)
    {
        vehicles.Remove(car);
        if (activePlayerVehicle == car) SetPlayer(null);
    }

    /// <summary>Makes the car the player's: the camera follows it and, unless told otherwise, the player controls it.</summary>
    public static void RegisterPlayerVehicle(CarController car, bool canControl = true, bool engineRunning = true)
    {
        var m = Instance;
        m.SetPlayer(car);
        car.canControl = canControl;
        if (engineRunning && !car.engineRunning) car.StartEngine();
        if (m.activePlayerCamera is { } cam && Object.Alive(cam)) cam.SetTarget(car);
    }

    /// <summary>Forgets the player's car (the camera stays where it is).</summary>
    public static void DeRegisterPlayerVehicle() => Instance.SetPlayer(null);

    /// <summary>Gives or takes the player's control of a car.</summary>
    public static void SetControl(CarController car, bool canControl) => car.canControl = canControl;

    /// <summary>Switches the player camera to its next view.</summary>
    public static void ChangeCamera() => Instance.activePlayerCamera?.ChangeCamera();

    /// <summary>Puts the player's car back on its wheels (the refresh button).</summary>
    public static void ResetActivePlayerVehicle()
    {
        var car = Instance.activePlayerVehicle;
        if (car is not null && Object.Alive(car)) car.ResetCar();
    }

    /// <summary>The player's car for the run report: name, speed, position, gear, engine and fuel; null without one.</summary>
    private object? DescribePlayerVehicle()
    {
        var car = activePlayerVehicle;
        if (car is null || !Object.Alive(car)) return null;
        var p = car.transform.position;
        return new Dictionary<string, object?>
        {
            ["name"] = car.name,
            ["speedKmh"] = car.speed,
            ["position"] = new Dictionary<string, float> { ["x"] = p.X, ["y"] = p.Y, ["z"] = p.Z },
            ["gear"] = car.gear,
            ["engineRunning"] = car.engineRunning,
            ["fuel"] = car.fuelTank,
        };
    }

    private void SetPlayer(CarController? car)
    {
        if (activePlayerVehicle == car) return;
        activePlayerVehicle = car;
        PlayerVehicleChanged?.Invoke(car);
    }
}
