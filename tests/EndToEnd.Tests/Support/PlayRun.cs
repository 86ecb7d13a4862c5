using System.Text.Json;
using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.Support;

/// <summary>One headless run of the app on its own data folder, with its report read back and checked for a clean finish.</summary>
internal static class PlayRun
{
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

    /// <summary>Writes preferences into a profile before its first run, the way an earlier session would have left them.</summary>
    public static void Profile(string folder, Action<SqlitePrefsStore> write)
    {
        var context = new EngineContext();
        using (context.Enter())
        using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
            write(prefs);
    }
}
