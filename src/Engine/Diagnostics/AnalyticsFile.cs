using System.Text.Json;

namespace Avtopark.Engine;

/// <summary>Appends each analytics event as one JSON line to a file (the data folder's analytics.jsonl).</summary>
public sealed class AnalyticsFile
{
    private readonly string path;
    private bool failed;

    public AnalyticsFile(string path)
    {
        this.path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    }

    public void Write(string name, IReadOnlyDictionary<string, object?>? parameters)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("o"),
            ["event"] = name,
            ["parameters"] = parameters,
        });
        try
        {
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once is enough: a folder that refuses one event refuses the next.
            if (failed) return;
            failed = true;
            Debug.LogWarning($"Analytics event '{name}' not written ({e.Message}); later events may be lost too");
        }
    }
}
