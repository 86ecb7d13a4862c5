namespace Avtopark.Engine;

/// <summary>A persistent key-value store of ints, floats and strings, behind <see cref="PlayerPrefs"/>.</summary>
public interface IPrefsStore : IDisposable
{
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every key with its value (int, float or string), for reports.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}
