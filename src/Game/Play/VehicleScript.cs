using System.Collections;
using Avtopark.Characters;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// The game's side of a drivable car in a play scene: getting out to walk and back in, paying for jumps
/// (100 a second in the air) and drifts (20 a second), putting the car back at the nearest repair point,
/// and the bottom point the start placement lands on the start point. The garage takes it off the cars it shows.
/// </summary>
public class VehicleScript : Behaviour
{
    public const int JumpMoneyPerSecond = 100;
    public const int DriftMoneyPerSecond = 20;

    /// <summary>A drift is a slide at this angle or more between the car's nose and its motion ...</summary>
    public const float DriftMinAngle = 15f;

    /// <summary>... and below this one (beyond it the car is spinning, not drifting).</summary>
    public const float DriftMaxAngle = 60f;

    /// <summary>Slower than this (km/h, exclusive) nothing counts as a drift.</summary>
    public const float DriftMinSpeed = 12f;

    public const string RepairPointTag = "RepairPoint";

    /// <summary>How high above a repair point a refreshed car is dropped.</summary>
    public const float RepairDropHeight = 3f;

    /// <summary>The underside of the car; the start placement puts this point on the start point.</summary>
    public Transform? bottom;

    /// <summary>Where the character stands when the player gets out.</summary>
    public Transform? walk;

    public bool walkBool;
    public GameObject? character;
    public bool carFirstGrounded;
    public WheelCollider[] wheelColliders = [];
    public bool isJumping;
    public float timeInTheAir;
    public bool isDrifting;
    public float driftTimer;

    /// <summary>How long a placed car must stand on its wheels before a take-off counts as a jump again (the bounces of its drop do not).</summary>
    public const float PlacementSettleSeconds = 0.5f;

    /// <summary>
    /// True from the moment the car is put somewhere by a refresh, a reset or a move to a repair point
    /// until it has stood on its wheels for <see cref="PlacementSettleSeconds"/>: that drop and its
    /// bounces are no jump, and nothing pays for them.
    /// </summary>
    public bool placementFall { get; private set; }

    private float groundedSincePlacement;

    /// <summary>
    /// Tells the car it was just put in place: the fall that follows is not a jump, and the air time before
    /// it (a car falling off the map, or stuck on its roof, when it is put back) ends unpaid, since the car
    /// never landed.
    /// </summary>
    public void MarkPlaced()
    {
        placementFall = true;
        groundedSincePlacement = 0f;
        isJumping = false;
        timeInTheAir = 0f;
    }

    /// <summary>
    /// Puts the component on a car template, with the template's "bottom" and "walk" children as its
    /// points; the one call every drivable car template makes.
    /// </summary>
    public static VehicleScript Attach(GameObject car)
    {
        var script = car.AddComponent<VehicleScript>();
        script.bottom = car.transform.Find("bottom");
        script.walk = car.transform.Find("walk");
        return script;
    }

    protected override void Start()
    {
        isDrifting = false;
        wheelColliders = GetComponentsInChildren<WheelCollider>();
        StartCoroutine(carFirstGroundedRegistration());
    }

    protected override void Update()
    {
        if (InputManager.getSingleTouchBool(HudNames.Walk)) walkOrDrive();
        if (!carFirstGrounded) return;
        DetectJump();
        DetectDrift();
    }

    /// <summary>True when no wheel touches anything (a car without wheels counts as in the air).</summary>
    public bool isOnAir()
    {
        foreach (var wheel in wheelColliders)
            if (wheel is not null && wheel.isGrounded) return false;
        return true;
    }

