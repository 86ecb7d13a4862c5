using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Vehicles;

namespace Avtopark.Game.Garage;

/// <summary>
/// The garage's customisation overlay: one page at a time, a back chain of the pages opened, and every
/// slider change written to the shown car's record and applied to the car on display at once. Disks and
/// tyres arrive from the wheel choosers through <see cref="setDiskDelegate"/> and <see cref="setTyreDelegate"/>.
/// </summary>
public class RealTimeVehicleModification : Behaviour
{
    public GameObject?[] wheelParents = new GameObject?[4];
    public GameObject?[] wheelBrakes = new GameObject?[4];
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    public Quaternion[] wheelRotationArray = new Quaternion[4];
    public GameObject? carHolder;
    public GameObject? backButton;

    /// <summary>The pages, indexed by <see cref="Enums.Menus"/>.</summary>
    public GameObject?[] menus = new GameObject?[8];

    public Image? speedImage, handlingImage, offroadImage;
    public Text? bestDrift, bestJump, maxSpeed;

    public Slider? wheelSizeSlider;
    public Slider? wheelCamberSlider;
    public Slider? engineBalanceSlider;
    public Button? engineBalanceEnableButton;
    public Button? brakeBalanceEnableButton;
    public Slider? brakeBalanceSlider;
    public Slider? frontHeightSlider;
    public Slider? backHeightSlider;
    public Slider? wheelThicknesSlider;
    public Slider? suspension;
    public Slider? antiRollSlider;
    public Slider? tcSlider;
    public Slider? brakeAssistSlider;
    public Slider? steeringAssistSlider;
    public float deltaTime;
    public float[] copyOfWheelCollidersDamperValue = new float[4];

    /// <summary>Source of the car name shown in capitals by every text of <see cref="carNameTexts"/>.</summary>
    public Text? carName;
    public Text?[] carNameTexts = [];
    public GameObject? car;
    public CarController? vehicleController;

    /// <summary>Every page opened, in order; "Back" walks it down.</summary>
    public List<GameObject> chain = new();

    /// <summary>The page shown.</summary>
    public GameObject? last;

    private sealed class Subscribers
    {
        public Action<Disks>? Disk;
        public Action<Tyres>? Tyre;
    }

    private static Subscribers Delegates => ContextLocal<Subscribers>.Get(() => new Subscribers());

    /// <summary>Mounts a disk on the car on display; every enabled overlay is subscribed.</summary>
    public static Action<Disks>? setDiskDelegate
    {
        get => Delegates.Disk;
        set => Delegates.Disk = value;
    }

    /// <summary>Mounts a tyre on the car on display; every enabled overlay is subscribed.</summary>
    public static Action<Tyres>? setTyreDelegate
    {
        get => Delegates.Tyre;
        set => Delegates.Tyre = value;
    }

    private MainMenuManager? subscribedHub;

    private static MainMenuManager? Hub => MainMenuManager.HasLiveInstance ? MainMenuManager.Instance : null;

    private static CarDataHolder? Record => Hub?.currentCustomizableCarDataHolder;

    private static VehicleCustomizer? GarageCar => Hub?.CurrentCustomizableVehicle;

    private static CarController? GarageController => Hub?.CarController;

