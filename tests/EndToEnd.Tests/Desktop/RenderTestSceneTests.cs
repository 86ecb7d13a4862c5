/*
 * Draws the development scene in a real window and judges the result from captured pixels, using
 * colour averages, counts and neighbour comparisons instead of a stored picture. Each test opens
 * its own DesktopRun, registers the content and loads the scene inside Host.Invoke, then runs
 * frames before it captures, so that the capture shows the scene under the settings just made.
 * Pixel rows count upwards from the bottom: a small y is ground, a y near the height is sky.
 * FindMarker serves the orientation and scaling tests, while the smoothing test compares two
 * captures pixel by pixel.
 */
using Avtopark.Content;
using Avtopark.Content.Scenes.Dev;

namespace Avtopark.EndToEnd.Tests.Desktop;

[Collection(DesktopCollection.Name)]
public sealed class RenderTestSceneTests
{
    [SkippableFact]
    public void Dusk_scene_shows_sky_over_ground_and_the_cars_right_side_on_the_right()
    {
        using var run = DesktopRun.Open();
        run.Host.Invoke(() =>
        {
            GameContent.Register();
            SceneManager.LoadScene(RenderTestScene.SceneName);
        });
        run.Frames(60);
        Assert.Empty(run.Host.Errors);

        var frame = run.Platform.CaptureLastFrame();
        Assert.NotNull(frame);
        var path = Path.Combine(Path.GetTempPath(), "avtopark-rendertest.png");
        Assert.True(run.Platform.SaveScreenshot(path));

        var skyTop = Average(frame, frame.width / 2, frame.height - 30);
        var ground = Average(frame, frame.width / 2, 20);
        Assert.True(Distance(skyTop, ground) > 0.2f, $"sky {skyTop} and ground {ground} look alike");

        var (count, meanX) = FindMarker(frame);
        Assert.True(count > 50, $"the red marker on the car's right side was not drawn ({count} pixels)");
        // A mirrored picture would put the marker left of x = 640 in the 1280 wide window. The
        // count is asserted first because FindMarker also gives 0 for meanX when it finds nothing.
        Assert.True(meanX > frame.width / 2f, $"the marker on the car's right side appears left of centre (x = {meanX:0})");
    }

    [SkippableFact]
    public void An_anti_aliased_level_drawn_smaller_than_the_window_shows_the_same_picture()
    {
        using var run = DesktopRun.Open();
        run.Host.Invoke(() =>
        {
            GameContent.Register();
            SceneManager.LoadScene(RenderTestScene.SceneName);
        });
        var marker = new Dictionary<int, int>();
        var samples = new Dictionary<int, int>();
        // The high level, and the same at three quarters of the window's size: the second goes through
        // the off-screen multisampled picture, its resolve and the stretch, whatever the window has.
        run.Host.Invoke(() =>
        {
            var levels = QualitySettings.levels.Select(l => l.Copy()).ToList();
            // High as it was drawn with four samples (the levels above it still are).
            levels[3].antiAliasing = 4;
            levels[3].edgeSmoothing = false;
            // Copied only after the two settings above, so the levels compared differ in
            // renderScale alone.
            var smaller = levels[3].Copy();
            smaller.renderScale = 0.75f;
            levels.Add(smaller);
            QualitySettings.SetLevels(levels);
        });
        int scaledLevel = run.Host.Invoke(() => QualitySettings.levels.Count - 1);
        foreach (int level in new[] { 3, scaledLevel })
        {
            run.Host.Invoke(() => QualitySettings.SetQualityLevel(level));
            run.Frames(20);
            var frame = run.Platform.CaptureLastFrame();
            Assert.NotNull(frame);
            marker[level] = FindMarker(frame).count;
            samples[level] = run.Platform.PictureSamples;
        }
        Assert.Empty(run.Host.Errors);
        // The loop ends on the scaled level, so this is its picture: 1280 x 0.75 = 960 by 720 x
        // 0.75 = 540. Swapping the loop's order would break it.
        Assert.Equal((960, 540), run.Platform.PictureSize);
        Assert.Equal((4, 4), (samples[3], samples[scaledLevel]));
        // Integer division: 400 marker pixels at full size allow a difference of up to 79. An
        // unstretched picture would keep only about 0.56 of the area and fail.
        Assert.True(marker[3] > 50 && Math.Abs(marker[scaledLevel] - marker[3]) < marker[3] / 5,
            $"the car's red marker covers {marker[3]} pixels at full size and {marker[scaledLevel]} drawn smaller");
    }

