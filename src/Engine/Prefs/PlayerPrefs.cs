namespace Avtopark.Engine;

/// <summary>
/// The player's preference store. A read of a missing key, or of a key stored with another type,
/// returns the default; every write is stored at once.
/// </summary>
public static class PlayerPrefs
{
    private static IPrefsStore Store => EngineContext.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.TryGetInt(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Store.TryGetFloat(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Store.TryGetString(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes are durable when they return; kept for callers that expect an explicit save.</summary>
    public static void Save() { }
}
