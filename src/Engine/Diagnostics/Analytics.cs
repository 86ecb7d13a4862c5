namespace Avtopark.Engine;

/// <summary>Named game events, appended to the data folder's analytics file and to any attached sink.</summary>
public static class Analytics
{
    private sealed class Sinks
    {
        public readonly List<Action<string, IReadOnlyDictionary<string, object?>?>> List = new();
    }

    private static Sinks Current => ContextLocal<Sinks>.Get(() => new Sinks());

    public static void AddSink(Action<string, IReadOnlyDictionary<string, object?>?> sink) => Current.List.Add(sink);

    public static void RemoveSink(Action<string, IReadOnlyDictionary<string, object?>?> sink) => Current.List.Remove(sink);

    /// <summary>Records an event by name, with optional parameters.</summary>
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        foreach (var sink in Current.List.ToArray()) sink(name, parameters);
    }
}
