/*
 * Plays the game headless from small scripts of taps and waits, then checks the JSON report that
 * each run leaves. The runs of one test share a temporary folder, so what one run stores is there
 * for the next; that is how the return of a player is tested. The buying test instead writes its
 * starting money with Profile and opens the garage directly. xUnit makes a new instance for each
 * case, so no profile passes from one case to another.
 */
using Avtopark.EndToEnd.Tests.Support;
using System.Text.Json;
using Avtopark.App.Automation;
using Avtopark.Content.Scenes.Garage;

namespace Avtopark.EndToEnd.Tests.Garage;

/// <summary>The game run headless from its start as a player would use it: the first start, a return on the same profile, buying.</summary>
public sealed class GarageRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-garage-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Without a scene the game begins at its intro; with one it opens there.
    /// </summary>
    private JsonElement Run(string script, string? scene = null)
        => PlayRun.Run(folder, script, scene, scriptName: "garage.play");

    /// <summary>Writes preferences into the profile the next run opens, as an earlier game would have left them.</summary>
    private void Profile(int money)
    {
        // The context is entered before the store is opened, and the using blocks close the store
        // first and leave the context last. The store is therefore closed before a run opens the
        // same profile.
        var context = new EngineContext();
        using (context.Enter())
        using (var prefs = SqlitePrefsStore.OpenProfile("default", folder))
        {
            prefs.SetInt("money", money);
            prefs.SetString("playerName", "Vova");
        }
    }

    /// <summary>
    /// Turns numbers and strings alike into text, so a stored 1 compares as "1". A missing key
    /// throws, which fails the test.
    /// </summary>
    private static string Pref(JsonElement report, string key) => report.GetProperty("prefs").GetProperty(key).ToString();

    private static JsonElement Garage(JsonElement report) => report.GetProperty("garage");

    [Fact]
    public void A_new_player_picks_a_driver_and_a_name_and_a_second_run_comes_back_to_them()
    {
        var first = Run("""
            # the first start: the intro, the name offered, two drivers to the right, into the garage
            wait-scene ChooseCharacter 12
            wait-object PlayerName 2
            tap PlayerName
            wait 0.5
            tap Arrow_Right
            wait 0.3
            tap Arrow_Right
            wait 0.3
            tap Choose_character
            wait-scene preLoader 2
            wait-scene Garage 5
            wait 0.5
            # one car to the right, which the garage should open on next time
            tap Right_Arrow
            wait 0.5
            """);
        Assert.Equal(["Intro", "ChooseCharacter", "preLoader", "Garage"], first.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Zina", Pref(first, "character"));
        string name = Pref(first, "playerName");
        // The name offered can be any from the list, so the test takes it from the report and only
        // checks that it belongs there.
        Assert.Contains(name, DefaultPlayerNames.Load());
        // A new player already owns this car, though the script buys nothing.
        Assert.Equal("1", Pref(first, "Lada Samara_bought_"));
        var garage = Garage(first);
        Assert.Equal(50000, garage.GetProperty("money").GetInt32());
        Assert.Equal("$  50000", garage.GetProperty("moneyText").GetString());
        Assert.Equal("Zina", garage.GetProperty("driver").GetString());
        Assert.Equal(name.ToUpperInvariant(), garage.GetProperty("playerName").GetString());
        Assert.Equal("Izh-2125", garage.GetProperty("car").GetString());

        // Back again: no name to give, the stored driver already on the podium, the stored car on the platform.
        var second = Run("""
            wait-scene ChooseCharacter 12
            wait-object Zina 2
            wait 0.5
            tap Choose_character
            wait-scene Garage 5
            wait 0.5
            """);
        // Nothing in the second script touches a name or an arrow, so the name, the driver and the
        // car can only come from the first run's profile.
        Assert.Equal(name, Pref(second, "playerName"));
        garage = Garage(second);
        Assert.Equal("Zina", garage.GetProperty("driver").GetString());
        Assert.Equal("Izh-2125", garage.GetProperty("car").GetString());
        Assert.Equal(1, garage.GetProperty("carIndex").GetInt32());
        // Looking at a car stores it as the one to show but does not buy it, so it comes back
        // locked.
        Assert.True(garage.GetProperty("lockShown").GetBoolean());
    }

    /// <summary>
    /// The second row shows the price: 100000 goes down to 0. With 50000 the same tap on the buy
    /// button takes nothing and the lock stays. The third row steps left from the first car and
    /// goes round to index 4.
    /// </summary>
    [Theory]
    [InlineData(50000, "Right_Arrow", "Izh-2125", 1, false, 50000)]
    [InlineData(100000, "Right_Arrow", "Izh-2125", 1, true, 0)]
    [InlineData(50000, "Left_Arrow", "Lada Niva", 4, false, 50000)]
    public void Buying_the_car_shown_takes_its_price_only_when_the_money_covers_it(int money, string arrow, string car, int index, bool bought, int left)
    {
        // Has to be written before the run, which reads the money from the profile.
        Profile(money);
        var report = Run($"""
            wait-object Buy_Button 3
            wait 0.3
            tap {arrow}
            wait 0.3
            tap Buy_Button
            wait 0.3
            """, GarageHubScene.SceneName);
        var garage = Garage(report);
        Assert.Equal(car, garage.GetProperty("car").GetString());
        Assert.Equal(index, garage.GetProperty("carIndex").GetInt32());
        Assert.Equal(bought, garage.GetProperty("owned").GetBoolean());
        Assert.Equal(!bought, garage.GetProperty("lockShown").GetBoolean());
        Assert.Equal(left, garage.GetProperty("money").GetInt32());
        Assert.Equal("$  " + left, garage.GetProperty("moneyText").GetString());
        // A car that was not bought may have no key at all, and that is read as "0", the same as a
        // stored 0.
        Assert.Equal(bought ? "1" : "0", report.GetProperty("prefs").TryGetProperty(car + "_bought_", out var key) ? key.ToString() : "0");
    }
}
