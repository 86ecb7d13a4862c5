using System.Collections;
using System.Globalization;
using Avtopark.Game.Core;
using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// On a jump map: pays for time with every wheel off the ground, counted per frame (a sixtieth each, so
/// a second in the air pays about 100 at 60 frames a second), next to the car's own jump pay, and keeps
/// the map's money display current. Off in the online modes.
/// </summary>
public class ParkourModeScript : Behaviour
{
    /// <summary>Air time counted for each frame in the air.</summary>
    public const float AirStep = 0.016666668f;

    public Text? moneyText;
    public WheelCollider[] wheelColliders = [];
    public bool wasInTheAir;
    public float timeInTheAir;
    public bool wheelsAreFound;

    protected override void Awake()
    {
        if (GameManager.Instance.isOnline) gameObject.SetActive(false);
    }

    protected override void Start()
    {
        wasInTheAir = false;
        wheelsAreFound = false;
        StartCoroutine(findWheels());
    }

    private IEnumerator findWheels()
    {
        CarController? car;
        while (!Object.Alive(car = VehicleSceneManager.Instance.activePlayerVehicle)) yield return null;
        wheelColliders = car.GetComponentsInChildren<WheelCollider>();
        carScript = car.GetComponent<VehicleScript>();
        wheelsAreFound = true;
    }

    // The car's own behaviour, which knows when a refresh or reset has just put the car down from above.
    private VehicleScript? carScript;

    protected override void Update()
    {
        if (moneyText is not null) moneyText.text = PlayerModel.instance.money.ToString(CultureInfo.InvariantCulture);
        if (!wheelsAreFound) return;
        // A car dropped back onto the course by a refresh is not jumping.
        bool placed = carScript is not null && Object.Alive(carScript) && carScript.placementFall;
        if (InTheAir() && !placed)
        {
            wasInTheAir = true;
            timeInTheAir += AirStep;
        }
        else if (wasInTheAir)
        {
            PlayerModel.instance.money += Pay(timeInTheAir);
            timeInTheAir = 0f;
            wasInTheAir = false;
        }
    }

    /// <summary>What an air phase of <paramref name="airTime"/> pays: the whole part of a hundred times it.</summary>
    public static int Pay(float airTime) => (int)(airTime * 100f);

    private bool InTheAir()
    {
        foreach (var wheel in wheelColliders)
            if (wheel is not null && wheel.GetGroundHit(out _)) return false;
        return true;
    }
}
