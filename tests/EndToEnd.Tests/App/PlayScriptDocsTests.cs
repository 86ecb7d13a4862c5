/*
 * Holds the play-script guide against the real parser and the built app. One test parses the
 * guide's example in this process; the other starts avtopark.dll as a child process twice and
 * compares its console output with the JSON report it writes. Both child runs get the same
 * temporary folder as their data home, and the report goes there too, so Dispose clears it all
 * away.
 */
using System.Diagnostics;
using System.Text.Json;
using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.App;

/// <summary>The play-script guide covers every step and its example runs; the app points at it and lists the names a script can tap.</summary>
public sealed class PlayScriptDocsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-docs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Climbs from the test output folder until a parent holds the guide, so the working directory
    /// does not matter.
    /// </summary>
    private static string Guide()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "play-scripts.md");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("docs/play-scripts.md not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_guide_describes_every_step_and_its_worked_example_is_a_valid_script()
    {
        var guide = Guide();
        foreach (var kind in Enum.GetValues<ScriptStepKind>())
        {
            // WaitReal is written "wait-real" in a script.
            var verb = string.Concat(kind.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
            // The text looked for ends right after the verb, without a closing backtick, so the
            // table cell may go on with the step's arguments.
            Assert.Contains("| `" + verb, guide, StringComparison.Ordinal);
        }
        // The four leading spaces are those of a Markdown code block, so the same words in running
        // text do not match. If the heading is gone, IndexOf gives -1 and the slice throws, which
        // fails the test.
        var example = guide[guide.IndexOf("    # ride.play", StringComparison.Ordinal)..];
        example = example[..(example.IndexOf("    quit", StringComparison.Ordinal) + "    quit".Length)];
        // Trimming takes off the code block's indent before the lines are parsed as a script.
        var script = PlayScript.Parse(string.Join('\n', example.Split('\n').Select(l => l.Trim())), "ride.play");
        Assert.Contains(script.Steps, s => s.Kind == ScriptStepKind.Key && s.Key == KeyCode.W);
        Assert.Equal(ScriptStepKind.Quit, script.Steps[^1].Kind);
    }

    /// <summary>
    /// Returns the exit code and both output streams joined, standard output first. One 90-second
    /// limit covers the reads and the wait for exit; running over it throws and fails the test.
    /// </summary>
    private static async Task<(int Exit, string Out)> Avtopark(string dataHome, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "avtopark.dll");
        var start = new ProcessStartInfo("dotnet", ["exec", dll, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        // This read is started before standard output is awaited, so both pipes are drained
        // together and the child cannot block on a full one.
        var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
        var stdout = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, stdout + await stderr);
    }

    [Fact]
    public async Task Help_points_at_the_guide_and_list_objects_prints_the_garages_buttons_that_the_report_also_holds()
    {
        var (helpExit, help) = await Avtopark(folder, "--help");
        Assert.Equal(0, helpExit);
        Assert.Contains("docs/play-scripts.md", help, StringComparison.Ordinal);
        Assert.Contains("--list-objects", help, StringComparison.Ordinal);

        var report = Path.Combine(folder, "report.json");
        var (exit, output) = await Avtopark(folder, "--headless", "--scene", "Garage", "--frames", "90", "--list-objects", "--report", report);
        // Assert.True is used here so that a failure shows what the app printed, not just its exit
        // code.
        Assert.True(exit == 0, output);
        // Whole trimmed lines go into the set, so a name counts only when it stands alone on its
        // line, not inside a longer message.
        var listed = output.Split('\n').Select(l => l.Trim()).ToHashSet();
        Assert.Contains("Play_Button", listed);
        Assert.Contains("Customize_Button", listed);
        var tappable = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("tappable").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("Play_Button", tappable);
        // The check goes one way: each name in the report must be printed, while the output may
        // hold other lines. Assert.All passes on an empty list, so the Play_Button check before it
        // matters.
        Assert.All(tappable, name => Assert.Contains(name!, listed));
    }
}
