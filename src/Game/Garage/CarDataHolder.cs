using System.Globalization;
using Avtopark.Game.Core;

namespace Avtopark.Game.Garage;

/// <summary>
/// One car model's record in the garage's car table: its fixed figures and the accessors of every choice
/// the player makes for that model. Choices live only in the preference store, under keys that are the
/// car's name directly followed by a suffix ("Lada Nivafront_height", "Uaz 390995_bought_"); the key
/// scheme is a stored format, so it never changes. Nothing is cached but <see cref="whichColliderIndex"/>.
/// </summary>
public class CarDataHolder
{
    /// <summary>The car's name, as used in its resource path and preference keys.</summary>
    public string carName = "";
    public int price;
    /// <summary>Owned-at-start mark of the table; ownership itself is the "_bought_" key.</summary>
    public bool isBought;
    public float speed, handling, offroad, defence, damage, health;
    public float[] antiRollMinMax = [0.05f, 1f];
    public float[] tcDefaultMinMax = [0.05f, 1f];
    public float[] brakeAssistMinMax = [0.05f, 0.5f];
    public float[] steeringAssistMinMax = [0f, 1f];
    public float engineBalance;
    /// <summary>Per tyre index: uniform scale of the wheel parent, in percent.</summary>
    public float[] wheelSizeInPercents = null!;
    /// <summary>Per tyre index: wheel collider radius at the largest wheel size, in metres.</summary>
    public float[] wheelColliderSize = null!;
    /// <summary>Tyre index picked last in the tuning panel; memory only, 0 in every new table.</summary>
    public int whichColliderIndex;
    public float[] wheelSizeMinMax = null!;
    public float[] bodyHeightMinMax = [0f, 1f];
    public int[] camberMinMaxValues = [-10, 10];
    public float[] enginePowerMinMax = null!;
    public float[] turboPowerMinMax = [0.0001f, 1f];
    public float[] brakesPowerMinMax = null!;
    public float[] transmissionPowerMinMax = null!;
    public float[] suspensionMinMax = [0f, 5000f];
    public float[] driftMinMax = [6f, 30f];
    public Color bodyColor, glassColor, diskColor, caliperColor;
    public Material? bodyColorMaterial;
    public Vector2 bodyColorPointerPosition;
    public float bodyColorSliderPosition;
    public Vector2 glassColorPointerPosition;
    public float glassColorSliderPosition;
    public Vector2 diskColorPointerPosition;
    public float diskColorSliderPosition;
    public Vector2 caliperColorPointerPosition;
    public float caliperColorSliderPosition;
    public int defaultDiskIndex, defaultTyreIndex;

    /// <summary>The car table: one fresh record per car of the cars data file, in its order, each under its own name.</summary>
    public static Dictionary<string, CarDataHolder> CreateCarTable()
    {
        var table = new Dictionary<string, CarDataHolder>();
        foreach (var spec in GameData.Current.cars.cars) table.Add(spec.carName, FromSpec(spec));
        return table;
    }

    /// <summary>A new record with the figures of one car of the data file; ranges it leaves out keep their initial values.</summary>
    public static CarDataHolder FromSpec(CarSpec spec)
    {
        var car = new CarDataHolder
        {
            carName = spec.carName,
            price = spec.price,
            isBought = spec.isBought,
            speed = spec.speed,
            handling = spec.handling,
            offroad = spec.offroad,
            defence = spec.defence,
            damage = spec.damage,
            health = spec.health,
            engineBalance = spec.engineBalance,
            defaultDiskIndex = spec.defaultDiskIndex,
            defaultTyreIndex = spec.defaultTyreIndex,
            // Copies: a record may be changed by its game, the data it came from is shared.
            wheelColliderSize = [.. spec.wheelColliderSize],
            wheelSizeInPercents = [.. spec.wheelSizeInPercents],
            wheelSizeMinMax = [.. spec.wheelSizeMinMax],
            enginePowerMinMax = [.. spec.enginePowerMinMax],
            brakesPowerMinMax = [.. spec.brakesPowerMinMax],
            transmissionPowerMinMax = [.. spec.transmissionPowerMinMax],
            bodyColor = Bytes(spec.bodyColor),
            glassColor = Bytes(spec.glassColor),
            diskColor = Bytes(spec.diskColor),
            caliperColor = Bytes(spec.caliperColor),
            bodyColorPointerPosition = spec.bodyColorPointerPosition,
            bodyColorSliderPosition = spec.bodyColorSliderPosition,
            glassColorPointerPosition = spec.glassColorPointerPosition,
            glassColorSliderPosition = spec.glassColorSliderPosition,
            diskColorPointerPosition = spec.diskColorPointerPosition,
            diskColorSliderPosition = spec.diskColorSliderPosition,
            caliperColorPointerPosition = spec.caliperColorPointerPosition,
            caliperColorSliderPosition = spec.caliperColorSliderPosition,
        };
        if (spec.antiRollMinMax is { } antiRoll) car.antiRollMinMax = [.. antiRoll];
        if (spec.tcDefaultMinMax is { } tc) car.tcDefaultMinMax = [.. tc];
        if (spec.brakeAssistMinMax is { } brakeAssist) car.brakeAssistMinMax = [.. brakeAssist];
        if (spec.steeringAssistMinMax is { } steeringAssist) car.steeringAssistMinMax = [.. steeringAssist];
        if (spec.turboPowerMinMax is { } turbo) car.turboPowerMinMax = [.. turbo];
        if (spec.bodyHeightMinMax is { } bodyHeight) car.bodyHeightMinMax = [.. bodyHeight];
        if (spec.camberMinMaxValues is { } camber) car.camberMinMaxValues = [.. camber];
        if (spec.suspensionMinMax is { } suspension) car.suspensionMinMax = [.. suspension];
        if (spec.driftMinMax is { } drift) car.driftMinMax = [.. drift];
        return car;
    }

