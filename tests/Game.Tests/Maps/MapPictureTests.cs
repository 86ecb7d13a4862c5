/*
 * Checks the pictures of a map that the player sees before a ride. The first test reads a map into
 * a day and a night view and paints both directly. The second goes through the menu, where
 * painting runs on another thread and the finished pixels arrive later in a texture already on
 * screen. It therefore watches the texture's version number while stepping the game and letting
 * real time pass.
 */
using Avtopark.Content;
using Avtopark.Content.Scenes.Garage.Selection;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Game.Tests.Garage.Hub;

namespace Avtopark.Game.Tests.Maps;

public class MapPictureTests
{
    /// <summary>
    /// The mean of red, green and blue over the pixels, from 0 to 255, ignoring alpha. An empty
    /// image throws.
    /// </summary>
    private static float Brightness(Color32[] image) => (float)image.Average(c => (c.r + c.g + c.b) / 3.0);

    [Fact]
    public void A_map_picture_shows_the_map_by_day_and_darker_by_night_without_waking_any_of_it()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            // Taken before the map is read, to show afterwards that the scene on display kept its
            // own light.
            var garageLook = SceneManager.GetActiveScene().renderSettings.ambientLight;
            var (day, night) = MapPicture.Read("SanFrancisco");
            Assert.True(day.TriangleCount > 10000);
            var dayImage = day.Paint();
            var nightImage = night.Paint();
            // Sky at the top, the town below it: many colours, not a gradient.
            var top = dayImage[(MapPicture.Height - 1) * MapPicture.Width + MapPicture.Width / 2];
            // The sampled pixel is the middle of the last row. That row is sky because rows are
            // stored from the bottom up.
            Assert.True(top.b > top.r, $"the sky is {top}");
            Assert.True(dayImage.Distinct().Count() > 500, "the picture has hardly any detail");
            Assert.True(Brightness(nightImage) < Brightness(dayImage) * 0.6f, $"night {Brightness(nightImage)} against day {Brightness(dayImage)}");
            // The map was read, not played: none of it woke, and the scene on show kept its light.
            Assert.Empty(Object.FindObjectsOfType<CoinScript>());
            Assert.Equal(garageLook, SceneManager.GetActiveScene().renderSettings.ambientLight);
        });
    }

    /// <summary>Steps the game until the condition holds, giving the painting thread real time meanwhile.</summary>
    private static async Task<bool> PaintedWithin(HeadlessHost host, Func<bool> condition, float seconds = 20f)
    {
        // Measures real seconds, since the painting does not follow game time. Stepping alone
        // could run through many frames before the painter has finished.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (host.Invoke(condition)) return true;
            host.Step();
            await Task.Delay(5);
        }
        return false;
    }

    [Fact]
    public async Task The_map_selection_shows_the_painted_map_and_the_light_choice_shows_it_by_day_and_by_night()
    {
        using var host = GarageRun.Open();
        Assert.True(host.Tap("Play_Button"));
        var shown = host.Get(() => GameObject.Find("SceneImage")!.GetComponent<Image>()!.sprite!);
        // The sprite is on show before its picture is ready, so the version is noted now and a
        // rise means that new pixels came in.
        int placeholder = shown.texture!.version;
        Assert.True(await PaintedWithin(host, () => shown.texture!.version > placeholder), "the map's picture was never painted");

        Assert.True(host.Tap("StartGame"));
        host.Step();
        var (dayPicture, nightPicture) = host.Get(() => (GameObject.Find("DayPicture")!.GetComponent<Image>()!.sprite!, GameObject.Find("NightPicture")!.GetComponent<Image>()!.sprite!));
        // The day choice reuses the sprite painted for the map selection. Only the night picture
        // still has to be waited for.
        Assert.Same(shown, dayPicture);
        Assert.True(await PaintedWithin(host, () => nightPicture.texture!.version > 1), "the night picture was never painted");
        Assert.True(Brightness(nightPicture.texture!.Pixels.ToArray()) < Brightness(dayPicture.texture!.Pixels.ToArray()));
        Assert.Empty(host.Errors);
    }
}
