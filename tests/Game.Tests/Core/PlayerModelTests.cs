/*
 * Tests the player's saved profile: defaults, storage keys, spending, caching, the map choice and
 * the install date. Each test opens a HeadlessHost with its own preference store and reaches
 * PlayerModel.instance inside Invoke, then compares the model with the raw PlayerPrefs values. The
 * launch test hands one MemoryPrefsStore to two hosts in turn, so stored values survive while the
 * model's cache does not. The date tests also switch the current culture, because the date is
 * stored as culture-dependent text.
 */
using System.Globalization;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Core;

public class PlayerModelTests
{
    [Fact]
    public void Fresh_install_reads_the_defaults_and_writes_nothing()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var player = PlayerModel.instance;
            Assert.Same(player, PlayerModel.instance);
            Assert.Equal(50000, player.money);
            Assert.Equal(50, player.diamond);
            Assert.Equal("unnamed", player.PlayerName);
            Assert.Equal("Tovan", player.Character);
            Assert.Equal("Lada Samara", player.SelectedCar);
            Assert.Equal("DayLight", player.GetSelectedLightMode);
            Assert.Equal(0, player.SelectedCarIndexInMenu);
            Assert.Equal(Enums.Quality.Medium, player.Quality);
            Assert.Equal("LR", player.ControlType);
            Assert.Equal(0, player.KmMile);
            Assert.Equal(0, player.lastCoosedSceneIndex);
            Assert.False(player.soundOFF);
            Assert.False(player.CanChangeTyre);
            Assert.Equal("ModernCity", player.savedPositionSceneName);
            // Reading must not store the defaults: a key that is absent has to stay absent after
            // every getter above has run.
            Assert.Empty(host.Context.Prefs.Snapshot());
        });
    }

    /// <summary>
    /// Each row gives a key, a write through the model and the raw value expected in the store.
    /// Types matter here: Quality.Ultra is stored as the number 5 and a true flag as the number 1,
    /// while ControlType stays text.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>, object> Keys => new()
    {
        { "money", p => p.money = 1200, 1200 },
        { "diamond", p => p.diamond = 3, 3 },
        { "playerName", p => p.PlayerName = "Vova", "Vova" },
        { "selectedCar", p => p.SelectedCar = "Gaz-23", "Gaz-23" },
        { "selectedLightMode", p => p.GetSelectedLightMode = "NightLight", "NightLight" },
        { "carMenuIndex", p => p.SelectedCarIndexInMenu = 4, 4 },
        { "quality", p => p.Quality = Enums.Quality.Ultra, 5 },
        { "controlType", p => p.ControlType = "Gyroscope", "Gyroscope" },
        { "kmmile", p => p.KmMile = 1, 1 },
        { "_scene_index", p => p.lastCoosedSceneIndex = 2, 2 },
        { "soundoff", p => p.soundOFF = true, 1 },
        { "saved_scene_name_1", p => p.savedPositionSceneName = "Winterpark", "Winterpark" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_member_writes_its_own_key_with_its_type(string key, Action<PlayerModel> write, object stored)
    {
        using var host = new HeadlessHost();
        host.Invoke(() => write(PlayerModel.instance));
        var snapshot = host.Context.Prefs.Snapshot();
        Assert.Equal(stored, Assert.Single(snapshot, kv => kv.Key == key).Value);
        // The check above finds the expected key; this one proves that the write touched no second
        // key.
        Assert.Single(snapshot);
    }

    [Fact]
    public void Stored_values_are_read_back_including_any_non_zero_flag_as_true()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            PlayerPrefs.SetString("character", "Mila");
            // The model writes 1 for true, but reading must accept any non-zero number, so 7
            // counts as sound off.
            PlayerPrefs.SetInt("soundoff", 7);
            PlayerPrefs.SetInt("quality", 1);
            var player = PlayerModel.instance;
            Assert.Equal("Mila", player.Character);
            Assert.True(player.soundOFF);
            Assert.Equal(Enums.Quality.Low, player.Quality);
        });
    }

    /// <summary>
    /// The parameter is the price minus the balance. With 50000 money, -1 means a price of 49999
    /// and leaves 1, 0 spends everything and leaves 0, and 1 asks for 50001, which is refused and
    /// leaves 50000.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Spending_pays_only_what_the_player_has(int priceOverBalance, bool paid)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var player = PlayerModel.instance;
            int money = player.money;
            Assert.Equal(paid, player.spendMoney(money + priceOverBalance));
            // After a payment the rest is balance minus price, which is -priceOverBalance; a
            // refusal must leave the balance untouched.
            Assert.Equal(paid ? -priceOverBalance : money, player.money);

            int diamonds = player.diamond;
            Assert.Equal(paid, player.spendDiamond(diamonds + priceOverBalance));
            Assert.Equal(paid ? -priceOverBalance : diamonds, player.diamond);
            // Compares the cached diamonds with the stored ones. After a refusal the key may be
            // absent, so the fallback of 50 equals the unspent starting balance.
            Assert.Equal(player.diamond, PlayerPrefs.GetInt("diamond", 50));
        });
    }

    [Fact]
    public void Diamonds_are_read_once_and_then_cached_until_the_next_launch()
    {
        // The store outlives the first host, which is disposed before the second one opens it, as
        // when a game is closed and started again.
        var store = new MemoryPrefsStore();
        using (var host = new HeadlessHost(store))
        {
            host.Invoke(() =>
            {
                Assert.Equal(50, PlayerModel.instance.diamond);
                // This write goes past the model, whose cached 50 stays in force. Spending 10 then
                // works from the cache and stores 40, overwriting the 999.
                PlayerPrefs.SetInt("diamond", 999);
                Assert.Equal(50, PlayerModel.instance.diamond);
                Assert.True(PlayerModel.instance.spendDiamond(10));
                Assert.Equal(40, PlayerPrefs.GetInt("diamond"));
            });
        }

        using var nextLaunch = new HeadlessHost(store);
        nextLaunch.Invoke(() =>
        {
            // Must come before the model's first diamond read in this host, since that read fills
            // the cache. Getting 999 instead of 50 or 40 shows that the cache did not carry over.
            PlayerPrefs.SetInt("diamond", 999);
            Assert.Equal(999, PlayerModel.instance.diamond);
        });
    }

    [Fact]
    public void Tyre_choice_follows_the_car_shown_in_the_garage()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            // The tyre flag has no fixed key: it is the shown car's name followed by
            // CanChangeTyre, so the hub that holds that name has to exist before the flag is
            // written.
            var hub = new GameObject("MainMenuManager").AddComponent<MainMenuManager>();
            var player = PlayerModel.instance;

            hub.currentCustomizableVehicleName = "Lada Niva";
            player.CanChangeTyre = true;
            Assert.Equal(1, PlayerPrefs.GetInt("Lada NivaCanChangeTyre"));

            hub.currentCustomizableVehicleName = "Gaz-23";
            // Nothing was stored for this car, so it reads false, and switching back must still
            // find the first car's 1.
            Assert.False(player.CanChangeTyre);
            hub.currentCustomizableVehicleName = "Lada Niva";
            Assert.True(player.CanChangeTyre);
        });
    }

    /// <summary>
    /// The rows climb the order of precedence: ModernCity when nothing is set, then the play
    /// scene's map, then the name chosen in this run, then the stored name. In the last row the
    /// stored GTA beats the play scene's SanFrancisco.
    /// </summary>
    [Theory]
    [InlineData("", null, null, "ModernCity")]
    [InlineData("", Enums.Scenes.Winterpark, null, "Winterpark")]
    [InlineData("Russian city", Enums.Scenes.Winterpark, null, "Russian city")]
    [InlineData("Russian city", null, "GTA", "GTA")]
    [InlineData("", Enums.Scenes.SanFrancisco, "GTA", "GTA")]
    public void Saved_map_prefers_the_stored_choice_then_this_runs_choice_then_the_play_scene(
        string choosed, Enums.Scenes? playScene, string? stored, string expected)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameManager.Instance.choosedSceneName = choosed;
            // With a null scene no script is created, so the model has no play scene to ask.
            if (playScene is { } scene)
            {
                var script = new GameObject("GameScript").AddComponent<GameScript>();
                script.scenes = scene;
                GameManager.Instance.gameScript = script;
            }
            // Null leaves the key unwritten, which is how the rows express that nothing was
            // stored.
            if (stored is not null) PlayerPrefs.SetString("saved_scene_name_1", stored);
            Assert.Equal(expected, PlayerModel.instance.savedPositionSceneName);
        });
    }

    [Fact]
    public void Install_date_is_stored_on_first_ask_and_returned_later()
    {
        using var host = new HeadlessHost();
        WithCulture(MonthFirst, () => host.Invoke(() =>
        {
            // The stored text holds whole seconds, so a date cut that way can lie almost a second
            // before the call; the margin allows for it.
            var before = DateTime.Now.AddSeconds(-1);
            var first = PlayerModel.instance.getInstallDate();
            Assert.InRange(first, before, DateTime.Now.AddSeconds(1));
            var text = PlayerPrefs.GetString("first_installation_datetime_string");
            Assert.Equal(first.ToString("G", MonthFirst), text);

            // Replacing the text with a known date proves that the second call parses the stored
            // value instead of taking the current time.
            PlayerPrefs.SetString("first_installation_datetime_string", "12/31/2024 13:05:07");
            Assert.Equal(new DateTime(2024, 12, 31, 13, 5, 7), PlayerModel.instance.getInstallDate());
        }));
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("12/31/2024 13:05:07")]
    public void Install_date_that_no_longer_parses_is_replaced_by_now(string stored)
    {
        // The last case was written in a month-first culture and is read back in a day-first one.
        using var host = new HeadlessHost();
        // Under the day-first culture 12/31/2024 would be day 12 of month 31, so it cannot parse
        // and must be replaced, like the empty and the meaningless text.
        WithCulture(DayFirst, () => host.Invoke(() =>
        {
            PlayerPrefs.SetString("first_installation_datetime_string", stored);
            var before = DateTime.Now.AddSeconds(-1);
            var date = PlayerModel.instance.getInstallDate();
            Assert.InRange(date, before, DateTime.Now.AddSeconds(1));
            var replaced = PlayerPrefs.GetString("first_installation_datetime_string");
            Assert.NotEqual(stored, replaced);
            Assert.Equal(date.ToString("G", DayFirst), replaced);
        }));
    }

    // Built by hand so the tests don't depend on which cultures the machine has installed.
    private static readonly CultureInfo MonthFirst = MakeCulture("MM/dd/yyyy", "/");
    private static readonly CultureInfo DayFirst = MakeCulture("dd.MM.yyyy", ".");

    private static CultureInfo MakeCulture(string datePattern, string separator)
    {
        // InvariantCulture is read-only, so its formats can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = datePattern;
        // A slash in a date pattern is printed as this separator, so pattern and separator have to
        // be set together.
        culture.DateTimeFormat.DateSeparator = separator;
        // The G format joins the short date and the long time, which together give text such as
        // 12/31/2024 13:05:07.
        culture.DateTimeFormat.LongTimePattern = "HH:mm:ss";
        return culture;
    }

    /// <summary>
    /// Runs the action under the given culture and restores the previous one even when an assertion
    /// throws, so a failing test does not change how later code on this thread formats dates.
    /// </summary>
    private static void WithCulture(CultureInfo culture, Action action)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try { action(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
