namespace Avtopark.Vehicles.Tests;

/// <summary>The handling presets of the game's presets data file.</summary>
internal static class ShippedPresets
{
    public static BehaviorPresets Read()
    {
        using var stream = typeof(ShippedPresets).Assembly.GetManifestResourceStream("presets.json")!;
        using var reader = new StreamReader(stream);
        return DataReader.Read<BehaviorPresets>(reader.ReadToEnd(), "presets.json");
    }
}
