using System.Diagnostics;
using System.Reflection;

namespace Avtopark.Engine.Tests.Prefs;

/// <summary>Runs the PrefsProbe tool as a second game process on a profile.</summary>
internal static class PrefsProbeProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static readonly Lazy<string> ProbeDll = new(FindProbe);

    /// <summary>Runs the probe to completion and returns its standard output, trimmed.</summary>
    public static string Run(params string[] args)
    {
        var (exit, output, errors) = RunToEnd(args);
        Assert.True(exit == 0, $"PrefsProbe exited with {exit}: {errors}");
        return output;
    }

    /// <summary>Runs the probe to completion: its exit code, standard output (trimmed) and errors.</summary>
    public static (int Exit, string Output, string Errors) RunToEnd(params string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("PrefsProbe didn't finish: " + string.Join(' ', args));
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result.Trim(), errors.Result);
    }

    /// <summary>Starts the probe; the caller reads its output and ends it.</summary>
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProbeDll.Value);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("couldn't start PrefsProbe");
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    // The build records where the probe was built; if the tree moved since, look for it from the test binaries upwards.
    private static string FindProbe()
    {
        var recorded = typeof(PrefsProbeProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PrefsProbe")?.Value;
        if (recorded is not null && File.Exists(recorded)) return Path.GetFullPath(recorded);

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "tests", "Tools", "PrefsProbe", "bin");
            if (!Directory.Exists(bin)) continue;
            var newest = Directory.GetFiles(bin, "PrefsProbe.dll", SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
            if (newest is not null) return newest;
        }
        throw new FileNotFoundException("PrefsProbe.dll not found; build tests/Tools/PrefsProbe (Engine.Tests references it)");
    }
}
