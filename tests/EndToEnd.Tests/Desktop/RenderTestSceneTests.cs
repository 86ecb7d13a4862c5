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
        Assert.True(meanX > frame.width / 2f, $"the marker on the car's right side appears left of centre (x = {meanX:0})");
    }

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
        return (count, count == 0 ? 0 : sumX / (float)count);
    }
}
