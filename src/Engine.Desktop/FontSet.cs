using Raylib_cs;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// The UI's TrueType faces (regular and bold) rasterised at a few pixel sizes; text is drawn from the
/// nearest size at or above the one asked for, so it stays crisp from 16 to 72 px. The faces ship with
/// the game (its Fonts folder); the system's copy is only looked for when they are missing. Each face
/// file is checked before raylib reads it: a damaged one is never handed over, and the text falls back
/// to raylib's built-in font with one line in the log.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 72, 96];
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool builtIn;

    /// <summary>Where the shipped faces are: the Fonts folder beside the game's files.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public FontSet(string? folder = null)
    {
        folder ??= ShippedFolder;
        var regularFace = ReadFace(folder, "DejaVu Sans", "DejaVuSans.ttf", "text uses the built-in font");
        var boldFace = regularFace is null ? null : ReadFace(folder, "DejaVu Sans:bold", "DejaVuSans-Bold.ttf", "bold text uses the regular face");
        builtIn = regularFace is null;
        var codepoints = Codepoints();
        regular = Load(regularFace?.Data, codepoints);
        bold = boldFace is null ? regular : Load(boldFace.Value.Data, codepoints);
        FacePath = regularFace?.Path;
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
        for (int start = 0; start <= text.Length;)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = text.Substring(start, end - start);
            start = end + 1;
            width = MathF.Max(width, Raylib.MeasureTextEx(font, line, drawSize, Spacing(drawSize)).X);
            lines++;
        }
        return new Vector2(width, lines * drawSize * TextMeasurer.LineHeight);
    }

    public float Spacing(float size) => builtIn ? size / 10f : 0f;

    /// <summary>The face's bytes once checked, or null (with one log line when a file was found but is damaged).</summary>
    internal static (string Path, byte[] Data)? ReadFace(string folder, string pattern, string fileName, string fallback)
    {
        var shipped = Path.Combine(folder, fileName);
        var path = File.Exists(shipped) ? shipped : FindFace(pattern, fileName);
        if (path is null)
        {
            Debug.LogWarning($"Font {fileName} not found beside the game or on the system; {fallback}");
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font {path} can't be read ({e.Message}); {fallback}");
            return null;
        }
        if (FontFileCheck.Problem(data) is { } problem)
        {
            Debug.LogWarning($"Font {path} is damaged ({problem}); {fallback}");
            return null;
        }
        return (path, data);
    }

    private Font[] Load(byte[]? face, int[] codepoints)
    {
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (face is null)
            {
                fonts[i] = Raylib.GetFontDefault();
                continue;
            }
            fonts[i] = Raylib.LoadFontFromMemory(".ttf", face, Sizes[i], codepoints, codepoints.Length);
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