    protected override void Awake()
    {
        subscribedHub = Hub;
        if (subscribedHub is not null) subscribedHub.onCarChangedDelegate += copyWheelReferences;
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null) subscribedHub.onCarChangedDelegate -= copyWheelReferences;
    }

    protected override void Start()
    {
        copyWheelReferences();
        wheelThicknesSlider?.onValueChanged.AddListener(_ => setWheelThickness());
        wheelSizeSlider?.onValueChanged.AddListener(_ => setWheelSize());
        wheelCamberSlider?.onValueChanged.AddListener(setCamber);
        frontHeightSlider?.onValueChanged.AddListener(setFrontHeight);
        backHeightSlider?.onValueChanged.AddListener(setBackHeight);
        suspension?.onValueChanged.AddListener(setSuspension);
        antiRollSlider?.onValueChanged.AddListener(v => setAssist(v, Enums.Sliders.AntiRoll));
        tcSlider?.onValueChanged.AddListener(v => setAssist(v, Enums.Sliders.TC));
        brakeAssistSlider?.onValueChanged.AddListener(v => setAssist(v, Enums.Sliders.BrakeAssist));
        steeringAssistSlider?.onValueChanged.AddListener(v => setAssist(v, Enums.Sliders.SteeringAssist));
    }

    protected override void OnEnable()
    {
        setDiskDelegate += setDisks;
        setTyreDelegate += setTyres;
        if (menus.Length > 0 && menus[0] is { } main) setActiveSubmenu(main);

        // The listeners come in the first Start, after this; on later openings a slider whose stored
        // position differs from the one it shows runs its listener once, which re-applies that position.
        var record = Record;
        if (record is null) return;
        Show(wheelSizeSlider, record, Enums.Sliders.WheelSize);
        Show(wheelCamberSlider, record, Enums.Sliders.Camber);
        Show(frontHeightSlider, record, Enums.Sliders.FrontHeight);
        Show(backHeightSlider, record, Enums.Sliders.BackHeight);
        Show(wheelThicknesSlider, record, Enums.Sliders.WheelThickness);
        Show(suspension, record, Enums.Sliders.Suspension);
        Show(antiRollSlider, record, Enums.Sliders.AntiRoll);
        Show(tcSlider, record, Enums.Sliders.TC);
        Show(brakeAssistSlider, record, Enums.Sliders.BrakeAssist);
        Show(steeringAssistSlider, record, Enums.Sliders.SteeringAssist);
        Show(engineBalanceSlider, record, Enums.Sliders.EngineBalance);
        Show(brakeBalanceSlider, record, Enums.Sliders.BrakeBalance);
    }

    protected override void OnDisable()
    {
        setDiskDelegate -= setDisks;
        setTyreDelegate -= setTyres;
    }

    private static void Show(Slider? slider, CarDataHolder record, Enums.Sliders key)
    {
        if (slider is not null) slider.value = record.getCarSettingsSliderValue(key);
    }

    /// <summary>Hides the page shown and shows <paramref name="reference"/>, adding it to the back chain.</summary>
    public void setActiveSubmenu(GameObject reference)
    {
        var shown = last ?? (menus.Length > 0 ? menus[0] : null);
        shown?.SetActive(false);
        reference.SetActive(true);
        last = reference;
        chain.Add(reference);
    }

    private void copyWheelReferences()
    {
        var garageCar = GarageCar;
        if (garageCar is null) return;
        wheelParents = garageCar.wheelParents;
        wheelColliders = garageCar.wheelColliders;
        wheelRotationArray = garageCar.wheelRotationArray;
    }

    protected override void Update()
    {
        if (carName is not null)
        {
            string shown = carName.text.ToUpperInvariant();
            foreach (var t in carNameTexts)
                if (t is not null) t.text = shown;
        }

        OpenOnTap(CustomizationNames.Wheels, Enums.Menus.ChooseWheelsPage);
        OpenOnTap(CustomizationNames.Paint, Enums.Menus.PaintPage);
        OpenOnTap(CustomizationNames.CarAndGlass, Enums.Menus.BodyAndGlassColorPage);
        OpenOnTap(CustomizationNames.TyreAndDisk, Enums.Menus.CaliperAndDiskColorPage);
        // The upgrades page is closed in this garage: the tap is refused.
        if (InputManager.getSingleTouchBool(CustomizationNames.Technical)) SoundEffects.playSound(SoundEffects.instance?.buttonClickFail);
        OpenOnTap(CustomizationNames.Suspension, Enums.Menus.SuspensionPage);
        OpenOnTap(CustomizationNames.Systems, Enums.Menus.SystemsPage);

        if (InputManager.getSingleTouchBool(CustomizationNames.Back))
        {
            Click();
            Back();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Click();
            CameraController.Instance?.changeCameraToDefaultPosition();
        }
    }

    private void OpenOnTap(string button, Enums.Menus page)
    {
        if (!InputManager.getSingleTouchBool(button)) return;
        Click();
        int i = (int)page;
        if (i >= menus.Length || menus[i] is not { } menu)
        {
            Debug.LogError($"The customisation overlay has no page {page} for \"{button}\"");
            return;
        }
        setActiveSubmenu(menu);
    }

    private void Back()
    {
        if (menus.Length > 0 && menus[0] is { activeSelf: true })
        {
            leaveOverlay();
            return;
        }
        if (chain.Count > 0)
        {
            chain[^1].SetActive(false);
            chain.RemoveAt(chain.Count - 1);
        }
        if (chain.Count == 0)
        {
            leaveOverlay();
            return;
        }
        var below = chain[^1];
        below.SetActive(true);
        last = below;
        var cam = CameraController.Instance;
        if (cam?.cameraHolder is { } spot) cam.callChangeCameraPositionCorutine(spot);
    }

    /// <summary>Gives the camera back to the walking driver and closes the overlay.</summary>
    private static void leaveOverlay()
    {
        var cam = CameraController.Instance;
        if (cam is not null)
        {
            cam.changeCameraToDefaultPosition();
            cam.target = null;
            if (cam.postProcessVolume is not null) cam.postProcessVolume.enabled = false;
            if (cam.postProcessLayer is not null) cam.postProcessLayer.enabled = false;
        }
        var hub = Hub;
        hub?.joystickCanvas?.SetActive(true);
        hub?.customizeCarCanvas?.SetActive(false);
        GameManager.Instance.blockRaycast = false;
    }

    private static void Click() => SoundEffects.playSound(SoundEffects.instance?.buttonClick2);

    private void setWheelThickness()
    {
        var record = Record;
        if (record is null || wheelThicknesSlider is null) return;
        record.wheelThickness(wheelThicknesSlider.value);
        float t = record.getWheelThickness;
        float d = record.getWheelPosDepenceOfThickness;
        for (int i = 0; i < wheelParents.Length; i++)
        {
            // The second side's disks and tyres sit mirrored.
            if (i == 2) d = -d;
            if (wheelParents[i] is not { } wheel) continue;
            foreach (var part in wheel.transform.Children)
            {
                if (!IsWheelPart(part.gameObject.name)) continue;
                part.localScale = new Vector3(t, 1f, 1f);
                part.localPosition = new Vector3(d, 0f, 0f);
            }
        }
    }

    private static bool IsWheelPart(string name)
        => name.StartsWith("Disk", StringComparison.Ordinal) || name.StartsWith("Tyre", StringComparison.Ordinal);

    private void setWheelSize()
    {
        var record = Record;
        var garageCar = GarageCar;
        if (record is null || wheelSizeSlider is null) return;
        var (r, radius, _) = record.wheelSize(wheelSizeSlider.value, false);
        if (garageCar is null) return;
        var scale = new Vector3(r, r, r);
        for (int i = 0; i < garageCar.wheelParents.Length; i++)
        {
            if (garageCar.wheelParents[i]?.transform.parent is { } root) root.localScale = scale;
            if (i < garageCar.brakes.Length && garageCar.brakes[i] is { } brake) brake.transform.localScale = scale;
            if (i < garageCar.wheelColliders.Length && garageCar.wheelColliders[i] is { } collider) collider.radius = radius;
        }
        settleCar();
    }

    private void setCamber(float value)
    {
        var record = Record;
        if (record is null) return;
        record.wheelChambers(value);
        if (GarageController is not { } controller) return;
        controller.FrontCamber = record.getWheelCambers;
        controller.RearCamber = record.getWheelCambers;
    }

    private void setFrontHeight(float value)
    {
        var record = Record;
        if (record is null) return;
        record.frontBodyHeight(value);
        if (GarageController is { } controller) controller.FrontSuspensionDistance = record.getFrontBodyHeight;
        settleCar();
    }

    private void setBackHeight(float value)
    {
        var record = Record;
        if (record is null) return;
        record.backBodyHeight(value);
        if (GarageController is { } controller) controller.RearSuspensionDistance = record.getBackBodyHeight;
        settleCar();
    }

    private void setSuspension(float s)
    {
        Record?.setCarSettingsSliderValue(s, Enums.Sliders.Suspension);
        var controller = GarageController ?? VehicleSceneManager.Instance.activePlayerVehicle;
        if (controller is null) return;
        foreach (var wheel in controller.allWheelColliders)
        {
            if (wheel.wheelCollider is not { } collider) continue;
            var (rate, damper) = VehicleCustomizer.SuspensionFor(s, wheel);
            var spring = collider.suspensionSpring;
            spring.spring = rate;
            spring.damper = damper;
            collider.suspensionSpring = spring;
        }
        settleCar();
        bounceCar();
    }

    /// <summary>Seconds between two bounces of the car while the stiffness slider moves.</summary>
    private const float BounceInterval = 0.6f;

    /// <summary>How fast the body is pushed down to show a new stiffness (metres a second).</summary>
    private const float BounceSpeed = 0.6f;

    private float lastBounce = float.NegativeInfinity;

    /// <summary>
    /// A stiffness change shows: the car on display is pushed down once and bounces on its new springs, a
    /// soft setting slowly and long, a stiff one briefly. A slider being dragged bounces it now and then.
    /// </summary>
    private void bounceCar()
    {
        // Only under the player's hand: not when opening the overlay puts a stored position back on the slider.
        int page = (int)Enums.Menus.SuspensionPage;
        if (page >= menus.Length || menus[page] is not { activeInHierarchy: true }) return;
        if (GarageController?.rigid is not { } body || Time.time - lastBounce < BounceInterval) return;
        lastBounce = Time.time;
        body.AddForce(-Vector3.UnitY * BounceSpeed, ForceMode.VelocityChange);
    }

    /// <summary>
    /// The four assists: the position goes to the shown car's record, the switch and strength applied come
    /// from the record of the car built last, which in the garage is the same car.
    /// </summary>
    private static void setAssist(float value, Enums.Sliders assist)
    {
        Record?.setCarSettingsSliderValue(value, assist);
        var applied = GameManager.Instance.carDataHolder;
        if (applied is null || GarageController is not { } controller) return;
        // At 0 the assist is off; anywhere else it is on at that strength.
        applied.applyAssists(controller);
    }

    /// <summary>Mounts a catalogue disk on the car on display, in the shown car's disk colour, and stores its path.</summary>
    public void setDisks(Disks info)
    {
        var record = Record;
        var garageCar = GarageCar;
        if (record is null) return;
        var template = Resources.Load<Prefab>(info.wheelObjectPath);
        float d = record.getWheelPosDepenceOfThickness;
        float t = record.getWheelThickness;
        var color = record.getCarSpecificColor(Enums.Colors.Disk);
        for (int i = 0; i < wheelParents.Length; i++)
        {
            if (i == 2) d = -d;
            if (wheelParents[i] is not { } wheel) continue;
            RemoveParts(wheel, "Disk");
            if (template is null) continue;
            var disk = Instantiate(template, wheel.transform);
            Mount(disk.transform, t, d, wheelRotationArray[i]);
            if (garageCar is not null && i < garageCar.currentDisks.Length) garageCar.currentDisks[i] = disk;
            var renderer = disk.GetComponentInChildren<Renderer>(true);
            if (renderer is not null) renderer.material.color = color;
        }
        record.setSelectedCarDiskPath(info.wheelObjectPath);
    }

    /// <summary>Mounts a catalogue tyre on the car on display at the current wheel size and stores its path.</summary>
    public void setTyres(Tyres info)
    {
        var record = Record;
        if (record is null) return;
        record.whichColliderIndex = info.wheelIndex;
        float d = record.getWheelPosDepenceOfThickness;
        float sizeSlider = wheelSizeSlider?.value ?? record.getCarSettingsSliderValue(Enums.Sliders.WheelSize);
        var (r, radius, p) = record.wheelSize(sizeSlider, info.IsBuyed);
        float t = record.getWheelThickness;
        var template = Resources.Load<Prefab>(info.wheelObjectPath);
        for (int i = 0; i < wheelParents.Length; i++)
        {
            if (i == 2) d = -d;
            if (wheelParents[i] is not { } wheel) continue;
            RemoveParts(wheel, "Tyre");
            if (wheel.transform.parent is { } root) root.localScale = new Vector3(r, r, r);
            wheel.transform.localScale = new Vector3(p, p, p);
            if (template is not null) Mount(Instantiate(template, wheel.transform).transform, t, d, wheelRotationArray[i]);
            if (i < wheelColliders.Length && wheelColliders[i] is { } collider) collider.radius = radius;
        }
        record.setSelectedCarTyrePath(info.wheelObjectPath);
        settleCar();
    }

    /// <summary>
    /// The car on display rests parked on its wheels; after a change to its wheels or springs it is woken so
    /// it settles on them at once, and the player sees it rise, sink or tilt.
    /// </summary>
    private static void settleCar() => GarageController?.rigid?.WakeUp();

    private static void RemoveParts(GameObject wheel, string prefix)
    {
        foreach (var child in wheel.transform.Children.ToArray())
            if (child.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)) DestroyImmediate(child.gameObject);
    }

    private static void Mount(Transform part, float thickness, float offset, Quaternion turn)
    {
        part.localScale = new Vector3(thickness, 1f, 1f);
        part.localPosition = new Vector3(offset, 0f, 0f);
        // The all-zero quaternion of the first side means "no turn".
        part.localRotation = turn.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(turn);
    }
}