    private static Color Bytes(int[] rgba) => Color.FromBytes((byte)rgba[0], (byte)rgba[1], (byte)rgba[2], (byte)rgba[3]);

    // ---- Tuning sliders ----

    /// <summary>The stored position of a tuning slider; a value outside the enumeration reads 0.</summary>
    public float getCarSettingsSliderValue(Enums.Sliders sliderType)
        => SliderKey(sliderType) is { } suffix ? PlayerPrefs.GetFloat(carName + suffix, SliderDefault(sliderType)) : 0f;

    /// <summary>Whether a position of the tuning slider was ever stored for this car.</summary>
    public bool isCarSettingsSliderStored(Enums.Sliders sliderType)
        => SliderKey(sliderType) is { } suffix && PlayerPrefs.HasKey(carName + suffix);

    /// <summary>Stores a tuning slider's position; a value outside the enumeration writes nothing.</summary>
    public void setCarSettingsSliderValue(float value, Enums.Sliders sliderType)
    {
        if (SliderKey(sliderType) is { } suffix) PlayerPrefs.SetFloat(carName + suffix, value);
    }

    private static string? SliderKey(Enums.Sliders slider) => slider switch
    {
        Enums.Sliders.WheelSize => "_wheelvalue",
        Enums.Sliders.FrontHeight => "_bodyFrontHeightvalue",
        Enums.Sliders.BackHeight => "_bodyBackHeightvalue",
        Enums.Sliders.WheelThickness => "_wheelThickvalue",
        Enums.Sliders.SuspensionBalance => "_suspensionBalance",
        Enums.Sliders.Suspension => "_suspension",
        Enums.Sliders.AntiRoll => "_antiRoll",
        Enums.Sliders.TC => "_tc",
        Enums.Sliders.BrakeAssist => "_breakeAssist",
        Enums.Sliders.SteeringAssist => "_steeringAssist",
        Enums.Sliders.EngineBalance => "_engineBalance",
        Enums.Sliders.BrakeBalance => "_brakeBalance",
        Enums.Sliders.EnginePower => "_enginePower",
        Enums.Sliders.Turbo => "_turboPower",
        Enums.Sliders.Brakes => "_brakesPower",
        Enums.Sliders.Transmission => "_transmissionPower",
        Enums.Sliders.Camber => "_wheelCambervalue",
        _ => null,
    };

    private float SliderDefault(Enums.Sliders slider) => slider switch
    {
        Enums.Sliders.WheelSize or Enums.Sliders.Suspension => 1f,
        Enums.Sliders.SuspensionBalance or Enums.Sliders.BrakeBalance or Enums.Sliders.Camber => 0.5f,
        Enums.Sliders.EngineBalance => engineBalance,
        Enums.Sliders.AntiRoll or Enums.Sliders.TC or Enums.Sliders.BrakeAssist or Enums.Sliders.SteeringAssist => assistDefaultPosition(slider),
        _ => 0f,
    };

    // ---- Geometry derived from slider positions (geometry key first, slider key second) ----

