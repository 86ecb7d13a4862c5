/*
 * Keeps letter shapes as strings of dots: IsLit answers for a single dot, Measure gives the width
 * of a text, and Draw writes it into a texture's pixel array. Measure and Draw use the same
 * advance, GlyphWidth + 1 dots per character, so a caller can centre a text by measuring it first
 * at the same scale. Draw does not call Apply; the caller does that after its last painting step,
 * as PromoArt.CreateTexture does.
 */
namespace Avtopark.Ads;

/// <summary>A blocky 5x7 capital font for lettering painted straight into textures (the promotional card, the pursuit's count-down).</summary>
public static class PixelFont
{
    /// <summary>
    /// Size in dots, without the blank column between letters. Eight letters at scale 12 measure (8
    /// * 6 - 1) * 12 = 564 pixels, as the last letter has no gap after it.
    /// </summary>
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>
    /// A glyph is seven strings, top row first, of five characters, with '#' for a lit dot. Draw
    /// reads all 7 by 5 cells without checking lengths, so a shorter row would throw. Letter keys
    /// must be capitals, because lookups go through ToUpperInvariant and would not find a
    /// lower-case key.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        [','] = [".....", ".....", ".....", ".....", ".##..", "..#..", ".#..."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['-'] = [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>Whether the dot at <paramref name="col"/>, <paramref name="row"/> (row 0 at the top) of a letter is lit; false for a letter without a glyph.</summary>
    public static bool IsLit(char letter, int col, int row) =>
        Glyphs.TryGetValue(char.ToUpperInvariant(letter), out var rows) && (uint)row < GlyphHeight && (uint)col < GlyphWidth && rows[row][col] == '#';

    /// <summary>Width in pixels of <paramref name="text"/> drawn at <paramref name="scale"/> pixels per dot.</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Paints the text with its lower-left corner at (x, y); letters without a glyph are left blank.</summary>
    public static void Draw(Texture2D texture, string text, int x, int y, int scale, Color32 color)
    {
        // Dots replace what is there, alpha included, with no blending, so text drawn later covers
        // text drawn earlier.
        var pixels = texture.PixelsForWriting;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            // The position follows from the index, so a skipped character still leaves its gap. At
            // scale 4 the third letter starts 2 * 6 * 4 = 48 pixels right of x.
            int gx = x + i * (GlyphWidth + 1) * scale;
            for (int row = 0; row < GlyphHeight; row++)
            {
                // Row 0 of a glyph is its top; texture rows count from the bottom.
                int py0 = y + (GlyphHeight - 1 - row) * scale;
                // At scale 12, row 0 has its lower edge at y + 72 and row 6 at y itself.
                for (int col = 0; col < GlyphWidth; col++)
                {
                    if (rows[row][col] != '#') continue;
                    // A lit dot becomes a square of scale by scale pixels; a scale of zero or less
                    // draws nothing.
                    for (int dy = 0; dy < scale; dy++)
                    {
                        int py = py0 + dy;
                        // The cast turns a negative row into a huge number, so one comparison
                        // clips both the bottom and the top.
                        if ((uint)py >= (uint)texture.height) continue;
                        for (int dx = 0; dx < scale; dx++)
                        {
                            int px = gx + col * scale + dx;
                            // Without the check on x, a column past the right edge would land at
                            // the start of the next row up.
                            if ((uint)px < (uint)texture.width) pixels[py * texture.width + px] = color;
                        }
                    }
                }
            }
        }
    }
}
