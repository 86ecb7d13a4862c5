using Avtopark.Vehicles;

namespace Avtopark.Game.Garage;

/// <summary>
/// One car model as the designers give it in the cars data file: the garage record's fixed figures and how
/// the car drives. The garage's <see cref="CarDataHolder"/> is built from it. Ranges are [min, max]; a range
/// left out keeps the value every record starts with.
/// </summary>
public sealed class CarSpec
{
    /// <summary>The model's name: its template path, its icon path and the prefix of its stored keys.</summary>
    [DataName] public string carName = "";

    /// <summary>Purchase price in money.</summary>
    [DataRange(0, 100_000_000)] public int price;

    /// <summary>Marked as owned at the start in the table (ownership itself is the stored key).</summary>
    public bool isBought;

    /// <summary>Descriptive figures of the garage card.</summary>
    [DataRange(0, 10_000)] public float speed, handling, offroad, damage, health;

    /// <summary>Incoming damage in a networked game is lowered by this many percent.</summary>
    [DataRange(0, 100)] public float defence;

    /// <summary>Default drive type of the tuning slider: 0 rear, 1 all, 2 front wheels.</summary>
    [DataRange(0, 2)] public float engineBalance;

    /// <summary>Numbers of the stock disk and tyre templates ("Wheels/Prefabs/Disk_48").</summary>
    [DataRange(0, 999)] public int defaultDiskIndex, defaultTyreIndex;

    /// <summary>Per tyre number: wheel collider radius at the largest wheel size, in metres.</summary>
    [DataLength(1), DataRange(0.05, 2)] public float[] wheelColliderSize = [];

    /// <summary>Per tyre number: scale of the wheel parent, in percent.</summary>
    [DataLength(1), DataRange(1, 400)] public float[] wheelSizeInPercents = [];

    /// <summary>Range of the wheel root scale of the wheel size slider.</summary>
    [DataLength(2, 2), DataRange(0.1, 10)] public float[] wheelSizeMinMax = [];

    /// <summary>Ranges of the power upgrades.</summary>
    [DataLength(2, 2), DataRange(0, 1000)] public float[] enginePowerMinMax = [], brakesPowerMinMax = [], transmissionPowerMinMax = [];

    /// <summary>Ranges every record starts with; give one only to change it for this car.</summary>
    [DataOptional, DataLength(2, 2), DataRange(0, 1)] public float[]? antiRollMinMax, tcDefaultMinMax, brakeAssistMinMax, steeringAssistMinMax, turboPowerMinMax;

    /// <summary>Range of the front and rear suspension distance.</summary>
    [DataOptional, DataLength(2, 2), DataRange(-5, 5)] public float[]? bodyHeightMinMax;

    /// <summary>Range of the camber angle, in whole degrees.</summary>
    [DataOptional, DataLength(2, 2), DataRange(-45, 45)] public int[]? camberMinMaxValues;

    /// <summary>Range of the suspension value and of the drift value.</summary>
    [DataOptional, DataLength(2, 2), DataRange(0, 1_000_000)] public float[]? suspensionMinMax, driftMinMax;

    /// <summary>Stock colours as 8-bit channels [r, g, b, a].</summary>
    [DataLength(4, 4), DataRange(0, 255)] public int[] bodyColor = [], glassColor = [], diskColor = [], caliperColor = [];

    /// <summary>Where the colour picker's pointer and hue slider start for each part.</summary>
    public Vector2 bodyColorPointerPosition, glassColorPointerPosition, diskColorPointerPosition, caliperColorPointerPosition;

    /// <summary>Where the colour picker's hue slider starts for each part (0..1).</summary>
    [DataRange(0, 1)] public float bodyColorSliderPosition, glassColorSliderPosition, diskColorSliderPosition, caliperColorSliderPosition;

    /// <summary>How the car drives.</summary>
    public CarPhysics physics = new();
}
