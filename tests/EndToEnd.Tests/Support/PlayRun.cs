using System.Diagnostics;
using System.Text.Json;
using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.Support;

/// <summary>One headless run of the app on its own data folder, with its report read back and checked for a clean finish.</summary>
internal static class PlayRun
{
    /// <summary>From the garage into a free ride of "ModernCity" by day, as a player taps through it (no newline at the end).</summary>
    public const string FromGarageToTheCity = """
        wait-object Play_Button 20
        # the hub takes presses once the garage has settled in; each screen slides in before it does
        wait 2
        tap Play_Button
        wait-object StartGame 5
        wait 0.5
        tap StartGame
        wait-object DayLight 5
        wait 0.5
        tap DayLight
        wait-scene ModernCity 60
        """;

    public static JsonElement Run(string folder, string script, string? scene = "Garage", Action<EngineHost>? watch = null, string scriptName = "ride.play")
    {
        var path = Path.Combine(folder, "report.json");
        var runner = new GameRunner(new RunOptions
        {
            Headless = true,
            Scene = scene,
            Script = PlayScript.Parse(script, scriptName),
            ReportPath = path,
            DataFolder = folder,
            ConsoleLog = false,
        }, afterStart: watch);
        int exit = runner.Run();
        var report = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        Assert.True(exit == ExitCodes.Ok, $"exit {exit}: {report.GetProperty("script")} {report.GetProperty("errors")}");
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
        return report;
    }

    /// <summary>Runs the real executable with XDG_DATA_HOME at <paramref name="dataHome"/>; its exit code and what it wrote to stderr.</summary>
    public static Task<(int Exit, string Stderr)> Executable(string dataHome, params string[] args) => Executable(dataHome, null, args);

    /// <summary>As <see cref="Executable(string, string[])"/>, with the process's environment changed first (a display taken away).</summary>
    public static async Task<(int Exit, string Stderr)> Executable(string dataHome, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "avtopark.dll");
        Assert.True(File.Exists(dll), dll);
        var start = new ProcessStartInfo("dotnet", ["exec", dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["XDG_DATA_HOME"] = dataHome;
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stderr);
    }

    /// <summary>Writes preferences into a profile before its first run, the way an earlier session would have left them.</summary>
    public static void Profile(string folder, Action<SqlitePrefsStore> write)
    {
        var context = new EngineContext();
        using (context.Enter())
        using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
            write(prefs);
    }
}
