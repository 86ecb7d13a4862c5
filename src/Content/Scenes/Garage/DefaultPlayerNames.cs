using System.Text.Json;

namespace Avtopark.Content.Scenes.Garage;

/// <summary>
/// The names offered to a new player in the character selection, read from the designers' data file
/// "Data/DefaultPlayerNames.json" ({ "names": [ ... ] }) and checked before anyone sees them.
/// </summary>
public static class DefaultPlayerNames
{
    /// <summary>Longest name the name entry accepts.</summary>
    public const int MaxLength = 16;

    public const string ResourceName = "Data/DefaultPlayerNames.json";

    private sealed class Cache
    {
        public IReadOnlyList<string>? names;
    }

    /// <summary>The names of the shipped data file, read once per running game.</summary>
    public static IReadOnlyList<string> Load()
    {
        var cache = ContextLocal<Cache>.Get(() => new Cache());
        if (cache.names is not null) return cache.names;
        using var stream = typeof(DefaultPlayerNames).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"{ResourceName} is missing from the game's content");
        using var reader = new StreamReader(stream);
        return cache.names = Parse(reader.ReadToEnd(), ResourceName);
    }

    /// <summary>Reads and checks a names file; every fault names the file and the entry.</summary>
    public static IReadOnlyList<string> Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{source}: expected an object with a \"names\" list");
            foreach (var property in root.EnumerateObject())
                if (property.Name != "names") throw new InvalidDataException($"{source}: unknown field \"{property.Name}\"");
            if (!root.TryGetProperty("names", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{source}: \"names\" must be a list of names");

            var names = new List<string>();
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{source}: names[{i}] is not a text");
                string name = item.GetString()!;
                if (name.Trim().Length == 0) throw new InvalidDataException($"{source}: names[{i}] is blank");
                if (name != name.Trim()) throw new InvalidDataException($"{source}: names[{i}] \"{name}\" has spaces at its ends");
                if (TypedText.Length(name) > MaxLength) throw new InvalidDataException($"{source}: names[{i}] \"{name}\" is longer than {MaxLength} letters");
                // The profile treats this text as "no name chosen yet".
                if (name == "unnamed") throw new InvalidDataException($"{source}: names[{i}] may not be \"unnamed\"");
                if (!seen.Add(name)) throw new InvalidDataException($"{source}: names[{i}] \"{name}\" appears twice");
                names.Add(name);
                i++;
            }
            if (names.Count == 0) throw new InvalidDataException($"{source}: \"names\" is empty; a new player needs at least one name");
            return names;
        }
    }
}
