namespace Avtopark.Engine;

/// <summary>
/// An image in memory (RGBA, row 0 at the bottom). The desktop renderer uploads it on first use and
/// again whenever <see cref="version"/> changes after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Bilinear filtering when true; nearest pixel when false (pixel art, the colour wheel's rim).</summary>
    public bool smooth { get; set; } = true;

    public bool repeat { get; set; }

    /// <summary>Bumped by <see cref="Apply"/>; renderers re-upload when it changes.</summary>
    public int version { get; private set; }

    public Color32 GetPixel32(int x, int y) => pixels[y * width + x];

    public Color GetPixel(int x, int y) => pixels[y * width + x].ToColor();

    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = Color32.From(c);

    public void SetPixel32(int x, int y, Color32 c) => pixels[y * width + x] = c;

    /// <summary>The colour at normalised coordinates (0..1), nearest pixel.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        int x = Math.Clamp((int)(u * width), 0, width - 1);
        int y = Math.Clamp((int)(v * height), 0, height - 1);
        return GetPixel(x, y);
    }

    public ReadOnlySpan<Color32> Pixels => pixels;

    public Span<Color32> PixelsForWriting => pixels;

    public void Apply() => version++;
}
