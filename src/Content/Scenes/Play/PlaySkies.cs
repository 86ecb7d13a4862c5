/*
 * Supplies the sky materials and the flat reflection images for day and night. Each property
 * builds a new object whenever it is read, so a caller should keep the result.
 */
namespace Avtopark.Content.Scenes.Play;

/// <summary>The play scene's skies and reflection images by day and by night.</summary>
internal static class PlaySkies
{
    public static SkyMaterial Day => new(new Color(0.22f, 0.45f, 0.82f), new Color(0.78f, 0.86f, 0.94f), new Color(0.42f, 0.44f, 0.46f), "DaySky");

    public static SkyMaterial Night => new(new Color(0.01f, 0.015f, 0.05f), new Color(0.06f, 0.08f, 0.16f), new Color(0.02f, 0.02f, 0.03f), "NightSky")
    {
        exposure = 0.8f,
    };

    public static Texture2D DayReflection => Flat(new Color(0.7f, 0.78f, 0.88f), "DayReflection");

    public static Texture2D NightReflection => Flat(new Color(0.05f, 0.07f, 0.13f), "NightReflection");

    /// <summary>
    /// A single colour needs no detail, so 4 by 4 pixels are enough.
    /// </summary>
    private static Texture2D Flat(Color color, string name)
    {
        var tex = new Texture2D(4, 4, name);
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
            tex.SetPixel(x, y, color);
        // Pixel changes take effect on the texture only once they are applied.
        tex.Apply();
        return tex;
    }
}
