using System.Text.Json;
using System.Text.Json.Serialization;

namespace Avtopark.Bench;

/// <summary>
/// The figures the drawing benches write with <c>--json PATH</c>, under names kept stable for scripts and
/// for comparing builds: what a frame draws (means over the measured frames), frame times, the same frames
/// drawn by a bare raylib loop where the bench does that, and the bytes the game's thread allocated a frame.
/// A figure a bench does not measure is null.
/// </summary>
internal sealed record BenchFigures
{
    public double? trianglesPerFrame { get; init; }
    public double? verticesPerFrame { get; init; }
    public double? drawsPerFrame { get; init; }
    public double? frameP50Ms { get; init; }
    public double? frameP99Ms { get; init; }
    public double? bareP50Ms { get; init; }
    public double? engineOverBare { get; init; }
    public double? allocatedBytesPerFrame { get; init; }
    public int? frames { get; init; }
}

internal static class BenchJson
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>The value of <c>--json PATH</c> among the arguments (removed from them), or null.</summary>
    public static string? TakePath(ref string[] args)
    {
        int i = Array.IndexOf(args, "--json");
        if (i < 0 || i + 1 >= args.Length) return null;
        var path = Path.GetFullPath(args[i + 1]);
        args = [.. args[..i], .. args[(i + 2)..]];
        return path;
    }

    public static void Write(string? path, object figures)
    {
        if (path is null) return;
        File.WriteAllText(path, JsonSerializer.Serialize(figures, figures.GetType(), Options) + Environment.NewLine);
        Console.WriteLine("  figures written to " + path);
    }

    public static double Round(double value, int digits = 2) => Math.Round(value, digits);
}
