using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Vehicles;

namespace Avtopark.Game.Garage;

/// <summary>
/// On every car template: when a car is made, it reads the player's stored set-up of that model from the
/// car table and builds it onto the car — suspension, camber, spring and damper, the chosen disks and
/// tyres with their scale, offset and turn, the wheel radius and the paint. The garage's tuning pages
/// reach into the wheel hierarchy through the references kept here.
/// </summary>
public class VehicleCustomizer : Behaviour
{
    /// <summary>
    /// Spring force at the softest suspension setting; the slider adds up to ten times more. These are the figures
    /// of a wheel that does not know its car's own suspension; a car's wheel scales its own spring and damper the
    /// same way (see <see cref="SuspensionFor"/>).
    /// </summary>
    public const float SpringBase = 10000f;
    public const float SpringRange = 90000f;
    public const float DamperBase = 1000f;
    public const float DamperRange = 9000f;

    /// <summary>
    /// Spring and damper a suspension setting <paramref name="s"/> (0 softest, 1 firmest) gives a wheel: the car's own
    /// at 1, a tenth of them at 0, on the slider's line between.
    /// </summary>
    public static (float spring, float damper) SuspensionFor(float s, VehicleWheel? wheel)
    {
        float spring = s * SpringRange + SpringBase, damper = s * DamperRange + DamperBase;
        if (wheel is null || wheel.stockSpring <= 0f || wheel.stockDamper <= 0f) return (spring, damper);
        return (wheel.stockSpring * spring / (SpringBase + SpringRange), wheel.stockDamper * damper / (DamperBase + DamperRange));
    }

    public CarController? carController;
    public Renderer? bodyColorRenderer;
    public Renderer? windowGlassRenderer;
    public Material? bodyColorMaterial;
    public Material? windowGlassMaterial;

    /// <summary>One per wheel; wheels 0 and 1 on one side, 2 and 3 on the other. Each one's parent is its wheel root.</summary>
    public GameObject?[] wheelParents = new GameObject?[4];
    public GameObject?[] brakes = new GameObject?[4];
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    public GameObject?[] currentDisks = new GameObject?[4];
    public Renderer?[] wheelCaliper = new Renderer?[4];
    public bool alreadyInitialized;

    /// <summary>Local turn of each wheel's disk and tyre: none on the first side, half a turn about Y on the second.</summary>
    public Quaternion[] wheelRotationArray = new Quaternion[4];

    /// <summary>The car's name without "(Clone)": the key of its record.</summary>
    public string thisCarName = "";

    public float[] copyOfWheelCollidersDamperValue = new float[4];
    public float wheelCollidersSpringValue;

    private CarDataHolder? record;

    protected override void Awake()
    {
        // The all-zero quaternion stands for "no turn"; the engine normalises (0, 180, 0, 0) to a half turn about Y.
        wheelRotationArray[0] = new Quaternion(0f, 0f, 0f, 0f);
        wheelRotationArray[1] = new Quaternion(0f, 0f, 0f, 0f);
        wheelRotationArray[2] = new Quaternion(0f, 180f, 0f, 0f);
        wheelRotationArray[3] = new Quaternion(0f, 180f, 0f, 0f);
        if (bodyColorRenderer is not null) bodyColorMaterial = bodyColorRenderer.material;
        if (windowGlassRenderer is not null) windowGlassMaterial = windowGlassRenderer.material;
        carController = GetComponent<CarController>();
        GameManager.Instance.playerCarController = carController;
        initialize();
    }

    /// <summary>Looks the car's record up and builds body, wheels and paint from it.</summary>
    public void initialize()
    {
        alreadyInitialized = true;
        thisCarName = CarNameOf(gameObject.name);
        record = MainMenuManager.Instance.carAttributes.GetValueOrDefault(thisCarName);
        GameManager.Instance.carDataHolder = record;
        if (record is null)
        {
            Debug.LogError($"Car '{thisCarName}' is not in the car table; it keeps its template set-up");
            return;
        }
        setupVehicleBody();
        setupVehicleWheels();
        setupVehicleColors();
        // The assists as the Systems page and the play settings show them.
        if (carController is not null) record.applyAssists(carController);
    }

    /// <summary>What the engine adds to the name of a copied object.</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>
    /// The car table's key for a car object's name: the name without the "(Clone)" every copy of a template
    /// carries. The garage's car and the play scene's car are both copies, so both drop it.
    /// </summary>
    public static string CarNameOf(string objectName) => objectName.Replace(CloneSuffix, "", StringComparison.Ordinal);

    /// <summary>Paints another player's car in that player's colours.</summary>
    public void setupVehicleForOnline(Color bodyColor, Color glassColor, Color diskColor, Color caliperColor)
    {
        if (bodyColorMaterial is not null) bodyColorMaterial.color = bodyColor;
        if (windowGlassMaterial is not null) windowGlassMaterial.color = glassColor;
        for (int i = 0; i < currentDisks.Length; i++)
        {
            PaintDisk(currentDisks[i], diskColor);
            if (i < wheelCaliper.Length && wheelCaliper[i] is { } caliper) caliper.material.color = caliperColor;
        }
    }