    public float frontBodyHeight(float sliderValue)
    {
        float h = Range(bodyHeightMinMax, sliderValue);
        PlayerPrefs.SetFloat(carName + "front_height", h);
        setCarSettingsSliderValue(sliderValue, Enums.Sliders.FrontHeight);
        return h;
    }

    public float backBodyHeight(float sliderValue)
    {
        float h = Range(bodyHeightMinMax, sliderValue);
        PlayerPrefs.SetFloat(carName + "back_height", h);
        setCarSettingsSliderValue(sliderValue, Enums.Sliders.BackHeight);
        return h;
    }

    public float wheelThickness(float sliderValue)
    {
        float t = sliderValue + 1f;
        PlayerPrefs.SetFloat(carName + "wheel_thickness", t);
        setCarSettingsSliderValue(sliderValue, Enums.Sliders.WheelThickness);
        return t;
    }

    /// <summary>Camber in degrees from a slider position (-10 at 0, 10 at 1).</summary>
    public float wheelChambers(float sliderValue)
    {
        float c = camberMinMaxValues[0] + (camberMinMaxValues[1] - camberMinMaxValues[0]) * sliderValue;
        PlayerPrefs.SetFloat(carName + "wheel_cambers", c);
        setCarSettingsSliderValue(sliderValue, Enums.Sliders.Camber);
        return c;
    }

    /// <summary>
    /// Wheel root scale, collider radius and wheel parent scale for a wheel size slider position and the
    /// tyre picked last (<see cref="whichColliderIndex"/>). A slider at 1 gives exactly the table radius.
    /// The result is the same whether or not the tyre was bought.
    /// </summary>
    public (float rootScale, float radius, float parentScale) wheelSize(float sliderValue, bool isWheelBuyed)
    {
        _ = isWheelBuyed;
        float max = wheelSizeMinMax[1];
        float rootScale = Range(wheelSizeMinMax, sliderValue);
        float radius = rootScale * wheelColliderSize[whichColliderIndex] / max;
        float parentScale = wheelSizeInPercents[whichColliderIndex] / 100f;
        PlayerPrefs.SetFloat(carName + "wheel_root_scale", rootScale);
        PlayerPrefs.SetFloat(carName + "wheel_radius", radius);
        PlayerPrefs.SetFloat(carName + "wheel_parent_scale", parentScale);
        setCarSettingsSliderValue(sliderValue, Enums.Sliders.WheelSize);
        return (rootScale, radius, parentScale);
    }

    public float getFrontBodyHeight => PlayerPrefs.GetFloat(carName + "front_height", 0f);
    public float getBackBodyHeight => PlayerPrefs.GetFloat(carName + "back_height", 0f);
    public float getWheelThickness => PlayerPrefs.GetFloat(carName + "wheel_thickness", 1f);
    public float getWheelCambers => PlayerPrefs.GetFloat(carName + "wheel_cambers", 0.5f);
    public float getWheelRootSize => PlayerPrefs.GetFloat(carName + "wheel_root_scale", wheelSizeMinMax[1]);
    public float getWheelRadius => PlayerPrefs.GetFloat(carName + "wheel_radius", wheelColliderSize[defaultTyreIndex]);
    public float getWheelParentSize => PlayerPrefs.GetFloat(carName + "wheel_parent_scale", wheelSizeInPercents[defaultTyreIndex] / 100f);

    /// <summary>Sideways offset of disk and tyre from the wheel parent; grows with the thickness.</summary>
    public float getWheelPosDepenceOfThickness => getWheelThickness / 18f;

    // ---- Driving assists: slider position mapped into the record's range ----

    public float getAntiRoll => Range(antiRollMinMax, getCarSettingsSliderValue(Enums.Sliders.AntiRoll));
    public float getTC => Range(tcDefaultMinMax, getCarSettingsSliderValue(Enums.Sliders.TC));
    public float getBrakeAssist => Range(brakeAssistMinMax, getCarSettingsSliderValue(Enums.Sliders.BrakeAssist));
    public float getSteeringAssist => Range(steeringAssistMinMax, getCarSettingsSliderValue(Enums.Sliders.SteeringAssist));

    private static float Range(float[] minMax, float t) => minMax[0] + (minMax[1] - minMax[0]) * t;

    private static float Position(float[] minMax, float value)
        => minMax[1] == minMax[0] ? 0f : Math.Clamp((value - minMax[0]) / (minMax[1] - minMax[0]), 0f, 1f);

