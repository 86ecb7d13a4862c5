using System.Globalization;

// Usage:
//   PrefsProbe <folder> <profile> set <int|float|string> <key> <value> [--hold]
//   PrefsProbe <folder> <profile> get <int|float|string> <key>
// "set" prints "written" once the write call has returned; with --hold it then waits for stdin to close,
// so the caller can kill it while the profile is still open. "get" prints the value, or "missing".
if (args.Length < 5)
{
    Console.Error.WriteLine("usage: PrefsProbe <folder> <profile> set|get <int|float|string> <key> [value] [--hold]");
    return 2;
}

string folder = args[0], profile = args[1], verb = args[2], type = args[3], key = args[4];
using var store = SqlitePrefsStore.OpenProfile(profile, folder);

switch (verb)
{
    case "set" when args.Length >= 6:
        var value = args[5];
        switch (type)
        {
            case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
            case "string": store.SetString(key, value); break;
            default: Console.Error.WriteLine($"unknown type {type}"); return 2;
        }
        Console.WriteLine("written");
        Console.Out.Flush();
        if (args.Length >= 7 && args[6] == "--hold") Console.In.ReadToEnd();
        return 0;

    case "get":
        string? read = type switch
        {
            "int" => store.TryGetInt(key, out var i) ? i.ToString(CultureInfo.InvariantCulture) : null,
            "float" => store.TryGetFloat(key, out var f) ? f.ToString("R", CultureInfo.InvariantCulture) : null,
            "string" => store.TryGetString(key, out var s) ? s : null,
            _ => null,
        };
        Console.WriteLine(read ?? "missing");
        return 0;

    default:
        Console.Error.WriteLine($"unknown command {verb}");
        return 2;
}
