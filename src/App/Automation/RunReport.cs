using System.Text.Json;
using System.Text.Json.Serialization;

namespace Avtopark.App.Automation;

/// <summary>
/// What a run leaves behind for tests, benchmarks and demos (<c>--report PATH</c>): frames, game and
/// real seconds, the scenes loaded in order and the active one, frame-time percentiles (of the last
/// minute of frames, and of the first seconds after the latest scene loaded), every preference
/// of the profile, every error logged, how the script went, the names of the objects a tap would reach
/// at the end ("tappable", the names play scripts use), and the sections game packages add
/// through <see cref="ReportExtras"/> ("vehicle" is always present, null until a car reports itself).
/// </summary>
public static class RunReport
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Collects the report inside the game's context.</summary>
    public static Dictionary<string, object?> Collect(EngineHost host, double realSeconds, ScriptRunner? script)
    {
        var ctx = host.Context;
        var report = new Dictionary<string, object?>
        {
            ["frames"] = ctx.Time.frameCount,
            ["gameSeconds"] = Math.Round(ctx.Time.time, 4),
            ["realSeconds"] = Math.Round(realSeconds, 4),
            ["scenes"] = ctx.SceneHistory.ToArray(),
            ["activeScene"] = SceneManager.sceneCount > 0 ? SceneManager.GetActiveScene().name : null,
            ["loadedScenes"] = Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name).ToArray(),
            ["frameMs"] = Percentiles(host.FrameTimesMs),
            ["sceneStartFrameMs"] = Percentiles(host.SceneStartFrameTimesMs),
            ["sceneLoads"] = host.SceneLoads.Select(l => new Dictionary<string, object?>
            {
                ["scenes"] = l.scenes.ToArray(),
                ["frames"] = l.frames,
                ["longestFrameMs"] = Math.Round(l.longestFrameMs, 3),
                ["allocatedBytes"] = l.allocatedBytes,
            }).ToArray(),
            ["prefs"] = ctx.Prefs.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(kv => kv.Key, kv => kv.Value),
            ["errors"] = ctx.Log.Errors.ToArray(),
            ["script"] = script is null ? null : new Dictionary<string, object?>
            {
                ["completed"] = script.Completed,
                ["failedStep"] = script.FailedStep,
                ["reason"] = script.FailureReason,
            },
            ["tappable"] = Tappable(),
            ["vehicle"] = null,
        };
        foreach (var (key, value) in ReportExtras.Collect()) report[key] = value;
        return report;
    }

    /// <summary>The names a tap would reach now; after a crash the scenes may be half torn down, and the report goes out without them.</summary>
    private static string[] Tappable()
    {
        try
        {
            return UIScreen.TappableNames().ToArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ObjectDisposedException)
        {
            return [];
        }
    }

    /// <summary>p50, p95, p99 and max of the frame times, in milliseconds (nearest rank).</summary>
    public static Dictionary<string, double> Percentiles(IReadOnlyList<float> frameMs)
    {
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double At(double p) => sorted.Length == 0 ? 0 : Math.Round(sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)], 3);
        return new Dictionary<string, double>
        {
            ["p50"] = At(0.50),
            ["p95"] = At(0.95),
            ["p99"] = At(0.99),
            ["max"] = sorted.Length == 0 ? 0 : Math.Round(sorted[^1], 3),
        };
    }

    public static void Write(string path, Dictionary<string, object?> report)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside and moved over, so a reader never sees half a report.
        var temp = full + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(report, Json));
        File.Move(temp, full, overwrite: true);
    }
}