    // What a car's controller has built in (stability 0.5, traction 0.7, anti-lock threshold 0.35, steering
    // 0.1): a car whose assist sliders were never moved shows, and drives with, exactly these.
    private const float BuiltInStability = 0.5f, BuiltInTraction = 0.7f, BuiltInAntiLock = 0.35f, BuiltInSteering = 0.1f;

    /// <summary>The four driving assists, each a slider of the Systems page and a switch of the play settings.</summary>
    public static readonly Enums.Sliders[] Assists = [Enums.Sliders.AntiRoll, Enums.Sliders.TC, Enums.Sliders.BrakeAssist, Enums.Sliders.SteeringAssist];

    /// <summary>
    /// One truth for an assist in both places: the Systems slider at 0 is the assist switched off, any other
    /// position is its strength with the assist on; the play settings' switch shows and sets the same.
    /// </summary>
    public bool isAssistOn(Enums.Sliders assist) => getCarSettingsSliderValue(assist) > 0f;

    /// <summary>Where an assist's slider stands while the player never moved it: the car's built-in strength.</summary>
    public float assistDefaultPosition(Enums.Sliders assist) => assist switch
    {
        Enums.Sliders.AntiRoll => Position(antiRollMinMax, BuiltInStability),
        Enums.Sliders.TC => Position(tcDefaultMinMax, BuiltInTraction),
        Enums.Sliders.BrakeAssist => Position(brakeAssistMinMax, BuiltInAntiLock),
        Enums.Sliders.SteeringAssist => Position(steeringAssistMinMax, BuiltInSteering),
        _ => 0f,
    };

    /// <summary>
    /// The play settings' switch of an assist: off stores the slider at 0; on brings back the car's built-in
    /// strength when the slider stood at 0, and keeps a strength the player chose otherwise.
    /// </summary>
    public void setAssistOn(Enums.Sliders assist, bool on)
    {
        if (on == isAssistOn(assist)) return;
        setCarSettingsSliderValue(on ? MathF.Max(assistDefaultPosition(assist), 0.05f) : 0f, assist);
    }

    /// <summary>Gives a car this record's assists: each switched on or off and, when on, at its strength.</summary>
    public void applyAssists(Vehicles.CarController car)
    {
        car.ESP = isAssistOn(Enums.Sliders.AntiRoll);
        car.TCS = isAssistOn(Enums.Sliders.TC);
        car.ABS = isAssistOn(Enums.Sliders.BrakeAssist);
        car.steeringHelper = isAssistOn(Enums.Sliders.SteeringAssist);
        if (car.ESP) car.ESPStrength = getAntiRoll;
        if (car.TCS) car.TCSStrength = getTC;
        if (car.ABS) car.ABSThreshold = getBrakeAssist;
        if (car.steeringHelper) car.steerHelperLinearVelStrength = getSteeringAssist;
    }

    // ---- Colours and the colour picker ----

    /// <summary>The part name used in colour keys; empty for a value outside the enumeration.</summary>
    public string returnType(Enums.Colors colorType) => colorType switch
    {
        Enums.Colors.Body => "bodyColor",
        Enums.Colors.Glass => "glassColor",
        Enums.Colors.Caliper => "caliperColor",
        Enums.Colors.Disk => "diskColor",
        _ => "",
    };

    public void setCarSpecificColor(Enums.Colors colorType, Color color)
    {
        string key = carName + "_" + returnType(colorType);
        PlayerPrefs.SetFloat(key + "_R", color.r);
        PlayerPrefs.SetFloat(key + "_G", color.g);
        PlayerPrefs.SetFloat(key + "_B", color.b);
        PlayerPrefs.SetFloat(key + "_A", color.a);
    }

    public Color getCarSpecificColor(Enums.Colors colorType)
    {
        string key = carName + "_" + returnType(colorType);
        var stock = StockColor(colorType);
        return new Color(
            PlayerPrefs.GetFloat(key + "_R", stock.r),
            PlayerPrefs.GetFloat(key + "_G", stock.g),
            PlayerPrefs.GetFloat(key + "_B", stock.b),
            PlayerPrefs.GetFloat(key + "_A", stock.a));
    }

    public void setColorPickerPointerPosition(Enums.Colors colorPickerType, Vector2 position)
    {
        string key = carName + returnType(colorPickerType) + "picker";
        PlayerPrefs.SetFloat(key + "_X_", position.X);
        PlayerPrefs.SetFloat(key + "_Y_", position.Y);
    }

