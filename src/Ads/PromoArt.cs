/*
 * Builds a 960 by 540 picture by writing pixels. CreateTexture works back to front:
 * PaintBackground fills the whole area, PaintCar lays polygons and circles over it, PixelFont
 * draws the lettering, and Apply comes last. The order matters because later shapes simply
 * overwrite earlier ones. The Sprite property keeps its card for reuse, while a direct
 * CreateTexture call paints a new one. Coordinates count from the lower-left corner.
 */
namespace Avtopark.Ads;

/// <summary>
/// The game's own promotional card, painted in code: a sunset over the city road, a boxy sedan in
/// silhouette, the name and a slogan. Both ad providers show it, so an ad never leaves the game.
/// </summary>
public static class PromoArt
{
    public const int Width = 960;
    public const int Height = 540;
    public const string Title = "AVTOPARK";
    public const string Slogan = "TUNE IT. DRIVE IT. OWN THE CITY.";

    /// <summary>
    /// Rows from the bottom: the road runs from 40 to 150 inclusive, field lies below it and from
    /// 151 to 199, and sky starts at 200.
    /// </summary>
    private const int Horizon = 200;
    private const int RoadTop = 150;
    private const int RoadBottom = 40;

    private sealed class Holder
    {
        public Sprite? Sprite;
    }

    // The sedan's outline in car units (100 long, facing right), wheels resting on y = 0.
    private static readonly Vector2[] Body =
    [
        new(0, 7), new(0, 15), new(4, 17), new(24, 18), new(32, 28), new(66, 28), new(76, 18), new(96, 17), new(100, 14), new(100, 7),
    ];

    private static readonly Vector2[] RearWindow = [new(34, 19.5f), new(39, 26.5f), new(48, 26.5f), new(48, 19.5f)];
    private static readonly Vector2[] FrontWindow = [new(50, 19.5f), new(50, 26.5f), new(64, 26.5f), new(72, 19.5f)];

    /// <summary>The card as a sprite, painted once per running game.</summary>
    public static Sprite Sprite
    {
        get
        {
            var holder = ContextLocal<Holder>.Get(() => new Holder());
            return holder.Sprite ??= new Sprite(CreateTexture(), "PromoCard");
        }
    }

    /// <summary>Paints a fresh card.</summary>
    public static Texture2D CreateTexture()
    {
        var tex = new Texture2D(Width, Height, "PromoCard");
        PaintBackground(tex);
        // At 4.6 pixels per car unit the sedan is 460 wide, from x 250 to 710, and its wheels
        // touch y 82, inside the road.
        PaintCar(tex, originX: 250, originY: 82, unit: 4.6f);
        int titleScale = 12;
        // The title measures 564 pixels, so tx is (960 - 564) / 2 = 198. The orange copy, 6 right
        // and 6 down, goes first so that the white one covers all but a shadow edge.
        int tx = (Width - PixelFont.Measure(Title, titleScale)) / 2;
        PixelFont.Draw(tex, Title, tx + 6, 394, titleScale, new Color32(255, 115, 20, 255));
        PixelFont.Draw(tex, Title, tx, 400, titleScale, new Color32(255, 255, 255, 255));
        int sloganScale = 4;
        PixelFont.Draw(tex, Slogan, (Width - PixelFont.Measure(Slogan, sloganScale)) / 2, 345, sloganScale, new Color32(255, 220, 160, 255));
        tex.Apply();
        return tex;
    }

