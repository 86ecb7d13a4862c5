using Avtopark.Ads;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// The pictures of the pursuit's start count-down: "3", "2", "1" in a dark disc with an accent ring, and a
/// wide green "GO!" badge, drawn from the game's blocky 5 by 7 letters with rounded dots.
/// </summary>
public static class CountDownPictures
{
    /// <summary>The numbers in the order they show: 3, 2, 1.</summary>
    public static Sprite[] Numbers() => [Number('3'), Number('2'), Number('1')];

    public static Sprite Number(char digit) => Models.ModelLibrary.Get("countdown:" + digit, () =>
    {
        var ring = new Color(1f, 0.62f, 0.1f);
        string text = digit.ToString();
        var tex = Models.IconPainter.Paint(256, 256, "CountDown" + digit, (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            if (r > 0.48f) return Color.clear;
            if (r > 0.42f) return ring;
            return GlyphAt(text, u, v, 0.24f, 0.76f, 1f) ? Color.white : new Color(0.05f, 0.06f, 0.08f, 0.85f);
        });
        return new Sprite(tex, "CountDown" + digit);
    });

    public static Sprite Go() => Models.ModelLibrary.Get("countdown:go", () =>
    {
        var tex = Models.IconPainter.Paint(512, 256, "CountDownGo", (u, v) =>
        {
            float dx = MathF.Max(0f, MathF.Abs(u - 0.5f) - 0.38f) * 2f, dy = MathF.Abs(v - 0.5f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.46f) return Color.clear;
            if (r > 0.40f) return Color.white;
            return GlyphAt("GO!", u, v, 0.26f, 0.74f, 2f) ? Color.white : new Color(0.12f, 0.62f, 0.25f);
        });
        return new Sprite(tex, "CountDownGo");
    });

    /// <summary>
    /// Whether (u, v) lies on a lit cell of the text, laid out centred between <paramref name="bottom"/> and
    /// <paramref name="top"/>; <paramref name="aspect"/> (width over height) keeps the cells square.
    /// </summary>
    private static bool GlyphAt(string text, float u, float v, float bottom, float top, float aspect)
    {
        float cell = (top - bottom) / 7f;
        float cellU = cell / aspect;
        float width = text.Length * 6f * cellU - cellU;
        float left = 0.5f - width * 0.5f;
        float x = (u - left) / cellU, y = (top - v) / cell;
        if (x < 0f || y < 0f || y >= 7f) return false;
        int index = (int)(x / 6f);
        if (index >= text.Length) return false;
        float cx = x - index * 6f;
        if (cx >= 5f) return false;
        int col = (int)cx, row = (int)y;
        if (!PixelFont.IsLit(text[index], col, row)) return false;
        // Rounded cells: the corners of each cell stay dark.
        float fx = cx - col - 0.5f, fy = y - row - 0.5f;
        return fx * fx + fy * fy < 0.5f;
    }
}