    public Vector2 getColorPickerPointerPosition(Enums.Colors colorPickerType)
    {
        string key = carName + returnType(colorPickerType) + "picker";
        var stock = StockPointer(colorPickerType);
        return new Vector2(PlayerPrefs.GetFloat(key + "_X_", stock.X), PlayerPrefs.GetFloat(key + "_Y_", stock.Y));
    }

    public void setColorPickerSliderPointerPosition(Enums.Colors colorPickerType, float value)
        => PlayerPrefs.SetFloat(carName + returnType(colorPickerType) + "slider", value);

    public float getColorPickerSliderPointerPosition(Enums.Colors colorPickerType)
        => PlayerPrefs.GetFloat(carName + returnType(colorPickerType) + "slider", StockSlider(colorPickerType));

    private Color StockColor(Enums.Colors part) => part switch
    {
        Enums.Colors.Body => bodyColor,
        Enums.Colors.Glass => glassColor,
        Enums.Colors.Caliper => caliperColor,
        Enums.Colors.Disk => diskColor,
        _ => Color.clear,
    };

    private Vector2 StockPointer(Enums.Colors part) => part switch
    {
        Enums.Colors.Body => bodyColorPointerPosition,
        Enums.Colors.Glass => glassColorPointerPosition,
        Enums.Colors.Caliper => caliperColorPointerPosition,
        Enums.Colors.Disk => diskColorPointerPosition,
        _ => Vector2.Zero,
    };

    private float StockSlider(Enums.Colors part) => part switch
    {
        Enums.Colors.Body => bodyColorSliderPosition,
        Enums.Colors.Glass => glassColorSliderPosition,
        Enums.Colors.Caliper => caliperColorSliderPosition,
        Enums.Colors.Disk => diskColorSliderPosition,
        _ => 1f,
    };

    // ---- Wheels ----

    public string getSelectedCarDiskPath()
        => PlayerPrefs.GetString(carName + "_disk_", "Wheels/Prefabs/Disk_" + defaultDiskIndex.ToString(CultureInfo.InvariantCulture));

    public void setSelectedCarDiskPath(string diskPath) => PlayerPrefs.SetString(carName + "_disk_", diskPath);

    public string getSelectedCarTyrePath()
        => PlayerPrefs.GetString(carName + "_tyre_", "Wheels/Prefabs/Tyre_" + defaultTyreIndex.ToString(CultureInfo.InvariantCulture));

    public void setSelectedCarTyrePath(string tyrePath) => PlayerPrefs.SetString(carName + "_tyre_", tyrePath);

    /// <summary>The chooser position of the car's disk or tyre; an unknown kind reads the disk key with default 0.</summary>
    public int getAlreadySelectedCarDiskTyreSiblingIndex(ChooseDisksAndTyres.DiskOrTyre diskOrTyre) => diskOrTyre switch
    {
        ChooseDisksAndTyres.DiskOrTyre.Disk => PlayerPrefs.GetInt(carName + "_disk_index", defaultDiskIndex),
        ChooseDisksAndTyres.DiskOrTyre.Tyre => PlayerPrefs.GetInt(carName + "_tyre_index", defaultTyreIndex),
        _ => PlayerPrefs.GetInt(carName + "_disk_index", 0),
    };

    /// <summary>Stores the chooser position; an unknown kind writes nothing.</summary>
    public void setAlreadySelectedCarDiskTyreSiblingIndex(int siblingIndex, ChooseDisksAndTyres.DiskOrTyre diskOrTyre)
    {
        switch (diskOrTyre)
        {
            case ChooseDisksAndTyres.DiskOrTyre.Disk: PlayerPrefs.SetInt(carName + "_disk_index", siblingIndex); break;
            case ChooseDisksAndTyres.DiskOrTyre.Tyre: PlayerPrefs.SetInt(carName + "_tyre_index", siblingIndex); break;
        }
    }

    // ---- Ownership and paths ----

    /// <summary>1 when the player owns the car (any value above 0 counts as owned).</summary>
    public int isBoughtVehicle
    {
        get => PlayerPrefs.GetInt(carName + "_bought_", 0);
        set => PlayerPrefs.SetInt(carName + "_bought_", value);
    }

    /// <summary>
    /// Marks the car owned when it stands at index 0 of the garage's car list, so the first car of the
    /// garage is always the player's. The hub passes its current car index each time its car changes.
    /// </summary>
    public void setBoughtVehicle(int carIndex)
    {
        if (carIndex == 0) isBoughtVehicle = 1;
    }

