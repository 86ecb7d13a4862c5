/*
 * Covers three things a player relies on in the desktop window: where screenshots land, what each
 * quality level draws, and the remembered window placement. The first two open a real window
 * through DesktopRun, change the game inside Host.Invoke, and let some frames pass before reading
 * the results from Platform. The placement test works on a file alone. All belong to the desktop
 * collection, so they do not run beside another test that opens a window.
 */
using Avtopark.Content;
using Avtopark.Content.Scenes.Dev;
using Avtopark.Engine.Desktop;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>What a desktop player expects of the window: screenshots to the pictures folder, quality levels that draw differently, the window kept between runs.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopHabitsTests
{
    [SkippableFact]
    public void A_screenshot_goes_to_the_pictures_folder_with_a_short_note_on_screen()
    {
        var pictures = Directory.CreateTempSubdirectory("avtopark-pictures-").FullName;
        // The variable belongs to the whole process, so the old value is kept and put back in the
        // finally block. A null here means it was not set, and setting null removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);
        try
        {
            using var run = DesktopRun.Open();
            run.Host.Invoke(() =>
            {
                GameContent.Register();
                SceneManager.LoadScene(RenderTestScene.SceneName);
            });
            run.Frames(5);
            var path = run.Platform.TakeUserScreenshot();
            // The path is returned at once; the file and the notice are looked at only after a
            // further frame has run.
            run.Frames(1);

            Assert.StartsWith(Path.Combine(pictures, "Avtopark"), path);
            Assert.True(File.Exists(path), "no picture at " + path);
            Assert.Equal("Screenshot saved: " + path, run.Platform.Notice);
            // A second one a moment later never overwrites the first.
            var second = run.Platform.TakeUserScreenshot();
            run.Frames(1);
            Assert.NotEqual(path, second);
            Assert.True(File.Exists(second));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
            Directory.Delete(pictures, recursive: true);
        }
    }

    [SkippableFact]
    public void Each_level_draws_more_than_the_one_below_and_low_a_smaller_picture_scaled_to_the_window()
    {
        using var run = DesktopRun.Open();
        run.Host.Invoke(() =>
        {
            GameContent.Register();
            SceneManager.LoadScene(Content.Models.ModelShowroom.SceneName);
        });
        var sizes = new Dictionary<int, (int, int)>();
        var draws = new Dictionary<int, int>();
        var samples = new Dictionary<int, int>();
        var smoothed = new Dictionary<int, bool>();
        foreach (int level in new[] { 1, 2, 3 })
        {
            run.Host.Invoke(() => QualitySettings.SetQualityLevel(level));
            // The readings below describe a drawn frame, so frames have to run at the new level
            // before they are taken.
            run.Frames(3);
            sizes[level] = run.Platform.PictureSize;
            draws[level] = run.Platform.DrawnMeshes;
            samples[level] = run.Platform.PictureSamples;
            smoothed[level] = run.Platform.PictureSmoothed;
        }
        // Errors inside the game are collected by the host, so they are checked before the
        // numbers, which would mean little after a failed scene.
        Assert.Empty(run.Host.Errors);
        // The high level draws the full 1280 by 720. Low is 0.6 of that on each side (1280 x 0.6 =
        // 768, 720 x 0.6 = 432) and medium 0.8 (1024 by 576).
        Assert.Equal((768, 432), sizes[1]);
        Assert.Equal((1024, 576), sizes[2]);
        Assert.Equal((1280, 720), sizes[3]);
        // Anti-aliasing as the levels ask: none on low and medium, the edge smoothing pass on high.
        Assert.Equal((0, 0, 0), (samples[1], samples[2], samples[3]));
        // High has 0 samples as well, so its smoothing shows only in this flag and not in the
        // sample count.
        Assert.Equal((false, false, true), (smoothed[1], smoothed[2], smoothed[3]));
        // Low draws no shadows, medium the contact patches, high the sun's shapes as well (and farther).
        Assert.True(draws[1] < draws[2] && draws[2] < draws[3], $"meshes drawn at low, medium, high: {draws[1]}, {draws[2]}, {draws[3]}");
    }

    /// <summary>
    /// A plain Fact, since no window is opened and there is nothing to skip for.
    /// </summary>
    [Fact]
    public void The_window_placement_is_kept_in_a_file_and_an_odd_file_is_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("avtopark-window-").FullName;
        try
        {
            var file = Path.Combine(dir, "window.json");
            // No file yet, as on a first start, gives null and not an exception.
            Assert.Null(WindowPlacement.Load(file));
            var placed = new WindowPlacement(140, 90, 1600, 900, false);
            Assert.True(placed.Save(file));
            // Compares by value: all five fields have to survive the trip through the file.
            Assert.Equal(placed, WindowPlacement.Load(file));

            // Three ways to be odd: text that is not JSON, well-formed JSON with a window of only
            // 20 by 10, and the JSON literal null, which parses without an error but holds no
            // placement. Load has to answer null to each.
            foreach (var odd in new[] { "not json", """{"X":0,"Y":0,"Width":20,"Height":10,"Fullscreen":false}""", "null" })
            {
                File.WriteAllText(file, odd);
                Assert.Null(WindowPlacement.Load(file));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
