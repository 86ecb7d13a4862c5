/*
 * Walks the parsed JSON and the settings objects side by side, using reflection to match member
 * names to properties. Bind first scans the raw text for the position of each value, because
 * JsonElement carries none, then BindObject recurses through the sections and changes the target
 * in place. The same position table serves the error messages here and, through the returned Where
 * delegate, the range checks that SettingsValidator runs afterwards. Malformed JSON must be ruled
 * out before Bind is called, since the scan does not catch parse errors.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Avtopark.Game.Services;

/// <summary>
/// Fills the settings from the file field by field, so one value of the wrong type (text where a
/// number belongs) costs only that field: it is reported with its line and keeps its default, while
/// every other field of the file applies. Unknown fields are named with the ones known at their level.
/// </summary>
internal sealed class SettingsBinder
{
    private readonly string source;
    /// <summary>
    /// Keyed by dotted path, such as "ads.kesta.fillRate"; when a field is repeated, the last
    /// occurrence wins, as it does for valid values in BindObject.
    /// </summary>
    private readonly Dictionary<string, (int Line, int Column)> places;

    private SettingsBinder(string source, Dictionary<string, (int, int)> places)
    {
        this.source = source;
        this.places = places;
    }

    /// <summary>Binds the root object of <paramref name="text"/> (already known to be valid JSON) onto <paramref name="target"/>.</summary>
    public static Func<string, string> Bind(string text, JsonElement root, AppSettings target, string source)
    {
        var binder = new SettingsBinder(source, FindPlaces(text));
        binder.BindObject(root, target, "");
        return binder.Where;
    }

    /// <summary>" line L, position P" of a field's value (both counted from 1), or "" when unknown.</summary>
    public string Where(string path) => places.TryGetValue(path, out var p) ? $" line {p.Line}, position {p.Column}" : "";

    private string Prefix(string path) => Where(path) is { Length: > 0 } at ? $"{source}:{at}:" : source + ":";

    private void BindObject(JsonElement element, object target, string path)
    {
        // Names match case-sensitively, so "Server" is reported as unknown while "server" binds.
        var properties = target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite).ToDictionary(p => p.Name, StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            var memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            if (!properties.TryGetValue(member.Name, out var property))
            {
                Debug.LogWarning($"{source}: unknown field \"{memberPath}\" is ignored (known here: {string.Join(", ", properties.Keys)})");
                continue;
            }
            var value = member.Value;
            if (IsSection(property.PropertyType))
            {
                if (value.ValueKind == JsonValueKind.Object)
                {
                    // Filling the existing section keeps its own defaults for fields the file
                    // omits: kesta without fillRate stays at 0.8, where a fresh AdProviderSettings
                    // would give 0.9.
                    var section = property.GetValue(target) ?? Activator.CreateInstance(property.PropertyType)!;
                    BindObject(value, section, memberPath);
                    property.SetValue(target, section);
                }
                else if (value.ValueKind == JsonValueKind.Null)
                {
                    Debug.LogError($"{Prefix(memberPath)} \"{memberPath}\" is null; using its defaults");
                }
                else
                {
                    Debug.LogError($"{Prefix(memberPath)} \"{memberPath}\" is {Show(value)}, expected an object of fields; using its defaults");
                }
                continue;
            }
            try
            {
                // Conversion finishes before the setter runs, so a JsonException leaves the
                // property as it was. A null for a string field converts without error and is left
                // to the validator.
                property.SetValue(target, value.Deserialize(property.PropertyType, SettingsFile.JsonOptions));
            }
            catch (JsonException)
            {
                Debug.LogError($"{Prefix(memberPath)} \"{memberPath}\" is {Show(value)}, expected {Expected(property.PropertyType)}; using {ShowDefault(property.GetValue(target))}");
            }
        }
    }

    /// <summary>
    /// Recursion depends on the namespace: a settings class declared elsewhere would be
    /// deserialized whole, losing the per-field handling.
    /// </summary>
    private static bool IsSection(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(AppSettings).Namespace;

    /// <summary>
    /// Nullable types are unwrapped first, so int? reads "a whole number or null".
    /// </summary>
    private static string Expected(Type t)
    {
        var inner = Nullable.GetUnderlyingType(t);
        var core = inner ?? t;
        string what = core == typeof(int) ? "a whole number"
            : core == typeof(float) || core == typeof(double) ? "a number"
            : core == typeof(bool) ? "true or false"
            : core == typeof(string) ? "a text in quotes"
            : core.Name;
        return inner is null ? what : what + " or null";
    }

    /// <summary>
    /// Uses the raw JSON, quotes included, cut to 40 characters because the wrong value may be a
    /// whole object or array.
    /// </summary>
    private static string Show(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    /// <summary>
    /// Invariant formatting keeps 0.8 written with a point in every locale, as JSON requires.
    /// </summary>
    private static string ShowDefault(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Where each field's value starts in the text, by its dotted path.</summary>
    private static Dictionary<string, (int, int)> FindPlaces(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var places = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        // These options must accept all that the document parser accepted; otherwise a comment or
        // trailing comma would make this second pass throw.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One entry per open container: "" for the root, the field name for an object, null for an
        // array or an object inside one. A null entry keeps everything beneath it out of the
        // table.
        var path = new List<string?>();
        string? pending = null;
        int lineStart = 0, line = 1, scanned = 0;
        while (reader.Read())
        {
            int at = (int)reader.TokenStartIndex;
            // Counts newlines up to the token; scanned never moves back, so each byte is examined
            // at most once.
            for (; scanned < at; scanned++)
                if (bytes[scanned] == (byte)'\n') { line++; lineStart = scanned + 1; }
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pending = reader.GetString();
                    continue;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    if (path.Count > 0) path.RemoveAt(path.Count - 1);
                    continue;
            }
            if (pending is not null && path.All(p => p is not null))
            {
                var key = string.Join('.', path.Where(p => p!.Length > 0).Append(pending));
                // Reader offsets are bytes, so they are converted to characters for the column. In
                // a line starting with two spaces and "server": 5, the value has 12 characters
                // before it and gets position 13.
                places[key] = (line, Encoding.UTF8.GetCharCount(bytes, lineStart, at - lineStart) + 1);
            }
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                path.Add(path.Count == 0 ? "" : reader.TokenType == JsonTokenType.StartObject ? pending : null);
            // Cleared after each value, so array elements are not recorded under the name of their
            // array.
            pending = null;
        }
        return places;
    }
}
