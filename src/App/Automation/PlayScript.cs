using System.Globalization;

namespace Avtopark.App.Automation;

/// <summary>
/// A play script: one step per line, blank lines and <c>#</c> comments ignored. Steps:
/// <c>wait SECONDS</c> (game time), <c>wait-real SECONDS</c>, <c>wait-scene NAME [TIMEOUT]</c>,
/// <c>wait-object NAME [TIMEOUT]</c>, <c>tap NAME</c>, <c>hold NAME SECONDS</c>,
/// <c>drag NAME DX DY [SECONDS]</c>, <c>key KEY SECONDS</c>, <c>type TEXT</c>, <c>screenshot PATH</c>,
/// <c>quit</c>. Names may contain spaces ("Russian city"); a trailing number is the timeout or duration.
/// A drag presses at the object's centre, moves the pointer by DX, DY screen pixels (Y up) over the
/// seconds given (<see cref="DefaultDragSeconds"/> without) and lets go there.
/// </summary>
public sealed class PlayScript
{
    /// <summary>How long wait-scene and wait-object wait when the line gives no timeout.</summary>
    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>How long a drag takes when the line gives no duration: long enough for several drag events.</summary>
    public const float DefaultDragSeconds = 0.3f;

    private PlayScript(string name, IReadOnlyList<ScriptStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    public string Name { get; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Reads a script file.</summary>
    /// <exception cref="FormatException">A line isn't a step, with the file and line number in the message.</exception>
    /// <exception cref="IOException">The file can't be read.</exception>
    public static PlayScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <exception cref="FormatException">A line isn't a step, with the name and line number in the message.</exception>
    public static PlayScript Parse(string text, string name = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                steps.Add(ParseLine(i + 1, line));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{name}:{i + 1}: {e.Message}", e);
            }
        }
        return new PlayScript(name, steps);
    }

    private static ScriptStep ParseLine(int number, string line)
    {
        int space = line.IndexOf(' ');
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();

        switch (verb)
        {
            case "wait":
                return new ScriptStep(number, line, ScriptStepKind.Wait, Seconds: Seconds(rest, "wait SECONDS"));
            case "wait-real":
                return new ScriptStep(number, line, ScriptStepKind.WaitReal, Seconds: Seconds(rest, "wait-real SECONDS"));
            case "wait-scene":
            case "wait-object":
            {
                var kind = verb == "wait-scene" ? ScriptStepKind.WaitScene : ScriptStepKind.WaitObject;
                var (target, timeout) = NameAndOptionalNumber(rest, $"{verb} NAME [TIMEOUT]");
                return new ScriptStep(number, line, kind, target, timeout ?? DefaultTimeoutSeconds);
            }
            case "tap":
                return new ScriptStep(number, line, ScriptStepKind.Tap, Required(rest, "tap NAME"));
            case "drive-to":
            {
                var (target, timeout) = NameAndOptionalNumber(rest, "drive-to NAME [TIMEOUT]");
                return new ScriptStep(number, line, ScriptStepKind.DriveTo, target, timeout ?? DefaultTimeoutSeconds);
            }
            case "hold":
            {
                var (target, seconds) = NameAndOptionalNumber(rest, "hold NAME SECONDS");
                if (seconds is null) throw new FormatException("expected \"hold NAME SECONDS\"");
                return new ScriptStep(number, line, ScriptStepKind.Hold, target, seconds.Value);
            }
            case "drag":
            {
                var (target, offset, seconds) = Drag(rest);
                return new ScriptStep(number, line, ScriptStepKind.Drag, target, seconds, Offset: offset);
            }
            case "key":
            {
                var (keyName, seconds) = NameAndOptionalNumber(rest, "key KEY SECONDS");
                if (seconds is null) throw new FormatException("expected \"key KEY SECONDS\"");
                // "W+D" holds both keys together (throttle while steering).
                var keys = keyName.Length > 1 ? keyName.Split('+', StringSplitOptions.TrimEntries) : [keyName];
                if (keys.Any(k => k.Length == 0)) throw new FormatException($"unknown key \"{keyName}\"");
                return new ScriptStep(number, line, ScriptStepKind.Key, keyName, seconds.Value, ParseKey(keys[0])) { AlsoKeys = keys.Skip(1).Select(ParseKey).ToArray() };
            }
            case "type":
                if (rest.Length == 0) throw new FormatException("expected \"type TEXT\"");
                return new ScriptStep(number, line, ScriptStepKind.Type, Unquote(rest));
            case "screenshot":
                return new ScriptStep(number, line, ScriptStepKind.Screenshot, Required(rest, "screenshot PATH"));
            case "quit":
                if (rest.Length > 0) throw new FormatException("\"quit\" takes nothing after it");
                return new ScriptStep(number, line, ScriptStepKind.Quit);
            default:
                throw new FormatException($"unknown step \"{verb}\" (steps: wait, wait-real, wait-scene, wait-object, tap, hold, drag, key, drive-to, type, screenshot, quit)");
        }
    }

    /// <summary>Letters and digits as typed ("W", "7"), or any key name ("Space", "Escape", "LeftArrow").</summary>
    private static KeyCode ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        if (Enum.TryParse<KeyCode>(name, true, out var key) && key != KeyCode.None && !int.TryParse(name, out _)) return key;
        throw new FormatException($"unknown key \"{name}\"");
    }

    private static float Seconds(string text, string usage)
    {
        if (!TryNumber(text, out var value)) throw new FormatException($"expected \"{usage}\" with a number of seconds of 0 or more");
        return value;
    }

    private static string Required(string text, string usage)
    {
        var name = Unquote(text);
        if (name.Length == 0) throw new FormatException($"expected \"{usage}\"");
        return name;
    }

    private static (string Name, float? Number) NameAndOptionalNumber(string text, string usage)
    {
        int space = text.LastIndexOf(' ');
        if (space > 0 && TryNumber(text[(space + 1)..], out var number))
            return (Required(text[..space].Trim(), usage), number);
        return (Required(text, usage), null);
    }

    /// <summary>"NAME DX DY [SECONDS]": the offsets may be negative; three trailing numbers end in the duration.</summary>
    private static (string Name, Vector2 Offset, float Seconds) Drag(string text)
    {
        const string usage = "drag NAME DX DY [SECONDS]";
        var numbers = new List<float>();
        var name = text;
        while (numbers.Count < 3)
        {
            int space = name.LastIndexOf(' ');
            if (space <= 0 || !TrySigned(name[(space + 1)..], out var number)) break;
            numbers.Insert(0, number);
            name = name[..space].TrimEnd();
        }
        if (numbers.Count < 2) throw new FormatException($"expected \"{usage}\" with two pixel offsets");
        float seconds = DefaultDragSeconds;
        if (numbers.Count == 3)
        {
            seconds = numbers[2];
            if (seconds < 0f) throw new FormatException($"expected \"{usage}\" with a number of seconds of 0 or more");
        }
        return (Required(name, usage), new Vector2(numbers[0], numbers[1]), seconds);
    }

    private static bool TrySigned(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryNumber(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && float.IsFinite(value);

    private static string Unquote(string text)
        => text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
}
