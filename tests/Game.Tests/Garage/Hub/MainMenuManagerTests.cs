/*
 * Checks what the garage hub shows and stores: the first car, money, player name, quality level,
 * the return from a pursuit and the way to the character selection. Starting state is written in
 * the profile action before the scene loads, because the hub takes it up on entry; later changes
 * are made on the live models and seen after a step. One test runs without the garage scene and
 * pins down how the hub behaves when it is reached from elsewhere.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Hub;

public class MainMenuManagerTests
{
    private static MainMenuManager Hub => MainMenuManager.Instance;

    [Fact]
    public void A_first_garage_shows_the_first_car_owned_with_the_money_and_the_name_in_capitals()
    {
        // The name is stored in mixed case. Only the label turns it into capitals, and the stored
        // name must come through unchanged.
        using var host = GarageRun.Open(profile: () => PlayerModel.instance.PlayerName = "Ivan Petrov");
        host.Invoke(() =>
        {
            Assert.True(MainMenuManager.HasLiveInstance);
            Assert.Equal("Lada Samara", Hub.currentCustomizableVehicleName);
            // The holder must be the table's own entry and not an equal copy, so a change made
            // through one is seen through the other.
            Assert.Same(Hub.carAttributes["Lada Samara"], Hub.currentCustomizableCarDataHolder);
            Assert.Equal(1, PlayerPrefs.GetInt("Lada Samara_bought_"));
            Assert.Equal("LADA SAMARA", Hub.carName!.text);
            // The same amount is shown in two labels: this one has a dollar sign and two spaces,
            // the next only the number.
            Assert.Equal("$  50000", Hub.moneyText!.text);
            Assert.Equal("50000", Hub.playerMoney!.text);
            Assert.Equal("IVAN PETROV", Hub.playerName!.text);
            Assert.Equal("Ivan Petrov", PlayerModel.instance.PlayerName);
            Assert.False(Hub.Lock!.activeSelf);
            Assert.True(Hub.bottomButtons!.activeSelf);
            Assert.False(Hub.loader!.activeSelf);
            Assert.NotNull(Hub.person);
            Assert.Equal(Hub.currentCar!.transform, CameraController.Instance!.target);
        });
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Money_earned_anywhere_shows_in_the_next_frame()
    {
        using var host = GarageRun.Open();
        // Writes to the model without telling the hub, so the label can follow only if the hub
        // picks the amount up by itself within one frame.
        host.Invoke(() => PlayerModel.instance.money = 1234);
        host.Step();
        Assert.Equal("$  1234", host.Get(() => Hub.moneyText!.text));
    }

    /// <summary>
    /// The pursuit start needs both the pursuit type and the return from a game; the last two rows
    /// each lack one of them.
    /// </summary>
    [Theory]
    [InlineData(Enums.GameType.Pursuit, true, true)]
    [InlineData(Enums.GameType.Local, true, false)]
    [InlineData(Enums.GameType.Pursuit, false, false)]
    public void Only_a_pursuit_that_ended_reopens_the_pursuit_start(Enums.GameType type, bool fromGame, bool open)
    {
        using var host = GarageRun.Open(profile: () =>
        {
            GameManager.Instance.gameType = type;
            GameManager.Instance.fromGameToGarage = fromGame;
            GameManager.Instance.buttonPressed = true;
        });
        host.Invoke(() =>
        {
            Assert.Equal(open, Hub.choosePolicePursuitCanvas!.activeSelf);
            // Both flags are cleared in each row, even where nothing reopens, so that a later
            // visit does not act on them again.
            Assert.False(GameManager.Instance.fromGameToGarage);
            Assert.False(GameManager.Instance.buttonPressed);
        });
    }

    [Theory]
    [InlineData(1, "LowQuality")]
    [InlineData(2, "MediumQuality")]
    [InlineData(3, "HighQuality")]
    public void The_stored_quality_picks_its_level_and_shows_its_button(int stored, string button)
    {
        using var host = GarageRun.Open(profile: () => PlayerPrefs.SetInt("quality", stored));
        host.Invoke(() =>
        {
            Assert.Equal(stored, QualitySettings.GetQualityLevel());
            // The stored number, the quality level and the enum value are the same, so a plain
            // cast is enough. Renumbering the enum would change what saved settings mean.
            Assert.Equal((Enums.Quality)stored, GameManager.Instance.gameQuality);
            var picked = GameObject.Find(button)!.GetComponent<Button>()!;
            Assert.Equal(Content.UI.Theme.Accent, ((Image)picked.targetGraphic!).color);
        });
    }

    [Fact]
    public void The_three_levels_differ_in_what_is_drawn()
    {
        var levels = Content.Data.ContentData.Shipped.quality.levels;
        // Indexed by the same numbers 1 to 3 that are stored as the player's quality.
        var (low, medium, high) = (levels[1], levels[2], levels[3]);
        Assert.True(low.drawDistance < medium.drawDistance && medium.drawDistance < high.drawDistance);
        Assert.Equal(ShadowQuality.Disable, low.shadows);
        Assert.NotEqual(ShadowQuality.Disable, medium.shadows);
        Assert.True(high.edgeSmoothing && !medium.edgeSmoothing && medium.antiAliasing == 0);
        Assert.True(high.postProcessing && !medium.postProcessing);
    }

    [Fact]
    public void A_quality_button_applies_and_stores_its_level_and_an_unknown_level_changes_nothing()
    {
        using var host = GarageRun.Open();
        Assert.True(host.Tap("HighQuality"));
        host.Invoke(() =>
        {
            Assert.Equal(3, QualitySettings.GetQualityLevel());
            Assert.Equal(Enums.Quality.High, PlayerModel.instance.Quality);
            // Ultra has no level of its own here, so the call must leave both the active level and
            // the remembered quality at High.
            Hub.setQuality(Enums.Quality.Ultra);
            Assert.Equal(3, QualitySettings.GetQualityLevel());
            Assert.Equal(Enums.Quality.High, GameManager.Instance.gameQuality);
        });
    }

    [Fact]
    public void Outside_the_garage_every_access_yields_a_fresh_detached_hub_with_the_car_table()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var first = MainMenuManager.Instance;
            // This write is lost, since the next access builds another hub. Outside the garage,
            // lasting values have to go into the player model or the preferences.
            first.currentCustomizableVehicleName = "Gaz-23";
            var second = MainMenuManager.Instance;
            Assert.NotSame(first, second);
            Assert.Equal("", second.currentCustomizableVehicleName);
            // Compares the keys in order. This is not the order on display, where index 0 is the
            // Lada Samara and index 4 the Lada Niva.
            Assert.Equal(["Lada Niva", "Gaz-23", "Lada Samara", "Izh-2125", "Uaz 390995"], second.carAttributes.Keys);
            Assert.Equal(3, second.qualityFactory.Length);
            // Reading Instance twice has not made a live hub, so this property is the way to tell
            // a real garage from a detached object.
            Assert.False(MainMenuManager.HasLiveInstance);
        });
    }

    [Fact]
    public void The_name_entry_stores_the_name_as_typed()
    {
        using var host = GarageRun.Open();
        host.Invoke(() => Hub.playerNameCanvas!.SetActive(true));
        host.Step();
        host.Invoke(() => Hub.inputField!.text = "mArk 7");
        host.Step();
        // Tapping this button confirms the entry: it stores the text, refreshes the label and
        // closes the overlay.
        Assert.True(host.Tap("PlayerName"));
        host.Invoke(() =>
        {
            Assert.Equal("mArk 7", PlayerModel.instance.PlayerName);
            Assert.Equal("MARK 7", Hub.playerName!.text);
            Assert.False(Hub.playerNameCanvas!.activeSelf);
        });
    }

    [Fact]
    public void The_person_icon_leads_to_the_character_selection_after_two_seconds()
    {
        using var host = GarageRun.Open();
        Assert.True(host.Tap("PersonIcon"));
        Assert.True(host.Get(() => Hub.loader!.activeSelf));
        // The loader shows at once, but half a second before the delay ends the garage must still
        // be loaded.
        host.RunSeconds(1.5f);
        Assert.True(host.Get(() => SceneManager.GetSceneByName("Garage").isLoaded));
        // Allows two more seconds, so the new scene has to be there within 3.5 seconds of the tap.
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("ChooseCharacter").isLoaded, 2f));
        Assert.False(host.Get(() => SceneManager.GetSceneByName("Garage").isLoaded));
    }
}