    protected virtual void setupVehicleColors()
    {
        if (record is null) return;
        if (bodyColorMaterial is not null) bodyColorMaterial.color = record.getCarSpecificColor(Enums.Colors.Body);
        if (windowGlassMaterial is not null) windowGlassMaterial.color = record.getCarSpecificColor(Enums.Colors.Glass);
        var disk = record.getCarSpecificColor(Enums.Colors.Disk);
        foreach (var d in currentDisks) PaintDisk(d, disk);
        if (carController is not null) StartCoroutine(ColorSmoke(carController, disk));
    }

    /// <summary>The tyre smoke takes the disk colour once the car's wheels and their smoke exist.</summary>
    private static IEnumerator ColorSmoke(CarController controller, Color color)
    {
        while (controller.allWheelColliders.Length == 0) yield return null;
        while (controller.allWheelColliders[0].allWheelParticles.Count == 0) yield return null;
        controller.SetSmokeColor(0, color);
    }

    protected virtual void setupVehicleWheels()
    {
        if (record is null) return;
        string diskPath = record.getSelectedCarDiskPath();
        string tyrePath = record.getSelectedCarTyrePath();
        carControllerCustomizations();

        float thickness = record.getWheelThickness;
        float offset = record.getWheelPosDepenceOfThickness;
        float rootScale = record.getWheelRootSize;
        if (string.IsNullOrEmpty(diskPath)) return;

        var diskTemplate = Resources.Load<Prefab>(diskPath);
        var tyreTemplate = Resources.Load<Prefab>(tyrePath);
        for (int i = 0; i < wheelParents.Length; i++)
        {
            var wheel = wheelParents[i];
            if (wheel is null) continue;
            foreach (var child in wheel.transform.Children.ToArray())
            {
                string n = child.gameObject.name;
                if (n.StartsWith("Disk", StringComparison.Ordinal) || n.StartsWith("Tyre", StringComparison.Ordinal))
                    DestroyImmediate(child.gameObject);
            }
            if (rootScale != 0f && wheel.transform.parent is { } wheelRoot) wheelRoot.localScale = new Vector3(rootScale, rootScale, rootScale);
            // The second side's disks and tyres sit mirrored: outward offset the other way.
            if (i == 2) offset = -offset;

            if (diskTemplate is not null)
            {
                var disk = Instantiate(diskTemplate, wheel.transform);
                Mount(disk.transform, thickness, offset, wheelRotationArray[i]);
                currentDisks[i] = disk;
            }
            if (tyreTemplate is not null)
            {
                var tyre = Instantiate(tyreTemplate, wheel.transform);
                float p = record.getWheelParentSize;
                wheel.transform.localScale = new Vector3(p, p, p);
                Mount(tyre.transform, thickness, offset, wheelRotationArray[i]);
            }
            if (i < wheelColliders.Length && wheelColliders[i] is { } collider) collider.radius = record.getWheelRadius;
        }
    }

    /// <summary>The stored ride heights; the car's wheels are the front ones when they sit ahead of its centre.</summary>
    protected virtual void setupVehicleBody()
    {
        if (record is null) return;
        foreach (var collider in wheelColliders)
        {
            if (collider is null) continue;
            bool front = transform.InverseTransformPoint(collider.transform.position).Z > 0f;
            float height = front ? record.getFrontBodyHeight : record.getBackBodyHeight;
            // A car's wheel adds the height to its own travel; a bare wheel collider takes it as its travel.
            if (collider.GetComponent<VehicleWheel>() is { } wheel) wheel.SetBodyHeight(height);
            else collider.suspensionDistance = height;
        }
    }

    /// <summary>The stored camber on both axles, and spring and damper from the stored suspension setting.</summary>
    private void carControllerCustomizations()
    {
        if (record is null) return;
        if (carController is not null)
        {
            carController.FrontCamber = record.getWheelCambers;
            carController.RearCamber = record.getWheelCambers;
        }
        float s = record.getCarSettingsSliderValue(Enums.Sliders.Suspension);
        wheelCollidersSpringValue = s * SpringRange + SpringBase;
        foreach (var collider in wheelColliders)
        {
            if (collider is null) continue;
            var (rate, damper) = SuspensionFor(s, collider.GetComponent<VehicleWheel>());
            var spring = collider.suspensionSpring;
            spring.spring = rate;
            spring.damper = damper;
            collider.suspensionSpring = spring;
        }
    }

    private static void Mount(Transform part, float thickness, float offset, Quaternion turn)
    {
        part.localScale = new Vector3(thickness, 1f, 1f);
        part.localPosition = new Vector3(offset, 0f, 0f);
        // The all-zero quaternion means "no turn" and has no direction to normalise.
        part.localRotation = turn.LengthSquared() < 1e-12f ? Quaternion.Identity : turn;
    }

    private static void PaintDisk(GameObject? disk, Color color)
    {
        if (disk is null || !disk.IsAlive) return;
        var renderer = disk.GetComponentInChildren<Renderer>(true);
        if (renderer is not null) renderer.material.color = color;
    }
}
