namespace Avtopark.Vehicles;

/// <summary>
/// The handling preset every car follows (racing, drift or neutral) and the on-screen driving controls'
/// settings. One set per running game.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>The settings of the current game.</summary>
    public static VehicleSettings Instance => ContextLocal<VehicleSettings>.Get(() => new VehicleSettings());

    private BehaviorType behavior = BehaviorType.Neutral;

    /// <summary>Raised after the preset changed, so cars re-apply it.</summary>
    public event Action<BehaviorType>? BehaviorChanged;

    public BehaviorType behaviorType
    {
        get => behavior;
        set
        {
            if (behavior == value) return;
            behavior = value;
            BehaviorChanged?.Invoke(value);
        }
    }

    /// <summary>What the racing and drift presets do to the cars (the content loads them from its data).</summary>
    public BehaviorPresets presets = DefaultPresets;

    /// <summary>The presets every new game starts with until its content hands over its own.</summary>
    public static BehaviorPresets DefaultPresets { get; set; } = new();

    /// <summary>On-screen steering: 0 touch buttons, 1 device tilt, 2 on-screen steering wheel.</summary>
    public int mobileController;

    /// <summary>While set, the on-screen pedals and steering do nothing (count-downs, menus).</summary>
    public bool lockMobileControls;

    /// <summary>Sets the preset (the same as assigning <see cref="behaviorType"/>).</summary>
    public static void SetBehavior(BehaviorType type) => Instance.behaviorType = type;

    public static BehaviorType CurrentBehavior => Instance.behaviorType;
}
