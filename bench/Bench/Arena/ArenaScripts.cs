using System.Globalization;
using System.Text;
using Avtopark.App.Automation;

namespace Avtopark.Bench.Arena;

/// <summary>Play-script steps the arena benches share.</summary>
internal static class ArenaScripts
{
    /// <summary>From the garage through the mode choice into the arena, waiting until its map is loaded.</summary>
    public const string IntoTheArena = """
        wait-object Start_Button 60
        wait 2
        tap Start_Button
        wait-object Multiplier_Button 10
        wait 0.5
        tap Multiplier_Button
        wait-object Start_Arena 10
        wait 0.5
        tap Start_Arena
        wait-scene Arena 90

        """;

    /// <summary>Into the arena, then gas, steering and brakes in turn for the given seconds (player <paramref name="k"/> of several starts at its own point of the round).</summary>
    public static string DriveAbout(int seconds, int k)
    {
        var sb = new StringBuilder(IntoTheArena);
        string[] moves = ["key W 3", k % 2 == 0 ? "key A 1" : "key D 1", "key W 2", "key S 1", "wait 1"];
        int t = 0;
        for (int i = 0; t < seconds; i++)
        {
            var move = moves[(i + k) % moves.Length];
            sb.AppendLine(move);
            t += int.Parse(move.Split(' ')[^1], CultureInfo.InvariantCulture);
        }
        return sb.ToString();
    }

    /// <summary>A headless game paced at real time against <paramref name="server"/>, playing the script in the file from the garage.</summary>
    public static int RunHeadless(string script, string folder, string server, string? report, Action<EngineHost> afterStart)
        => new GameRunner(new RunOptions
        {
            Headless = true,
            Scene = "Garage",
            Script = PlayScript.Parse(File.ReadAllText(script), Path.GetFileName(script)),
            ReportPath = report,
            DataFolder = folder,
            ConsoleLog = false,
            Server = server,
            Pace = HeadlessPace.Realtime,
        }, afterStart: afterStart).Run();
}
