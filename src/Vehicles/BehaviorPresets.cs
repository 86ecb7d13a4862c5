namespace Avtopark.Vehicles;

/// <summary>The handling presets a game can switch between (the presets data file).</summary>
public sealed class BehaviorPresets
{
    /// <summary>The racing preset.</summary>
    public BehaviorPreset racing = new();
    /// <summary>The drift preset.</summary>
    public BehaviorPreset drift = new();

    /// <summary>The preset of <paramref name="type"/>; the neutral preset changes nothing.</summary>
    public BehaviorPreset Of(BehaviorType type) => type switch
    {
        BehaviorType.Racing => racing,
        BehaviorType.Drift => drift,
        _ => Neutral,
    };

    private static readonly BehaviorPreset Neutral = new();
}
