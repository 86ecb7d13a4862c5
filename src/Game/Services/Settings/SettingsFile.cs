using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Avtopark.Game.Services;

/// <summary>
/// Loads the game's settings file once per running game and hands out the result. A missing file is
/// written with the defaults; a malformed one is reported with its line and left alone while the game
/// runs on defaults; unknown fields and out-of-range values are reported and the defaults used for them.
/// </summary>
public static class SettingsFile
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    private sealed class Holder
    {
        public AppSettings? Settings;
    }

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Where the file lives: the data folder's settings.json.</summary>
    public static string DefaultPath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>
    /// This game's settings: those of <see cref="LoadFrom"/> or <see cref="Use"/>, else the defaults, so a
    /// game that never loaded the file (a test) never touches the disk.
    /// </summary>
    public static AppSettings Current
    {
        get
        {
            var holder = ContextLocal<Holder>.Get(() => new Holder());
            return holder.Settings ??= new AppSettings();
        }
    }

    /// <summary>Loads the settings of a data folder (the player's by default) at start and makes them <see cref="Current"/>.</summary>
    public static AppSettings LoadFrom(string? folder = null)
    {
        var settings = Load(Path.Combine(folder ?? DataFolder.Path, FileName));
        Use(settings);
        return settings;
    }

    /// <summary>Replaces this game's settings without touching any file (tests, command-line overrides).</summary>
    public static void Use(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ContextLocal<Holder>.Get(() => new Holder()).Settings = settings;
    }

    /// <summary>Reads the settings at <paramref name="path"/>, creating the file with defaults when it does not exist.</summary>
    public static AppSettings Load(string path)
    {
        if (Directory.Exists(path))
        {
            Debug.LogError($"{path} is a folder, not a settings file; using the default settings (move the folder away and a settings file is written at the next start)");
            return new AppSettings();
        }
        if (!File.Exists(path))
        {
            var defaults = new AppSettings();
            TryWrite(path, defaults);
            return defaults;
        }
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{path}: cannot be read ({e.Message}); using the default settings");
            return new AppSettings();
        }
        return Parse(text, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in the messages.</summary>
    public static AppSettings Parse(string text, string source = FileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            ReportMalformed(source, e);
            return new AppSettings();
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"{source}: the settings must be one JSON object, not {document.RootElement.ValueKind}; using the default settings (the file is left as it is)");
                return new AppSettings();
            }
            var settings = new AppSettings();
            var where = SettingsBinder.Bind(text, document.RootElement, settings, source);
            SettingsValidator.Validate(settings, source, where);
            return settings;
        }
    }

    /// <summary>Writes <paramref name="settings"/> as indented JSON.</summary>
    public static void Save(AppSettings settings, string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside and moved into place, so games starting together on a fresh folder never read half a file.
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(settings, JsonOptions) + "\n", new UTF8Encoding(false));
        File.Move(temporary, path, overwrite: true);
    }

    private static void TryWrite(string path, AppSettings settings)
    {
        try
        {
            Save(settings, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{path}: the default settings could not be written ({e.Message}); running on defaults");
        }
    }

    private static void ReportMalformed(string source, JsonException e)
    {
        // Line and position are zero-based in the exception; editors count from one.
        var where = e.LineNumber is { } line ? $" line {line + 1}" + (e.BytePositionInLine is { } col ? $", position {col + 1}" : "") : "";
        Debug.LogError($"{source}:{where}: {Reason(e.Message)}; using the default settings (the file is left as it is)");
    }

    /// <summary>The parser's reason without its own (zero-based) line and position, so the line says one place only.</summary>
    private static string Reason(string message)
    {
        foreach (var tail in new[] { " Path:", " LineNumber:" })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message.Trim().TrimEnd('.', ' ', '|');
    }
}
