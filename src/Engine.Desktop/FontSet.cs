using Raylib_cs;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// The UI's TrueType faces (regular and bold) rasterised at a few pixel sizes; text is drawn from the
/// nearest size at or above the one asked for, so it stays crisp from 16 to 72 px. Falls back to
/// raylib's built-in font when no face is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 72, 96];
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool builtIn;

    public FontSet()
    {
        var regularPath = FindFace("DejaVu Sans", "DejaVuSans.ttf");
        var boldPath = FindFace("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? regularPath;
        builtIn = regularPath is null;
        var codepoints = Codepoints();
        regular = Load(regularPath, codepoints);
        bold = Load(boldPath, codepoints);
        FacePath = regularPath;
    }

    /// <summary>The face file in use, or null for the built-in font.</summary>
    public string? FacePath { get; }

    public Font Pick(float size, bool isBold, out float drawSize)
    {
        drawSize = size;
        if (builtIn) return Raylib.GetFontDefault();
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size) return set[i];
        return set[^1];
    }

    /// <summary>Size in pixels of a text, lines split at '\n' (what the UI lays out with).</summary>
    public Vector2 Measure(string text, float size, bool isBold = false)
    {
        var font = Pick(size, isBold, out var drawSize);
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            width = MathF.Max(width, Raylib.MeasureTextEx(font, line, drawSize, Spacing(drawSize)).X);
            lines++;
        }
        return new Vector2(width, lines * drawSize * TextMeasurer.LineHeight);
    }

    public float Spacing(float size) => builtIn ? size / 10f : 0f;

    private Font[] Load(string? path, int[] codepoints)
    {
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (path is null)
            {
                fonts[i] = Raylib.GetFontDefault();
                continue;
            }
            fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    // Latin with accents, punctuation and Cyrillic: the game's texts and its car and driver names.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20BD, 0x2116]);
        return list.ToArray();
    }

    private static string? FindFace(string pattern, string fileName)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is not null)
            {
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (path.Length > 0 && File.Exists(path) && Path.GetFileName(path).Equals(fileName, StringComparison.OrdinalIgnoreCase)) return path;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the known paths below still apply.
        }
        string[] known =
        [
            "/usr/share/fonts/truetype/dejavu/" + fileName,
            "/usr/share/fonts/TTF/" + fileName,
            "/usr/share/fonts/dejavu/" + fileName,
            "/Library/Fonts/" + fileName,
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), fileName),
        ];
        return known.FirstOrDefault(File.Exists);
    }

    public void Dispose()
    {
        if (builtIn) return;
        foreach (var f in regular.Concat(bold).Distinct()) Raylib.UnloadFont(f);
    }
}
