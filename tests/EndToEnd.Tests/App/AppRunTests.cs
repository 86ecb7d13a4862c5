/*
 * Starts the game in a throwaway data folder and judges it from outside, by its exit code, JSON
 * report, log and stderr. In-process tests drive a GameRunner or AppCommandLine directly, which
 * also lets them look at the runner and hook into its frames; RunExecutable starts a real process
 * where stderr, environment variables or the program's own start-up are at stake. A test first
 * prepares the folder (settings, a stored profile, a file in the way), then runs the game to its
 * end, and only then reads the report and log. The last test skips the run and asks the runner's
 * anti-aliasing choice directly.
 */
using System.Diagnostics;
using System.Text.Json;
using Avtopark.App;
using Avtopark.App.Automation;
using Avtopark.EndToEnd.Tests.Support;

namespace Avtopark.EndToEnd.Tests.App;

/// <summary>The app run headless, in this process through its runner and once as the real executable.</summary>
public sealed class AppRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each data row, so no run sees
    /// another's profile, log or report.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-app-").FullName;

    /// <summary>
    /// The runs leave files and subfolders behind, and a non-recursive delete throws on a folder
    /// that isn't empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why file access below is spelled
    /// out in full.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Plays one headless game to its end and hands back the finished runner, so a test can still
    /// read its Script and Report. A null script or null frames leaves that way of ending the run
    /// unset. The report goes to this test's folder even when dataFolder points elsewhere, so it
    /// can be read when the data folder itself is unusable. A script that doesn't parse fails here,
    /// before there is a runner.
    /// </summary>
    private GameRunner Run(string? script, int? frames, out int exit, string? dataFolder = null)
    {
        var runner = new GameRunner(new RunOptions
        {
            Headless = true,
            Frames = frames,
            Script = script is null ? null : PlayScript.Parse(script, "test.play"),
            ReportPath = File("report.json"),
            DataFolder = dataFolder ?? folder,
            ConsoleLog = false,
        });
        exit = runner.Run();
        return runner;
    }

    /// <summary>Runs the real executable on this test's data folder; its exit code and what it wrote to stderr.</summary>
    private Task<(int Exit, string Stderr)> RunExecutable(params string[] args) => PlayRun.Executable(folder, args);

    /// <summary>
    /// The callback edits the environment variables the process is given, for instance to remove
    /// one that the test machine has set.
    /// </summary>
    private Task<(int Exit, string Stderr)> RunExecutable(Action<IDictionary<string, string?>> environment, params string[] args) => PlayRun.Executable(folder, environment, args);

    /// <summary>
    /// Reads the file anew on each call, so call it after the run has ended; it throws if the run
    /// wrote no report.
    /// </summary>
    private JsonElement Report() => JsonDocument.Parse(System.IO.File.ReadAllText(File("report.json"))).RootElement;

    [Fact]
    public async Task The_executable_runs_30_headless_frames_and_writes_its_report()
    {
        var (exit, stderr) = await RunExecutable("--headless", "--frames", "30", "--report", File("report.json"));
        // Passing stderr as the message makes a failed run show its own output rather than just a
        // wrong code.
        Assert.True(exit == 0, stderr);

        var report = Report();
        Assert.Equal(30, report.GetProperty("frames").GetInt32());
        // Headless time advances by a fixed step, not by the clock: 30 frames at 60 a second are
        // 0.5 s, compared to three decimals.
        Assert.Equal(0.5, report.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(["Intro"], report.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Intro", report.GetProperty("activeScene").GetString());
        // GetProperty throws on a missing name, so this chiefly checks that each figure is there;
        // the timings themselves vary by machine.
        foreach (var p in new[] { "p50", "p95", "p99", "max" }) Assert.True(report.GetProperty("frameMs").GetProperty(p).GetDouble() >= 0);
        Assert.Equal(JsonValueKind.Object, report.GetProperty("prefs").ValueKind);
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
        // The key has to be present with a JSON null; a missing key would throw. The same goes for
        // the vehicle below, which is null because no player car is registered in the intro.
        Assert.Equal(JsonValueKind.Null, report.GetProperty("script").ValueKind);
        Assert.Equal(JsonValueKind.Null, report.GetProperty("vehicle").ValueKind);
        // The executable's files are in an "avtopark" subfolder here, while the in-process runs
        // find theirs directly in the folder they pass as DataFolder.
        Assert.True(System.IO.File.Exists(Path.Combine(folder, "avtopark", "default.db")));
        Assert.Contains("Avtopark starting", System.IO.File.ReadAllText(Path.Combine(folder, "avtopark", "avtopark.log")));
    }

    [Fact]
    public void A_script_taps_through_the_intro_and_the_character_scene_to_the_garage()
    {
        const string script = """
            # the player waits out the intro and starts with the driver and name offered
            wait-scene ChooseCharacter 12
            wait-object PlayerName 2
            tap PlayerName
            wait 0.5
            tap Choose_character
            wait-scene preLoader 2
            wait-scene Garage 4
            """;
        // No frame limit is given, so the end of the script is what ends the run.
        var runner = Run(script, null, out var exit);
        Assert.Equal(ExitCodes.Ok, exit);
        Assert.True(runner.Script!.Completed);
        var report = Report();
        Assert.Equal(["Intro", "ChooseCharacter", "preLoader", "Garage"], report.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Garage", report.GetProperty("activeScene").GetString());
        Assert.True(report.GetProperty("script").GetProperty("completed").GetBoolean());
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
    }

    [Theory]
    [InlineData("wait 0.2\ntap Nowhere", "line 2: tap Nowhere")]
    [InlineData("wait-scene Garage 0.5", "line 1: wait-scene Garage 0.5")]
    [InlineData("wait-object Ghost 0.2", "line 1: wait-object Ghost 0.2")]
    public void A_step_that_names_nothing_or_times_out_fails_the_run_with_code_3(string script, string failedStep)
    {
        var runner = Run(script, null, out var exit);
        Assert.Equal(ExitCodes.ScriptFailed, exit);
        Assert.Equal(failedStep, runner.Script!.FailedStep);
        var report = Report();
        Assert.False(report.GetProperty("script").GetProperty("completed").GetBoolean());
        Assert.Equal(failedStep, report.GetProperty("script").GetProperty("failedStep").GetString());
        Assert.Contains(report.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains(failedStep, StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_held_by_a_script_reach_the_game_and_are_let_go()
    {
        // What the game saw of W, frame by frame.
        var seen = new List<bool>();
        // Built by hand because Run has no way to pass the afterStart hook, which is needed to
        // sample the key at the end of each frame.
        var runner = new GameRunner(new RunOptions
        {
            Headless = true,
            Script = PlayScript.Parse("key W 0.5\nwait 0.2", "test.play"),
            ReportPath = File("report.json"),
            DataFolder = folder,
            ConsoleLog = false,
        }, afterStart: host => host.FrameEnded += () => seen.Add(Input.GetKey(KeyCode.W)));
        Assert.Equal(ExitCodes.Ok, runner.Run());
        Assert.True(runner.Script!.Completed);
        var seconds = Report().GetProperty("gameSeconds").GetDouble();
        // 0.5 s of holding plus 0.2 s of waiting make 0.7 s; the upper bound leaves six frames for
        // starting and finishing steps.
        Assert.InRange(seconds, 0.7, 0.8);
        // Half a second at 60 frames a second, in one stretch, and up for the whole wait after it.
        int first = seen.IndexOf(true), last = seen.LastIndexOf(true);
        // IndexOf gives -1 if W was never seen, and the arithmetic below would then mean nothing.
        Assert.True(first >= 0, "the game never saw W");
        Assert.InRange(last - first + 1, 30, 31);
        // The count above comes only from the two ends; this rules out a gap between them.
        Assert.All(seen.Skip(first).Take(last - first + 1), Assert.True);
        // The wait of 0.2 s is 12 frames, and one may be lost at the boundary, so at least 11
        // samples must follow the last one with W down.
        Assert.True(seen.Count - 1 - last >= 11, $"W was still down {seen.Count - 1 - last} frames before the end");
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--profile", "../elsewhere")]
    [InlineData("--server", "no-port")]
    [InlineData("--width", "10")]
    [InlineData("--play", "/nonexistent/avtopark.play")]
    public void Bad_options_exit_with_code_2(params string[] args)
        => Assert.Equal(ExitCodes.BadOptions, AppCommandLine.Run([.. args, "--report", File("never.json")]));

    [Fact]
    public void An_unknown_start_scene_is_a_bad_option()
    {
        var runner = new GameRunner(new RunOptions { Headless = true, Scene = "Nowhere", DataFolder = folder, ConsoleLog = false });
        Assert.Equal(ExitCodes.BadOptions, runner.Run());
    }

    [Fact]
    public void A_malformed_script_is_a_bad_option()
    {
        // The first line is valid, so it is the unknown step on the second that makes the script
        // unacceptable.
        System.IO.File.WriteAllText(File("bad.play"), "wait 1\njump high\n");
        Assert.Equal(ExitCodes.BadOptions, AppCommandLine.Run(["--headless", "--play", File("bad.play")]));
        Assert.False(System.IO.File.Exists(File("report.json")));
    }

    [Theory]
    [InlineData("\"price\": 410000,", "\"price\": 410000, \"colour\": \"red\",", "cars.json: cars[0] \"Lada Niva\": field \"colour\": unknown field")]
    [InlineData("\"defaultDiskIndex\": 48,", "\"defaultDiskIndex\": 60,", "cars.json: cars[0] \"Lada Niva\": field \"defaultDiskIndex\": wheel template Disk_60 is not in wheels.json")]
    public async Task The_executable_refuses_a_broken_data_file_with_one_line_and_code_2(string shipped, string broken, string message)
    {
        var data = Directory.CreateDirectory(File("data")).FullName;
        var cars = Avtopark.Content.Data.ContentData.ReadShipped("cars.json")!;
        // Replace does nothing when the text isn't found, so without this check a change to the
        // shipped data would leave the file unbroken and the test failing for an unclear reason.
        Assert.Contains(shipped, cars);
        System.IO.File.WriteAllText(Path.Combine(data, "cars.json"), cars.Replace(shipped, broken));
        var (exit, stderr) = await RunExecutable("--headless", "--frames", "5", "--content-data", data, "--report", File("report.json"));
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ExitCodes.BadData, exit);
        // Single both demands exactly one line on stderr and returns it.
        Assert.StartsWith("avtopark: " + message, Assert.Single(lines));
        Assert.False(System.IO.File.Exists(File("report.json")));
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_ends_with_its_own_code()
    {
        // Both variables go, since either could lead to a display, and --headless is left out so
        // that the game really tries to open a window.
        var (exit, stderr) = await RunExecutable(env => { env.Remove("DISPLAY"); env.Remove("WAYLAND_DISPLAY"); }, "--frames", "5");
        Assert.Equal(ExitCodes.NoDisplay, exit);
        // The filter counts only the game's own lines, so other output on stderr doesn't fail the
        // test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("avtopark:", StringComparison.Ordinal));
        Assert.Contains("no display", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.DoesNotContain("crashed", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_folder_where_the_log_belongs_is_told_in_one_line_and_the_game_plays_on()
    {
        // A directory with the log's name can't be opened as a file, which blocks the log while
        // the folder around it stays writable.
        Directory.CreateDirectory(Path.Combine(folder, "avtopark", "avtopark.log"));
        var (exit, stderr) = await RunExecutable("--headless", "--frames", "30", "--report", File("report.json"));
        Assert.True(exit == ExitCodes.Ok, stderr);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("avtopark:", StringComparison.Ordinal));
        Assert.Contains("avtopark.log", line, StringComparison.Ordinal);
        Assert.Equal(30, Report().GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_second_game_on_a_profile_in_use_stops_with_code_2_and_both_reach_the_log()
    {
        // Holding the store open stands for a first running game; the block must end before the
        // last run, which needs the profile free.
        using (var first = SqlitePrefsStore.OpenProfile("default", folder))
        {
            var second = Run(null, 5, out var exit);
            Assert.Equal(ExitCodes.BadOptions, exit);
            Assert.Null(second.Report);
        }
        // The same call now succeeds, which shows that the refusal came from the open profile and
        // left nothing locked.
        Run(null, 5, out var after);
        Assert.Equal(ExitCodes.Ok, after);

        var log = System.IO.File.ReadAllLines(File("avtopark.log"));
        // The two starts are the refused run and the one after it; opening the store by hand
        // doesn't log a start.
        Assert.Equal(2, log.Count(l => l.Contains("Avtopark starting", StringComparison.Ordinal)));
        Assert.Single(log, l => l.Contains("ERROR Profile 'default' is already open in another Avtopark game", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_plays_on_a_profile_in_memory_and_says_so_once()
    {
        // A file where the data folder belongs: nothing can be made there, whoever runs the game.
        var blocked = File("not-a-folder");
        System.IO.File.WriteAllText(blocked, "");
        // The script must find and press the dialog's OK button within two seconds, so the run
        // passes only if the player is told.
        var runner = Run($"wait-object {Avtopark.Ads.NativeDialog.OkButtonName} 2\ntap {Avtopark.Ads.NativeDialog.OkButtonName}\nwait 0.2", null, out var exit, blocked);

        Assert.True(exit == ExitCodes.Ok, runner.Script?.FailureReason);
        var errors = Report().GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Single(errors);
        Assert.Contains("progress will not be saved", errors[0], StringComparison.Ordinal);
        // The file in the way must be left as it was, neither replaced by a folder nor written to.
        Assert.Equal("", System.IO.File.ReadAllText(blocked));
    }

    [Fact]
    public void A_screenshot_step_to_a_path_that_cannot_be_written_fails_the_run_with_code_3()
    {
        System.IO.File.WriteAllText(File("plain-file"), "");
        var runner = Run($"wait 0.1\nscreenshot {File("plain-file")}/shots/garage.png\nwait 0.1", null, out var exit);
        Assert.Equal(ExitCodes.ScriptFailed, exit);
        Assert.StartsWith("line 2: screenshot", runner.Script!.FailedStep, StringComparison.Ordinal);
        Assert.Contains("can't be made", runner.Script.FailureReason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_file_sets_the_starting_quality_and_its_errors_are_told_once()
    {
        // The vsync value has the wrong type of content while the quality section is valid, so the
        // test also shows that one bad field doesn't discard the rest.
        System.IO.File.WriteAllText(File("settings.json"), "{\n  \"window\": { \"vsync\": \"often\" },\n  \"quality\": { \"level\": 1, \"drawDistanceScale\": 0.5 }\n}\n");
        (int Level, float Distance, float Scaled) seen = default;
        var runner = new GameRunner(new RunOptions
        {
            Headless = true,
            Frames = 3,
            ReportPath = File("report.json"),
            DataFolder = folder,
            ConsoleLog = false,
        }, afterStart: _ => seen = (QualitySettings.GetQualityLevel(), QualitySettings.current.drawDistance, QualitySettings.effective.drawDistance));
        Assert.Equal(ExitCodes.Ok, runner.Run());

        Assert.Equal(1, seen.Level);
        // Halving a float of this size is exact, so the comparison needs no tolerance.
        Assert.Equal(seen.Distance * 0.5f, seen.Scaled);
        var error = Assert.Single(Report().GetProperty("errors").EnumerateArray()).GetString()!;
        // Positions count from 1: on the second line, after two spaces and "window": { "vsync": ,
        // the opening quote of "often" is character 24.
        Assert.Contains("line 2, position 24: \"window.vsync\"", error, StringComparison.Ordinal);
        Assert.Single(System.IO.File.ReadAllLines(File("avtopark.log")), l => l.Contains("window.vsync", StringComparison.Ordinal));
    }

    [Theory]
    // The window's multisampling can't change once it is open: it follows the level the garage will apply.
    [InlineData(null, 3, 0)] // nothing stored: the garage applies medium, which has none
    [InlineData(1, 3, 0)]
    [InlineData(3, 2, 0)] // high smooths its edges in a pass over the picture: a plain window
    [InlineData(9, 3, 0)] // a stored value the garage doesn't know: the settings file's level
    public void The_window_opens_with_the_anti_aliasing_of_the_stored_quality(int? stored, int settingsLevel, int expected)
    {
        System.IO.File.WriteAllText(File("settings.json"), $$"""{ "quality": { "level": {{settingsLevel}} } }""");
        if (stored is { } q)
        {
            // The store is opened inside an engine context of its own. Both are disposed before
            // the runner starts, the store first; a profile still open would make the run end with
            // BadOptions.
            var context = new EngineContext();
            using (context.Enter())
            using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
                prefs.SetInt("quality", q);
        }
        // Starts as null rather than 0 because each row expects 0: if the platform factory were
        // never called, the comparison would fail instead of passing by chance.
        int? samples = null;
        // Headless stays unset so that the window options are worked out as for a real window; the
        // factory notes them and returns a headless platform, so no display is needed.
        var runner = new GameRunner(new RunOptions { Frames = 1, DataFolder = folder, ConsoleLog = false }, options =>
        {
            samples = options.AntiAliasing;
            return new HeadlessPlatform(1280, 720);
        });
        Assert.Equal(ExitCodes.Ok, runner.Run());
        Assert.Equal(expected, samples);
    }

    [Theory]
    // Levels that each ask for other samples, so a wrong pick shows.
    [InlineData(null, 3, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(3, 2, 3)]
    [InlineData(9, 2, 2)]
    [InlineData(null, 1, 2)]
    public void The_window_takes_the_samples_of_the_level_the_garage_will_apply(int? stored, int settingsLevel, int expected)
    {
        // Each level's sample count equals its index, so the result names the level picked. With
        // nothing stored it is 2 whether the settings say 3 or 1; a stored 1 or 3 wins over the
        // settings; a stored 9 lies outside the six levels, and the settings' 2 is used.
        QualityLevel[] levels = [.. Enumerable.Range(0, 6).Select(i => new QualityLevel { antiAliasing = i })];
        var prefs = new MemoryPrefsStore();
        if (stored is { } q) prefs.SetInt("quality", q);
        Assert.Equal(expected, GameRunner.WindowAntiAliasing(levels, settingsLevel, prefs));
    }
}
