using System.Text.Json;

namespace Avtopark.Content.Maps;

/// <summary>
/// The pursuit maps by difficulty (easy, normal, hard), read from the designers' data file
/// "Data/PursuitMaps.json" ({ "scenes": [ ... ] }) and checked against the maps the game has.
/// </summary>
public static class PursuitMaps
{
    public const string ResourceName = "Data/PursuitMaps.json";

    /// <summary>One map per pursuit difficulty.</summary>
    public const int Count = 3;

    /// <summary>The scene names of the shipped data file.</summary>
    public static string[] Load()
    {
        using var stream = typeof(PursuitMaps).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"{ResourceName} is missing from the game's content");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), ResourceName);
    }

    /// <summary>Reads and checks a pursuit maps file; every fault names the file and the entry.</summary>
    public static string[] Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{source}: expected an object with a \"scenes\" list");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name != "scenes") throw new InvalidDataException($"{source}: unknown field \"{p.Name}\"");
            if (scenes.GetArrayLength() != Count)
                throw new InvalidDataException($"{source}: \"scenes\" needs {Count} maps (easy, normal, hard), found {scenes.GetArrayLength()}");
            var names = new string[Count];
            int i = 0;
            foreach (var e in scenes.EnumerateArray())
            {
                var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new InvalidDataException($"{source}: scenes[{i}] is not a text");
                if (!MapNames.All.Contains(name)) throw new InvalidDataException($"{source}: scenes[{i}] \"{name}\" is not a map of the game");
                names[i++] = name;
            }
            return names;
        }
    }
}