    [SkippableFact]
    public void High_s_edge_smoothing_changes_pixels_on_edges_only_and_leaves_flat_areas_as_drawn()
    {
        using var run = DesktopRun.Open();
        run.Host.Invoke(() =>
        {
            GameContent.Register();
            SceneManager.LoadScene(RenderTestScene.SceneName);
        });
        run.Frames(60);
        Texture2D Capture(bool smoothing)
        {
            run.Host.Invoke(() =>
            {
                var levels = QualitySettings.levels.Select(l => l.Copy()).ToList();
                levels[3].edgeSmoothing = smoothing;
                QualitySettings.SetLevels(levels, 3);
            });
            run.Frames(3);
            // Proves the pass was really on or off for this capture; otherwise the comparison
            // below could be between two like pictures.
            Assert.Equal(smoothing, run.Platform.PictureSmoothed);
            return run.Platform.CaptureLastFrame()!;
        }
        var sharp = Capture(false);
        var smooth = Capture(true);
        Assert.Empty(run.Host.Errors);
        int onEdges = 0, inFlat = 0;
        // The outermost pixels are left out because the edge check reads all four neighbours.
        for (int y = 1; y < sharp.height - 1; y++)
            for (int x = 1; x < sharp.width - 1; x++)
            {
                if (Same(sharp.GetPixel32(x, y), smooth.GetPixel32(x, y), 2)) continue;
                // A pixel the pass may change has a neighbour of another brightness in the sharp picture.
                var c = sharp.GetPixel32(x, y);
                // A channel step of more than 6 to any neighbour makes an edge: 100 beside 107
                // counts, 100 beside 106 does not.
                bool edge = !Same(c, sharp.GetPixel32(x + 1, y), 6) || !Same(c, sharp.GetPixel32(x - 1, y), 6)
                    || !Same(c, sharp.GetPixel32(x, y + 1), 6) || !Same(c, sharp.GetPixel32(x, y - 1), 6);
                if (edge) onEdges++;
                else inFlat++;
            }
        Assert.True(onEdges > 200, $"the smoothing changed only {onEdges} pixels on edges");
        // The allowance grows with the edge count, in whole numbers: 1000 changed edge pixels
        // permit at most 19 flat ones.
        Assert.True(inFlat < onEdges / 50, $"the smoothing changed {inFlat} pixels in flat areas (and {onEdges} on edges)");

        static bool Same(Color32 a, Color32 b, int within)
            => Math.Abs(a.r - b.r) <= within && Math.Abs(a.g - b.g) <= within && Math.Abs(a.b - b.b) <= within;
    }

    /// <summary>
    /// Averages an 11 by 11 block, 121 pixels, so one odd pixel hardly matters. The centre must lie
    /// at least 5 pixels inside the picture.
    /// </summary>
    private static Color Average(Texture2D t, int cx, int cy)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = cy - 5; y <= cy + 5; y++)
            for (int x = cx - 5; x <= cx + 5; x++)
            {
                var c = t.GetPixel(x, y);
                r += c.r; g += c.g; b += c.b; n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>
    /// Sums the channel differences without alpha, from 0 for equal colours to 3 for black against
    /// white.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    private static (int count, float meanX) FindMarker(Texture2D t)
    {
        long sumX = 0;
        int count = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var p = t.GetPixel32(x, y);
                if (p.r > 200 && p.g < 60 && p.b < 60)
                {
                    sumX += x;
                    count++;
                }
            }
        // With no match the mean is 0 instead of the NaN that 0 / 0f would give.
        return (count, count == 0 ? 0 : sumX / (float)count);
    }
}
