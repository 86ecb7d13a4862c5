using System.Diagnostics;

namespace Avtopark.Net.Server;

/// <summary>
/// Counts of latencies in 10-microsecond steps up to 50 ms (the last step holds everything longer). One
/// thread records; others may copy it at any time, which is good enough for percentiles.
/// </summary>
public sealed class LatencyHistogram
{
    public const int StepMicroseconds = 10;
    public const int Steps = 5000;

    private readonly long[] _counts = new long[Steps + 1];

    public void Record(long startTimestamp)
    {
        long micros = (long)Stopwatch.GetElapsedTime(startTimestamp).TotalMicroseconds;
        _counts[Math.Clamp(micros / StepMicroseconds, 0, Steps)]++;
    }

    /// <summary>Adds this histogram's counts to <paramref name="into"/>, which has <see cref="Steps"/> + 1 entries.</summary>
    public void AddTo(long[] into)
    {
        for (int i = 0; i < _counts.Length; i++)
            into[i] += Volatile.Read(ref _counts[i]);
    }

    /// <summary>The latency in milliseconds below which <paramref name="percentile"/> per cent of <paramref name="counts"/> fall; NaN when empty.</summary>
    public static double Percentile(long[] counts, double percentile)
    {
        long total = counts.Sum();
        if (total == 0)
            return double.NaN;
        long rank = (long)Math.Ceiling(total * percentile / 100.0);
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank)
                return (i + 1) * StepMicroseconds / 1000.0;
        }
        return Steps * StepMicroseconds / 1000.0;
    }
}