    private static void PaintBackground(Texture2D tex)
    {
        var px = tex.PixelsForWriting;
        var skyTop = new Color(0.07f, 0.08f, 0.2f);
        var skyLow = new Color(0.98f, 0.5f, 0.18f);
        var sun = new Color(1f, 0.78f, 0.32f);
        var field = new Color(0.1f, 0.09f, 0.12f);
        var road = new Color(0.17f, 0.16f, 0.19f);
        var line = new Color(0.85f, 0.85f, 0.8f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color c;
                if (y >= Horizon)
                {
                    float t = (y - Horizon) / (float)(Height - Horizon);
                    // The square root speeds up the change near the horizon: a quarter of the way
                    // up, at y 285, the blend is already at half.
                    c = Color.Lerp(skyLow, skyTop, MathF.Sqrt(t));
                    float dx = x - Width / 2f, dy = y - Horizon;
                    // A striped sun sinking behind the road; the gaps widen towards the horizon.
                    bool stripe = dy < 60 && (int)dy % 14 < (60 - (int)dy) / 8;
                    // Gap rows keep the sky colour. Integer division sets their height: 6 rows
                    // from dy 0, 5 from 14, 3 from 28, 2 from 42 and none from 56.
                    if (dx * dx + dy * dy < 120f * 120f && !stripe) c = sun;
                }
                else if (y <= RoadTop && y >= RoadBottom)
                {
                    c = road;
                    bool edge = y >= RoadTop - 3 || y <= RoadBottom + 3;
                    // Dashes are 60 pixels long with gaps of 40; the edge lines are 4 rows thick.
                    bool dash = y >= 92 && y <= 97 && x % 100 < 60;
                    if (edge || dash) c = line;
                }
                else
                {
                    c = field;
                }
                px[y * Width + x] = Color32.From(c);
            }
        }
    }

    private static void PaintCar(Texture2D tex, int originX, int originY, float unit)
    {
        var body = new Color32(10, 10, 16, 255);
        var glass = new Color32(250, 150, 70, 255);
        var hub = new Color32(120, 120, 130, 255);
        var lamp = new Color32(255, 236, 170, 255);
        // The body goes first, since the windows and the lamp lie within its outline and would
        // vanish under it.
        FillPolygon(tex, Body, originX, originY, unit, body);
        FillPolygon(tex, RearWindow, originX, originY, unit, glass);
        FillPolygon(tex, FrontWindow, originX, originY, unit, glass);
        FillPolygon(tex, [new(97, 11.5f), new(97, 14f), new(100, 14f), new(100, 11.5f)], originX, originY, unit, lamp);
        foreach (float wx in (float[])[20f, 80f])
        {
            // The axle sits 7 units up, equal to the wheel's radius, so the wheel just reaches y =
            // 0 of the car.
            FillCircle(tex, originX + wx * unit, originY + 7f * unit, 7f * unit, body);
            FillCircle(tex, originX + wx * unit, originY + 7f * unit, 3.5f * unit, hub);
        }
    }

    private static void FillPolygon(Texture2D tex, Vector2[] shape, int ox, int oy, float unit, Color32 color)
    {
        // The shape needs at least one point, as Min and Max throw on an empty sequence.
        var pts = shape.Select(p => new Vector2(ox + p.X * unit, oy + p.Y * unit)).ToArray();
        int x0 = (int)pts.Min(p => p.X), x1 = (int)MathF.Ceiling(pts.Max(p => p.X));
        int y0 = (int)pts.Min(p => p.Y), y1 = (int)MathF.Ceiling(pts.Max(p => p.Y));
        var px = tex.PixelsForWriting;
        // Clipping the bounding box to the texture keeps the pixel index in range for a shape
        // partly outside it.
        for (int y = Math.Max(0, y0); y <= Math.Min(tex.height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(tex.width - 1, x1); x++)
                if (Inside(pts, x + 0.5f, y + 0.5f)) px[y * tex.width + x] = color;
        }
    }

    private static bool Inside(Vector2[] pts, float x, float y)
    {
        bool inside = false;
        // Counts the edges crossed by a ray running right from the point; an odd count means
        // inside. Starting j at the last point closes the outline.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // One end must lie above y and the other not. That skips horizontal edges, so the
            // division never meets a zero, and an outline passing through a corner at height y is
            // counted once, not twice.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static void FillCircle(Texture2D tex, float cx, float cy, float r, Color32 color)
    {
        var px = tex.PixelsForWriting;
        for (int y = Math.Max(0, (int)(cy - r)); y <= Math.Min(tex.height - 1, (int)(cy + r)); y++)
        {
            for (int x = Math.Max(0, (int)(cx - r)); x <= Math.Min(tex.width - 1, (int)(cx + r)); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Comparing squares from the pixel's centre avoids a square root; the rim itself
                // counts as inside.
                if (dx * dx + dy * dy <= r * r) px[y * tex.width + x] = color;
            }
        }
    }
}
