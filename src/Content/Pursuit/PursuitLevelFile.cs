/*
 * Turns the embedded pursuit JSON into a PursuitLevelData, or stops at the first problem with an
 * InvalidDataException that says where it lies. Load fetches the text and passes it to Parse
 * together with the garage's car names and the game's maps. Parse checks the top level, then sends
 * the map list through Scenes and each level entry through Entry, both of which build plain
 * objects. Field and OnlyFields hold the shared checks, and the location text handed down from
 * call to call grows more exact on the way.
 */
using System.Text.Json;
using Avtopark.Content.Maps;
using Avtopark.Game.Garage;
using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// Reads the designers' pursuit data "Data/PursuitLevelData.json": the pursuit map of each difficulty and a
/// level table for every car of the garage. A file the game could not play through is refused when it is
/// read, with a message naming the car and the field at fault, so no pursuit ever fails half-way.
/// </summary>
public static class PursuitLevelFile
{
    public const string ResourceName = "Data/PursuitLevelData.json";

    /// <summary>One map per pursuit difficulty (easy, normal, hard).</summary>
    public const int SceneCount = 3;

    /// <summary>The shipped data, checked against the garage's cars and the game's maps.</summary>
    public static PursuitLevelData Load()
    {
        // The lookup gives null rather than throwing when no resource has exactly this name, so
        // the null is turned into a readable message here.
        using var stream = typeof(PursuitLevelFile).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"{ResourceName} is missing from the game's content");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), ResourceName, CarDataHolder.CreateCarTable().Keys, MapNames.All);
    }

    /// <summary>Reads and checks a pursuit data file for the given cars and maps.</summary>
    /// <exception cref="InvalidDataException">The file is not one the game can play; the message says where.</exception>
    public static PursuitLevelData Parse(string json, string source, IEnumerable<string> cars, IReadOnlyCollection<string> maps)
    {
        // Only the parsing sits inside the try. Its JsonException becomes an InvalidDataException,
        // so callers have one exception type to handle for bad data.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})");
        }
        // The elements are views into the document's memory, so whatever is returned must be
        // copied out as strings and numbers before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind has to be checked first, because looking up a property on anything but an
            // object throws an InvalidOperationException without a location.
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: expected an object with \"scenes\" and \"levels\"");
            OnlyFields(root, source, "scenes", "levels");
            var data = new PursuitLevelData
            {
                scenes = Scenes(Field(root, "scenes", JsonValueKind.Array, source), source, maps),
            };
            int i = 0;
            foreach (var entry in Field(root, "levels", JsonValueKind.Array, source).EnumerateArray())
            {
                data.levels.Add(Entry(entry, $"{source}: levels[{i}]"));
                i++;
            }
            // This has to wait until the whole list is read, since the entries may come in any
            // order.
            foreach (var car in cars)
                if (data[car] is null) throw new InvalidDataException($"{source}: the car \"{car}\" has no level entry; every garage car needs one");
            return data;
        }
    }

    /// <summary>
    /// Keeps the file's order, because the position in the array is the difficulty. The length is
    /// checked first, so filling the fixed array cannot run past its end. One map may serve several
    /// difficulties.
    /// </summary>
    private static string[] Scenes(JsonElement scenes, string source, IReadOnlyCollection<string> maps)
    {
        if (scenes.GetArrayLength() != SceneCount)
            throw new InvalidDataException($"{source}: \"scenes\" needs {SceneCount} maps (easy, normal, hard), found {scenes.GetArrayLength()}");
        var names = new string[SceneCount];
        int i = 0;
        foreach (var e in scenes.EnumerateArray())
        {
            var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new InvalidDataException($"{source}: scenes[{i}] is not a text");
            if (!maps.Contains(name)) throw new InvalidDataException($"{source}: scenes[{i}] \"{name}\" is not a map of the game");
            names[i++] = name;
        }
        return names;
    }

    private static CarPursuitLevel Entry(JsonElement entry, string where)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
        OnlyFields(entry, where, "carName", "level");
        var nameField = Field(entry, "carName", JsonValueKind.String, where);
        var car = nameField.GetString()!;
        // Trim serves the test alone; the name is stored as written.
        if (car.Trim().Length == 0) throw new InvalidDataException($"{where}: \"carName\" is empty");
        where = $"{where} (\"{car}\")";
        // From here on messages carry the car's name as well as its index, which is why the name
        // is read before the tables.
        var level = Field(entry, "level", JsonValueKind.Object, where);
        OnlyFields(level, where + ".level", "levelTimes", "moneyBonuses");
        int max = PursuitLevelData.MaxLevel;

        var times = Field(level, "levelTimes", JsonValueKind.Array, where + ".level");
        // There is one timer more than there are bonuses: a MaxLevel of 5 would need 6 timers and
        // 5 bonuses. Longer lists pass and are kept whole.
        if (times.GetArrayLength() < max + 1)
            throw new InvalidDataException($"{where}: \"levelTimes\" needs {max + 1} timers (levels 0 to {max}), found {times.GetArrayLength()}");
        var bonuses = Field(level, "moneyBonuses", JsonValueKind.Array, where + ".level");
        if (bonuses.GetArrayLength() < max)
            throw new InvalidDataException($"{where}: \"moneyBonuses\" needs {max} bonuses (levels 0 to {max - 1}), found {bonuses.GetArrayLength()}");

        var result = new CarPursuitLevel { carName = car };
        // The kind test comes first because TryGetSingle throws on a non-number. A huge value such
        // as 1e50 can come back as infinity, which IsFinite refuses. ToArray runs the checks at
        // once, while the document is still open.
        result.level.levelTimes = times.EnumerateArray().Select((e, k) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var s) && s > 0f && float.IsFinite(s)
                ? s
                : throw new InvalidDataException($"{where}: levelTimes[{k}] must be a number of seconds above 0")).ToArray();
        // TryGetInt32 fails on fractions such as 12.5 and on values beyond the int range such as
        // 3000000000, so both end in this message; 0 is allowed.
        result.level.moneyBonuses = bonuses.EnumerateArray().Select((e, k) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var m) && m >= 0
                ? m
                : throw new InvalidDataException($"{where}: moneyBonuses[{k}] must be a whole amount of money, 0 or more")).ToArray();
        return result;
    }

    /// <summary>
    /// Expects an object that the caller has already checked. An explicit null in the file counts
    /// as the wrong kind, not as missing. Kinds other than array and object are described as "a
    /// text", so asking for a new kind needs a new word here.
    /// </summary>
    private static JsonElement Field(JsonElement obj, string name, JsonValueKind kind, string where)
    {
        if (!obj.TryGetProperty(name, out var value)) throw new InvalidDataException($"{where}: \"{name}\" is missing");
        if (value.ValueKind != kind) throw new InvalidDataException($"{where}: \"{name}\" must be {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Object ? "an object" : "a text")}");
        return value;
    }

    /// <summary>
    /// Called before the fields are read, so a misspelt "levelTime" is reported under its own name
    /// instead of as a missing "levelTimes". The comparison is case-sensitive.
    /// </summary>
    private static void OnlyFields(JsonElement obj, string where, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name)) throw new InvalidDataException($"{where}: unknown field \"{p.Name}\"");
    }
}