    /// <summary>Pays the whole money up from <paramref name="multiple"/> × <paramref name="timeCount"/> and shows the new balance.</summary>
    public void getRewardFor(float timeCount, int multiple)
    {
        var profile = PlayerModel.instance;
        profile.money += (int)MathF.Ceiling(multiple * timeCount);
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu) && menu.moneyText is not null) menu.moneyText.text = $"{profile.money} $";
    }

    /// <summary>Pays a stunt and shows it in the HUD's hint. The arena pays for kills only: its jumps and drifts earn nothing.</summary>
    private void Pay(float timeCount, int multiple, Enums.Bonuses bonus)
    {
        if (GameManager.Instance.gameType == Enums.GameType.Arena) return;
        getRewardFor(timeCount, multiple);
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu)) menu.ShowStunt(bonus, (int)MathF.Ceiling(multiple * timeCount));
    }

    public IEnumerator carFirstGroundedRegistration()
    {
        while (isOnAir()) yield return null;
        carFirstGrounded = true;
    }

    private void DetectJump()
    {
        bool inAir = isOnAir();
        if (placementFall)
        {
            groundedSincePlacement = inAir ? 0f : groundedSincePlacement + Time.deltaTime;
            if (groundedSincePlacement >= PlacementSettleSeconds) placementFall = false;
        }
        if (inAir && !(GameMenuManager.instance?.isRefreshing ?? false) && !placementFall)
        {
            if (timeInTheAir == 0f) timeInTheAir = Time.time;
            isJumping = true;
        }
        else if (isJumping)
        {
            Pay(Time.time - timeInTheAir, JumpMoneyPerSecond, Enums.Bonuses.Jump);
            timeInTheAir = 0f;
            isJumping = false;
        }
    }

    private void DetectDrift()
    {
        var car = GameManager.Instance.playerCarController;
        if (!Object.Alive(car) || car.rigid is null) return;
        var v = car.rigid.velocity;
        // A standing car keeps whatever drift state it had until it moves again.
        if (v.LengthSquared() <= 0.01f) return;

        if (IsDrift(AngleBetween(v, car.transform.forward), v.Y, car.speed, isJumping))
        {
            if (isDrifting) return;
            driftTimer = Time.time;
            isDrifting = true;
        }
        else if (isDrifting)
        {
            Pay(Time.time - driftTimer, DriftMoneyPerSecond, Enums.Bonuses.Drift);
            isDrifting = false;
            driftTimer = 0f;
        }
    }

    /// <summary>
    /// Whether a car whose nose is <paramref name="angle"/> degrees off its motion drifts: at least 15 and
    /// under 60 degrees, rising (<paramref name="verticalVelocity"/> above 0: a car rolling downhill or on
    /// the level only slides), faster than 12 km/h and not in the middle of a jump.
    /// </summary>
    public static bool IsDrift(float angle, float verticalVelocity, float speed, bool jumping)
        => angle >= DriftMinAngle && angle < DriftMaxAngle && verticalVelocity > 0f && speed > DriftMinSpeed && !jumping;

    /// <summary>The angle in degrees (0 to 180) between two directions.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Gets out (the character appears at the walk point, its camera and joystick take over) or back in.</summary>
    public void walkOrDrive()
    {
        walkBool = !walkBool;
        var script = GameManager.Instance.gameScript;
        if (!walkBool)
        {
            if (character is not null) Object.Destroy(character);
            character = null;
        }
        else if (walk is not null && Object.Alive(script) && script.dynamicCharacter is not null)
        {
            walk.rotation = Quaternion.Euler(0f, walk.eulerAngles.Y, 0f);
            character = Object.Instantiate(script.dynamicCharacter, walk.position, walk.rotation);
            if (character.GetComponent<ThirdPersonCharacter>() is null) character.AddComponent<ThirdPersonCharacter>();
            character.SetActive(true);
        }
        bool driving = !walkBool;
        DriverAtWheel(driving);
        if (!Object.Alive(script)) return;
        script.gameMenuPanel?.SetActive(driving);
        script.driveCamera?.SetActive(driving);
        script.charCamera?.SetActive(!driving);
        script.joystickCanvas?.SetActive(!driving);
        // On foot only the walking controls show: no pedals, speedometer, fuel or money panel.
        script.controls?.SetActive(driving);
        var menu = GameMenuManager.instance;
        if (Object.Alive(menu)) menu.uiPanel?.SetActive(driving);
    }

    /// <summary>
    /// A car without its driver stands with its engine off and takes no driving input (the walking keys
    /// would drive it too); the driver getting back in starts it again, fuel permitting.
    /// </summary>
    private void DriverAtWheel(bool driving)
    {
        var car = GetComponent<CarController>();
        if (car is null) return;
        car.canControl = driving;
        if (driving) car.StartEngine();
        else car.KillEngine();
    }

    /// <summary>Lifts the car to 3 above the nearest repair point, held still for a moment so it drops cleanly.</summary>
    public void goToNearChechkpoint()
    {
        var points = GameObject.FindGameObjectsWithTag(RepairPointTag);
        if (points.Length == 0) return;
        var car = GameManager.Instance.playerCarController;
        if (!Object.Alive(car) || car.rigid is null) return;

        var nearest = points[0];
        float best = Vector3.Distance(points[0].transform.position, transform.position);
        for (int i = 1; i < points.Length; i++)
        {
            float d = Vector3.Distance(points[i].transform.position, transform.position);
            if (d < best)
            {
                best = d;
                nearest = points[i];
            }
        }

        car.rigid.isKinematic = true;
        SetWheelsEnabled(car, false);
        MarkPlaced();
        transform.position = nearest.transform.position + new Vector3(0f, RepairDropHeight, 0f);
        StartCoroutine(changeKinematicState());
    }

    public IEnumerator changeKinematicState()
    {
        yield return new WaitForSeconds(0.1f);
        var car = GameManager.Instance.playerCarController;
        if (!Object.Alive(car) || car.rigid is null) yield break;
        car.rigid.isKinematic = false;
        SetWheelsEnabled(car, true);
    }

    private static void SetWheelsEnabled(CarController car, bool enabled)
    {
        foreach (var wheel in car.allWheelColliders)
            if (wheel is not null && wheel.wheelCollider is not null) wheel.wheelCollider.enabled = enabled;
    }
}
