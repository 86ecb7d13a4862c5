/*
 * Run parses the options, opens a profile in a temporary folder, fills it with keys and runs
 * Measure inside the host's Invoke. Measure times each write alone, then reads both in bulk and
 * one by one, and keeps the samples in microseconds. Row turns a set of samples into percentiles
 * and a verdict. The verdicts are only printed: a missed target still returns 0.
 */
using System.Diagnostics;
using System.Globalization;

namespace Avtopark.Bench.Prefs;

/// <summary>
/// The preference store as the game uses it on its main thread: reads through <see cref="PlayerPrefs"/>
/// (served from the in-memory copy) and writes that reach the profile's journal before they return,
/// on a real profile in a scratch folder. Prints each figure beside its target.
/// </summary>
public static class PrefsBench
{
    private const double ReadTargetUs = 1.0;
    private const double WriteP99TargetUs = 50.0;

    public static int Run(string[] args)
    {
        int writes = 20_000, reads = 1_000_000, keys = 300;
        for (int i = 0; i < args.Length; i++)
        {
            // An option without a value falls through to the usage text and returns 2; a value
            // that is not a number makes int.Parse throw.
            if (args[i] == "--writes" && i + 1 < args.Length) writes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--reads" && i + 1 < args.Length) reads = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("usage: Bench prefs [--writes N] [--reads N]");
                return 2;
            }
        }

        var folder = Directory.CreateTempSubdirectory("avtopark-bench-prefs-").FullName;
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folder its store works in.
            using var host = new HeadlessHost(SqlitePrefsStore.OpenProfile("bench", folder));
            host.Invoke(() =>
            {
                // A profile the size of a played one: money, cars, tuning, wheels, records.
                for (int k = 0; k < keys; k++) PlayerPrefs.SetInt("key" + k, k);
                Measure(writes, reads, keys);
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static void Measure(int writes, int reads, int keys)
    {
        var names = Enumerable.Range(0, keys).Select(k => "key" + k).ToArray();
        var money = new double[writes];
        var text = new double[writes];
        // The two kinds of write alternate, and t1 both ends the first and starts the second. The
        // value changes on every pass, so no write repeats what its key already holds.
        for (int i = 0; i < writes; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            PlayerPrefs.SetInt("money", i);
            long t1 = Stopwatch.GetTimestamp();
            PlayerPrefs.SetString(names[i % keys], "Lada Niva " + i);
            long t2 = Stopwatch.GetTimestamp();
            money[i] = Us(t1 - t0);
            text[i] = Us(t2 - t1);
        }

        long sum = 0;
        // Untimed reads first, so the timed loop does not start cold. Every read feeds sum, which
        // is printed as a checksum, so the results are used.
        for (int i = 0; i < 10_000; i++) sum += PlayerPrefs.GetInt("money");
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < reads; i++) sum += PlayerPrefs.GetInt("money") + PlayerPrefs.GetString(names[i % keys]).Length;
        // Each pass makes two reads, one int and one string, hence twice the count. The loop's own
        // cost is part of the mean.
        double readUs = Us(Stopwatch.GetTimestamp() - start) / (2.0 * reads);

        // One by one too, for the slowest reads (timer cost included).
        var single = new double[Math.Min(reads, 100_000)];
        // Capped at 100,000 samples, and at fewer when fewer reads were asked for.
        for (int i = 0; i < single.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            sum += PlayerPrefs.GetInt(names[i % keys]);
            single[i] = Us(Stopwatch.GetTimestamp() - t0);
        }

        Console.WriteLine($"prefs: a profile of {keys + 1} keys on disk; {writes:N0} writes of each kind and {reads:N0} reads on the main thread (checksum {sum % 1000})");
        Console.WriteLine("figure                         |     p50 |     p99 |     max | target");
        Row("write int (SetInt)", money, $"p99 within {WriteP99TargetUs:0} us");
        Row("write string (SetString)", text, $"p99 within {WriteP99TargetUs:0} us");
        Row("read one (GetInt, timed alone)", single, $"within {ReadTargetUs:0} us");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"read, mean of " + (2 * reads).ToString("N0", CultureInfo.InvariantCulture),-30} | {readUs,7:0.000} |         |         | within {ReadTargetUs:0} us: {(readUs <= ReadTargetUs ? "met" : "MISSED")}"));
        Console.WriteLine("writes: each is in the profile's journal (one write to the system) before it returns, so a killed game keeps it;");
        Console.WriteLine("        the database catches up in batches on its own thread (tests/Engine.Tests/Prefs kill the writer to show it)");
    }

    private static void Row(string name, double[] samples, string target)
    {
        // Sorts a copy, so the caller's samples stay in the order they were taken.
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        // Needs at least one sample. With 20,000 of them p50 is at index 10,000 and p99 at index
        // 19,800.
        double p50 = sorted[sorted.Length / 2], p99 = sorted[(int)(sorted.Length * 0.99)], max = sorted[^1];
        // The label also steers the verdict: a 50 in it selects the write goal, and a leading p99
        // judges the 99th percentile instead of the median. Its wording and the constants must
        // therefore change together.
        double goal = target.Contains("50", StringComparison.Ordinal) ? WriteP99TargetUs : ReadTargetUs;
        double judged = target.StartsWith("p99", StringComparison.Ordinal) ? p99 : p50;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-30} | {p50,7:0.00} | {p99,7:0.00} | {max,7:0.0} | {target}: {(judged <= goal ? "met" : "MISSED")}"));
    }

    /// <summary>
    /// Multiplying by a double first keeps the fraction: at 10,000,000 ticks a second, 25 ticks
    /// give 2.5.
    /// </summary>
    private static double Us(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}
