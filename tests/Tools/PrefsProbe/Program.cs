using System.Globalization;

// Usage:
//   PrefsProbe <folder> <profile> set <int|float|string> <key> <value> [--hold]
//   PrefsProbe <folder> <profile> get <int|float|string> <key>
//   PrefsProbe <folder> <profile> fill <count> [--hold]
// "set" prints "written" once the write call has returned; with --hold it then waits for stdin to close,
// so the caller can kill it while the profile is still open. "get" prints the value, or "missing".
// "fill" writes the ints key0..key{count-1} = 0..count-1 and prints "written" after the last.
// A profile that another process holds prints "in use" and exits with 4.
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: PrefsProbe <folder> <profile> set|get <int|float|string> <key> [value] [--hold]");
    return 2;
}

string folder = args[0], profile = args[1], verb = args[2], type = args[3], key = args.Length > 4 ? args[4] : "";
SqlitePrefsStore store;
try
{
    store = SqlitePrefsStore.OpenProfile(profile, folder);
}
catch (ProfileInUseException)
{
    Console.WriteLine("in use");
    return 4;
}
using var _ = store;

if (verb == "fill")
{
    int count = int.Parse(type, CultureInfo.InvariantCulture);
    for (int i = 0; i < count; i++) store.SetInt("key" + i, i);
    Console.WriteLine("written");
    Console.Out.Flush();
    if (args.Length >= 5 && args[4] == "--hold") Console.In.ReadToEnd();
    return 0;
}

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
