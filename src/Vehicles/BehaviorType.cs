namespace Avtopark.Vehicles;

/// <summary>The global handling presets every car follows.</summary>
public enum BehaviorType
{
    /// <summary>Each car's own settings, untouched.</summary>
    Neutral,
    /// <summary>Grippy and helped: assists on, stiff tyres.</summary>
    Racing,
    /// <summary>Loose rear, counter-steering help, the car slides through corners.</summary>
    Drift,
}
