namespace Avtopark.Engine;

/// <summary>
/// Sections that game packages add to the run report written at exit (<c>--report</c>): each key is
/// read through its provider when the report is written, for example "vehicle" for the player's car.
/// Kept per running game.
/// </summary>
public static class ReportExtras
{
    private sealed class Table
    {
        public readonly Dictionary<string, Func<object?>> Providers = new(StringComparer.Ordinal);
    }

    private static Table Current => ContextLocal<Table>.Get(() => new Table());

    /// <summary>Adds or replaces the provider of a report section.</summary>
    public static void Set(string key, Func<object?> provider)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(provider);
        Current.Providers[key] = provider;
    }

    public static void Remove(string key) => Current.Providers.Remove(key);

    /// <summary>Every section's value now; a provider that throws is logged and reported as null.</summary>
    public static IReadOnlyDictionary<string, object?> Collect()
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, provider) in Current.Providers)
        {
            try
            {
                values[key] = provider();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                values[key] = null;
            }
        }
        return values;
    }
}