    public string GetCarPath => "Vehicles/" + carName;
    public string GetCarIconPath => "Vehicles/Icons/" + carName;

    // ---- Upgrades and bests that no screen drives yet ----

    /// <summary>
    /// Stores an upgrade level: the value in that upgrade's range under its power key and the level as the
    /// slider position. Only the four power upgrades have a range; any other kind is logged and ignored.
    /// </summary>
    public float carPowerAttributes(float imageFillAmount, Enums.Sliders technical)
    {
        (float[] range, string key)? upgrade = technical switch
        {
            Enums.Sliders.EnginePower => (enginePowerMinMax, "engine_power"),
            Enums.Sliders.Turbo => (turboPowerMinMax, "turbo_power"),
            Enums.Sliders.Brakes => (brakesPowerMinMax, "brakes_power"),
            Enums.Sliders.Transmission => (transmissionPowerMinMax, "transmission_power"),
            _ => null,
        };
        if (upgrade is not { } u)
        {
            Debug.LogError($"{carName}: {technical} is not a power upgrade");
            return 0f;
        }
        float value = Range(u.range, imageFillAmount);
        PlayerPrefs.SetFloat(carName + u.key, value);
        setCarSettingsSliderValue(imageFillAmount, technical);
        return value;
    }

    public bool getEngineBalanceEnabled
    {
        get => PlayerPrefs.GetInt(carName + "enginebalanceEnabled", 0) != 0;
        set => PlayerPrefs.SetInt(carName + "enginebalanceEnabled", value ? 1 : 0);
    }

    public bool getBrakeBalanceEnabled
    {
        get => PlayerPrefs.GetInt(carName + "brakebalanceEnabled", 0) != 0;
        set => PlayerPrefs.SetInt(carName + "brakebalanceEnabled", value ? 1 : 0);
    }

    /// <summary>Best drift of the car; a write keeps only a greater value.</summary>
    public int MaxDriftCount
    {
        get => PlayerPrefs.GetInt(carName + "_drift_", 0);
        set => KeepGreater(carName + "_drift_", value);
    }

    public int MaxJumpCount
    {
        get => PlayerPrefs.GetInt(carName + "_jump_", 0);
        set => KeepGreater(carName + "_jump_", value);
    }

    public int MaxSpeedCount
    {
        get => PlayerPrefs.GetInt(carName + "_maxSpeed_", 0);
        set => KeepGreater(carName + "_maxSpeed_", value);
    }

    private static void KeepGreater(string key, int value)
    {
        if (value > PlayerPrefs.GetInt(key, 0)) PlayerPrefs.SetInt(key, value);
    }

    public float getSuspensionBalance
        => PlayerPrefs.GetFloat(carName + "suspensionBalance", getCarSettingsSliderValue(Enums.Sliders.SuspensionBalance));

    public float getSuspension
        => PlayerPrefs.GetFloat(carName + "suspension", getCarSettingsSliderValue(Enums.Sliders.Suspension))
           * (suspensionMinMax[1] - suspensionMinMax[0]);

    public float getEngineBalance => PlayerPrefs.GetFloat(carName + "enginebalance", engineBalance);

    public float getBrakeBalance
        => PlayerPrefs.GetFloat(carName + "brakebalance", getCarSettingsSliderValue(Enums.Sliders.BrakeBalance));

    public float getEnginePower => PlayerPrefs.GetFloat(carName + "engine_power", getCarSettingsSliderValue(Enums.Sliders.EnginePower));

    public float getBrakesPower => PlayerPrefs.GetFloat(carName + "brakes_power", getCarSettingsSliderValue(Enums.Sliders.Brakes));

    public float getTransmissionPower
        => PlayerPrefs.GetFloat(carName + "transmission_power", getCarSettingsSliderValue(Enums.Sliders.Transmission));

    /// <summary>Turbo strength mapped onto 0.3..0.9.</summary>
    public float getTurboPower
        => PlayerPrefs.GetFloat(carName + "turbo_power", getCarSettingsSliderValue(Enums.Sliders.Turbo)) * (0.9f - 0.3f) + 0.3f;

    /// <summary>Drift grip: the range's maximum at 0, its minimum at 1.</summary>
    public float getDriftValue
    {
        get
        {
            float v = PlayerPrefs.GetFloat(carName + "drift_value", getCarSettingsSliderValue(Enums.Sliders.Turbo));
            return driftMinMax[0] + (1f - v) * (driftMinMax[1] - driftMinMax[0]);
        }
    }
}
