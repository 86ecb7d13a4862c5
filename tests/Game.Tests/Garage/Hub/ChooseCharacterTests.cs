/*
 * Runs the driver selection scene and the list of default names behind it. A test opens the scene
 * through GarageRun, usually with a stored name or driver, taps or drags, and reads the chooser
 * together with the saved preferences and player profile. The drivers stand in a row with indexes
 * 0 to 4, and the stored name decides whether the name panel opens over them. The last tests leave
 * the scene aside and check the parsing of the names file.
 */
using Avtopark.Content.Scenes.Garage;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Hub;

public class ChooseCharacterTests
{
    /// <summary>
    /// Looks the chooser up again on each use, so it belongs inside host.Invoke or host.Get while
    /// the scene is loaded.
    /// </summary>
    private static ChooseCharacter Chooser => Object.FindObjectOfType<ChooseCharacter>()!;

    [Fact]
    public void A_first_start_shows_the_middle_driver_stores_him_and_offers_a_default_name()
    {
        using var host = GarageRun.Open("ChooseCharacter");
        host.Invoke(() =>
        {
            var c = Chooser;
            // Index 2 is the middle of the row 0 to 4.
            Assert.Equal(2, c.index_current_char);
            Assert.Equal("Tovan", PlayerPrefs.GetString("character"));
            Assert.Equal(["Tovan"], c.charArray.Where(t => t.gameObject.activeSelf).Select(t => t.name));
            Assert.True(c.inputPlayerNameCanvas!.activeSelf);
            // The test accepts whichever name from the list is offered, so the list can change
            // without breaking it.
            Assert.Contains(c.inputField!.text, DefaultPlayerNames.Load());
            // The sound waits for the name: it is silent while the panel is open and plays once
            // the name is confirmed.
            Assert.False(c.chooseDriverSound!.isPlaying);
        });
        Assert.True(host.Tap("PlayerName"));
        host.Invoke(() =>
        {
            Assert.Equal(Chooser.inputField!.text, PlayerModel.instance.PlayerName);
            Assert.False(Chooser.inputPlayerNameCanvas!.activeSelf);
            Assert.True(Chooser.chooseDriverSound!.isPlaying);
        });
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_player_types_over_the_offered_name_and_Enter_confirms_it()
    {
        using var host = GarageRun.Open("ChooseCharacter");
        // The offered name has to be selected when the panel opens. Typing then replaces it;
        // without the selection "Ira" would be mixed into the old text.
        Assert.True(host.Get(() => Chooser.inputField!.isFocused && Chooser.inputField.hasTextSelection));
        host.Type("Ira");
        host.Step();
        Assert.Equal("Ira", host.Get(() => Chooser.inputField!.text));
        // The key is held for one step and then released, so the game sees both the press and the
        // release.
        host.HoldKey(KeyCode.Return);
        host.Step();
        host.ReleaseKey(KeyCode.Return);
        host.Step();
        host.Invoke(() =>
        {
            Assert.Equal("Ira", PlayerModel.instance.PlayerName);
            Assert.False(Chooser.inputPlayerNameCanvas!.activeSelf);
            Assert.True(Chooser.chooseDriverSound!.isPlaying);
        });
    }

    [Fact]
    public void The_arrows_step_along_the_row_and_hide_at_its_ends()
    {
        // A stored name keeps the name panel shut, which leaves the arrows free to tap from the
        // start.
        using var host = GarageRun.Open("ChooseCharacter", () => PlayerModel.instance.PlayerName = "Ivan");
        Assert.False(host.Get(() => Chooser.inputPlayerNameCanvas!.activeSelf));
        // Two steps from the middle lead to the right end: 2, 3, 4.
        for (int i = 0; i < 2; i++) Assert.True(host.Tap("Arrow_Right"));
        host.Step();
        host.Invoke(() =>
        {
            Assert.Equal(4, Chooser.index_current_char);
            Assert.Equal("Zina", PlayerPrefs.GetString("character"));
            Assert.False(Chooser.right_Arrow!.gameObject.activeSelf);
            Assert.True(Chooser.left_Arrow!.gameObject.activeSelf);
        });
        // Tap returns false because the arrow is hidden, so the index cannot run past the row.
        Assert.False(host.Tap("Arrow_Right"));
    }

    [Fact]
    public void The_sound_switch_mutes_and_unmutes_and_start_leads_to_the_loading_scene()
    {
        using var host = GarageRun.Open("ChooseCharacter", () => PlayerModel.instance.PlayerName = "Ivan");
        Assert.True(host.Tap("SoundButton"));
        // Muting shows in four places that must change together: the profile flag, the global
        // pause, the listener component and the button's sprite.
        host.Invoke(() =>
        {
            Assert.True(PlayerModel.instance.soundOFF);
            Assert.True(AudioListener.pause);
            Assert.False(Chooser.audioListener!.enabled);
            Assert.Same(Chooser.soundOff, Chooser.soundButton!.image!.sprite);
        });
        Assert.True(host.Tap("SoundButton"));
        Assert.False(host.Get(() => PlayerModel.instance.soundOFF));

        Assert.True(host.Tap("Choose_character"));
        // The scene change needs some frames, so the test waits up to a second, then checks that
        // the old scene is gone as well.
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("preLoader").isLoaded, 1f));
        Assert.False(host.Get(() => SceneManager.GetSceneByName("ChooseCharacter").isLoaded));
    }

    private static Vector2 DragAreaCentre(HeadlessHost host)
        => host.Get(() => { UIScreen.TryGetScreenCenter(GameObject.Find("DragArea")!, out var c); return c; });

    [Fact]
    public void A_small_drag_leaves_the_camera_on_the_driver()
    {
        using var host = GarageRun.Open("ChooseCharacter", () => PlayerModel.instance.PlayerName = "Ivan");
        var before = host.Get(() => Camera.main!.transform.position);
        var centre = DragAreaCentre(host);
        host.PointerDown(centre);
        host.Step();
        // One pixel each way is the smallest drag, and it should hardly move the camera.
        host.PointerDown(centre + new Vector2(1f, 1f));
        host.Step(3);
        host.Invoke(() =>
        {
            var cam = Camera.main!;
            // Compared without tolerance, so even a slight change in the drag arithmetic shows up
            // here.
            Assert.Equal(1.999998f, cam.transform.position.X);
            Assert.True(Vector3.Distance(before, cam.transform.position) < 0.05f, $"the camera moved from {before} to {cam.transform.position}");
            // In viewport terms the driver is on screen when X and Y lie between 0 and 1, and a
            // positive Z puts him in front of the camera.
            var driver = cam.WorldToViewportPoint(Chooser.charArray[Chooser.index_current_char].position);
            Assert.InRange(driver.X, 0f, 1f);
            Assert.InRange(driver.Y, 0f, 1f);
            Assert.True(driver.Z > 0f);
        });
    }

    [Fact]
    public void After_a_swipe_the_next_arrow_tap_steps()
    {
        using var host = GarageRun.Open("ChooseCharacter", () => PlayerModel.instance.PlayerName = "Ivan");
        var centre = DragAreaCentre(host);
        // The swipe runs over five steps and ends before the tap. The result, 2 to 3, shows that
        // the swipe neither changed the driver itself nor swallowed the tap after it.
        host.Drag(centre, centre + new Vector2(-200f, 0f), 5);
        Assert.True(host.Tap("Arrow_Right"));
        host.Step();
        Assert.Equal(3, host.Get(() => Chooser.index_current_char));
    }

    [Fact]
    public void A_stored_driver_opens_the_chooser_on_him()
    {
        using var host = GarageRun.Open("ChooseCharacter", () => PlayerPrefs.SetString("character", "Mitya"));
        host.Invoke(() =>
        {
            Assert.Equal(0, Chooser.index_current_char);
            Assert.False(Chooser.left_Arrow!.gameObject.activeSelf);
            // The face sprites run parallel to the drivers, so both arrays must keep the same
            // order.
            Assert.Same(Chooser.charSpritesHolders[0], Chooser.charFaceCircleImage!.sprite);
        });
    }

    /// <summary>
    /// Each case breaks one rule. Positions in the messages count from 0, so the 3 after "Ira" is
    /// names[1]. "Ira" and "ira" count as the same name, and "Konstantinopolsky" has 17 letters,
    /// one over the limit.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected an object")]
    [InlineData("{\"names\": []}", "is empty")]
    [InlineData("{\"names\": [\"Ira\", 3]}", "names[1] is not a text")]
    [InlineData("{\"names\": [\"  \"]}", "names[0] is blank")]
    [InlineData("{\"names\": [\"Ira\", \"ira\"]}", "appears twice")]
    [InlineData("{\"names\": [\"unnamed\"]}", "may not be")]
    [InlineData("{\"names\": [\"Konstantinopolsky\"]}", "longer than 16")]
    [InlineData("{\"names\": [\"Ira\"], \"extra\": 1}", "unknown field \"extra\"")]
    [InlineData("{\"names\": [\"Ira\"", "not valid JSON")]
    public void A_broken_names_file_is_refused_with_the_reason(string json, string reason)
    {
        // The second argument is the label that opens the message, which tells the reader which
        // file to mend.
        var e = Assert.Throws<InvalidDataException>(() => DefaultPlayerNames.Parse(json, "names.json"));
        Assert.StartsWith("names.json: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Loads the real list, so a bad edit to it fails here and not first in the game.
    /// </summary>
    [Fact]
    public void The_shipped_names_file_is_valid()
        => Assert.NotEmpty(DefaultPlayerNames.Load());
}
