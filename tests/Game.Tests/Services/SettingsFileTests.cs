/*
 * Tests how SettingsFile reads, checks and writes the settings JSON, using real files in a
 * temporary folder. Damage is handled in steps: text that can't be parsed falls back to defaults
 * as a whole, a bad value costs only its own field, and an unknown name just earns a warning.
 * Errors are read from host.Errors and warnings from a log sink, so tests can tell how serious a
 * finding was. The last tests cover SettingsFile.Current, which each game holds for itself.
 */
using Avtopark.Game.Services;

namespace Avtopark.Game.Tests.Services;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so files can't leak from one test into another; Dispose removes
    /// it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("avtopark-settings-").FullName;
    private readonly HeadlessHost host = new();
    private readonly List<string> warnings = new();

    public SettingsFileTests()
    {
        // Only warnings are collected here, since the host already gathers errors.
        host.Context.Log.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); });
    }

    private string PathOf(string name = "settings.json") => Path.Combine(dir, name);

    /// <summary>
    /// Replaces the file and returns what Load makes of it, so tests check the returned object
    /// rather than SettingsFile.Current.
    /// </summary>
    private AppSettings LoadText(string json)
    {
        File.WriteAllText(PathOf(), json);
        return host.Invoke(() => SettingsFile.Load(PathOf()));
    }

    [Fact]
    public void First_start_writes_defaults_that_read_back_unchanged()
    {
        // The "fresh" folder does not exist yet, so Load has to create it along with the file.
        var path = Path.Combine(dir, "fresh", "settings.json");
        var first = host.Invoke(() => SettingsFile.Load(path));

        Assert.True(File.Exists(path));
        var text = File.ReadAllText(path);
        Assert.Contains("\"gameId\": \"4127305\"", text);
        Assert.Contains("\"server\": \"127.0.0.1:27015\"", text);
        // Reads the file the first call wrote. No errors and no warnings means that each written
        // field is known to the reader and within its range.
        var again = host.Invoke(() => SettingsFile.Load(path));
        Assert.Empty(host.Errors);
        Assert.Empty(warnings);
        Assert.Equal((1280, 720, false, true), (again.window.width, again.window.height, again.window.fullscreen, again.window.vsync));
        Assert.Equal((first.ads.appKey, first.ads.velto.fillRate, first.quality.level), (again.ads.appKey, again.ads.velto.fillRate, again.quality.level));
        Assert.True(again.TryGetServerEndpoint(out var hostName, out var port));
        Assert.Equal(("127.0.0.1", 27015), (hostName, port));
    }

    [Theory]
    [InlineData("{\n  \"window\": {\n    \"width\": 1600,,\n  }\n}", "line 3")]
    [InlineData("{\n  \"server\": \"10.0.0.2:27015\"\n", "line 3")]
    [InlineData("{\n  \"server\": \"10.0.0.2:27015\",\n  \"window\": { \"width\" 5 }\n}", "line 3")]
    [InlineData("[1, 2]", "one JSON object")]
    public void Malformed_file_is_reported_with_its_line_and_kept_while_defaults_are_used(string json, string expected)
    {
        var settings = LoadText(json);

        var error = Assert.Single(host.Errors);
        Assert.Contains(expected, error);
        // One place only: the parser's own zero-based count is not repeated.
        Assert.True(System.Text.RegularExpressions.Regex.Count(error, @"[Ll]ine(Number)?:? \d+") <= 1, error);
        Assert.Contains("default", error);
        // The broken file is left untouched, so hand-made edits survive for the user to mend.
        Assert.Equal(json, File.ReadAllText(PathOf()));
        Assert.Equal(1280, settings.window.width);
        // Two of the texts hold a readable server before the fault, yet it is not used: a parse
        // failure discards the whole file.
        Assert.Equal(AppSettings.DefaultServer, settings.server);
    }

    [Theory]
    [InlineData("\"width\": \"wide\"", "window.width", "line 3, position 24", "\"wide\", expected a whole number; using 1280")]
    [InlineData("\"fullscreen\": 1", "window.fullscreen", "line 3, position 29", "1, expected true or false; using false")]
    [InlineData("\"width\": 1600.5", "window.width", "line 3, position 24", "1600.5, expected a whole number; using 1280")]
    public void A_value_of_the_wrong_type_costs_only_that_field(string member, string path, string place, string says)
    {
        var settings = LoadText("{\n  \"server\": \"10.0.0.2:27015\",\n  \"window\": { " + member + ", \"height\": 900 },\n  \"ads\": { \"seed\": 7 }\n}");

        var error = Assert.Single(host.Errors);
        Assert.Equal($"{PathOf()}: {place}: \"{path}\" is {says}", error);
        // These values stand before, beside and after the bad one, showing that reading goes on
        // past it.
        Assert.Equal(("10.0.0.2:27015", 900, 7), (settings.server, settings.window.height, settings.ads.seed));
        Assert.Equal((1280, false), (settings.window.width, settings.window.fullscreen));
    }

    [Fact]
    public void A_folder_named_like_the_settings_file_is_reported()
    {
        // Takes the path where the file should be, so Load can neither read it nor write defaults
        // there.
        Directory.CreateDirectory(PathOf());
        var settings = host.Invoke(() => SettingsFile.Load(PathOf()));

        var error = Assert.Single(host.Errors);
        Assert.Contains("is a folder", error);
        Assert.Equal(1280, settings.window.width);
        Assert.True(Directory.Exists(PathOf()));
    }

    [Fact]
    public void Unknown_fields_are_named_and_the_rest_still_applies()
    {
        // The comment and the trailing comma are accepted on purpose of the test: no error may
        // come from them.
        var settings = LoadText("""
            {
              // a hand-edited file
              "window": { "widht": 1600, "height": 900 },
              "sound": true,
              "ads": { "velto": { "fillrate": 0.5 } },
            }
            """);

        Assert.Empty(host.Errors);
        Assert.Equal(3, warnings.Count);
        // The warning gives the full path of the misspelt name and also mentions the close match.
        Assert.Contains(warnings, w => w.Contains("\"window.widht\"") && w.Contains("width"));
        Assert.Contains(warnings, w => w.Contains("\"sound\""));
        // Names are matched by case, so "fillrate" does not set fillRate.
        Assert.Contains(warnings, w => w.Contains("\"ads.velto.fillrate\""));
        Assert.Equal((1280, 900), (settings.window.width, settings.window.height));
    }

    /// <summary>
    /// Each row is well-formed JSON with one unacceptable value, such as a server without a port or
    /// a port above 65535. A null group is reported like a bad value, and the defaults stand in for
    /// the group.
    /// </summary>
    [Theory]
    [InlineData("\"ads\": { \"gameId\": \"12345\" }", "ads.gameId")]
    [InlineData("\"ads\": { \"appKey\": \"a7c3e91z\" }", "ads.appKey")]
    [InlineData("\"ads\": { \"kesta\": { \"fillRate\": 1.5 } }", "ads.kesta.fillRate")]
    [InlineData("\"ads\": { \"velto\": { \"loadDelaySeconds\": -1 } }", "ads.velto.loadDelaySeconds")]
    [InlineData("\"server\": \"localhost\"", "server")]
    [InlineData("\"server\": \"127.0.0.1:70000\"", "server")]
    [InlineData("\"window\": { \"width\": 100 }", "window.width")]
    [InlineData("\"quality\": { \"level\": 5 }", "quality.level")]
    [InlineData("\"window\": null", "window")]
    public void Out_of_range_value_is_reported_and_replaced_by_its_default(string member, string path)
    {
        var settings = LoadText("{ " + member + " }");

        var error = Assert.Single(host.Errors);
        Assert.Contains("\"" + path + "\"", error);
        Assert.Contains("line 1, position", error);
        var defaults = new AppSettings();
        // All these fields are compared on each row, so a rejected value may not disturb the
        // others either.
        Assert.Equal(defaults.ads.gameId, settings.ads.gameId);
        Assert.Equal(defaults.ads.appKey, settings.ads.appKey);
        Assert.Equal(defaults.ads.kesta.fillRate, settings.ads.kesta.fillRate);
        Assert.Equal(defaults.ads.velto.loadDelaySeconds, settings.ads.velto.loadDelaySeconds);
        Assert.Equal(defaults.server, settings.server);
        Assert.Equal(defaults.window.width, settings.window.width);
        Assert.Equal(defaults.quality.level, settings.quality.level);
    }

    [Fact]
    public void Settings_set_in_memory_belong_to_one_game_only()
    {
        using var other = new HeadlessHost();
        var mine = new AppSettings { server = "10.1.1.1:4000" };
        host.Invoke(() => SettingsFile.Use(mine));
        other.Invoke(() => SettingsFile.Use(new AppSettings()));

        // Same, not Equal: Use keeps the very object it is given, so later changes to it are seen
        // through Current.
        Assert.Same(mine, host.Invoke(() => SettingsFile.Current));
        Assert.Equal(AppSettings.DefaultServer, other.Invoke(() => SettingsFile.Current.server));
    }

    [Fact]
    public void Loading_a_data_folder_makes_its_file_the_games_settings()
    {
        File.WriteAllText(PathOf(), "{ \"server\": \"10.0.0.9:5000\" }");
        // The file is already on disk, but Current stays at the defaults until LoadFrom is called
        // with its folder.
        Assert.Equal(AppSettings.DefaultServer, host.Invoke(() => SettingsFile.Current.server));

        host.Invoke(() => SettingsFile.LoadFrom(dir));
        Assert.Equal("10.0.0.9:5000", host.Invoke(() => SettingsFile.Current.server));
    }

    /// <summary>
    /// The delete is recursive because tests leave files and subfolders behind.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }
}
