/*
 * Holds the check on font files to both sides: the shipped faces must bring back null, and damaged
 * bytes must bring back a text that names the damage. Shipped reads the good bytes from the
 * installed folder, and the damage is done to what it returns, so the installed files stay as they
 * are. The last test goes one step further, through FontSet.ReadFace on a damaged file in a
 * temporary folder, which Dispose removes.
 */
using Avtopark.Engine.Desktop;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>The shipped faces, and damaged copies of them that must never reach the drawing library.</summary>
public sealed class FontFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(FontSet.ShippedFolder, name));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_faces_ship_with_the_game_and_pass_the_check(string name)
        => Assert.Null(FontFileCheck.Problem(Shipped(name)));

    public enum Damage { Empty, CutInTheDirectory, CutAtHalf, CutOneByteShort, GlyphBytesChanged, NotAFont }

    [Theory]
    [InlineData(Damage.Empty, "bytes long")]
    [InlineData(Damage.CutInTheDirectory, "table directory")]
    [InlineData(Damage.CutAtHalf, "cut short")]
    [InlineData(Damage.CutOneByteShort, "cut short")]
    [InlineData(Damage.GlyphBytesChanged, "damaged")]
    [InlineData(Damage.NotAFont, "not a TrueType face")]
    public void A_damaged_face_is_refused_with_its_reason(Damage damage, string reason)
    {
        var face = Shipped("DejaVuSans.ttf");
        // The 40 bytes end inside the directory: a 12-byte header and 16-byte records put the
        // second record at bytes 28 to 43. Half a face and a face one byte short keep the
        // directory whole, so only the table extents can give them away. The flipped byte leaves
        // the length right and needs a check of the contents.
        byte[] bad = damage switch
        {
            Damage.Empty => [],
            Damage.CutInTheDirectory => face[..40],
            Damage.CutAtHalf => face[..(face.Length / 2)],
            Damage.CutOneByteShort => face[..^1],
            Damage.GlyphBytesChanged => Flip(face, face.Length / 2),
            _ => System.Text.Encoding.ASCII.GetBytes("<html>not found</html>"),
        };
        var problem = FontFileCheck.Problem(bad);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_truncated_shipped_face_falls_back_with_one_log_line()
    {
        File.WriteAllBytes(Path.Combine(folder, "DejaVuSans.ttf"), Shipped("DejaVuSans.ttf")[..300_000]);
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        host.Context.Log.AddSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); });

        var face = host.Invoke(() => FontSet.ReadFace(folder, "DejaVu Sans", "DejaVuSans.ttf", "text uses the built-in font"));

        Assert.Null(face);
        var line = Assert.Single(warnings);
        Assert.Contains("is damaged (cut short", line, StringComparison.Ordinal);
        Assert.EndsWith("text uses the built-in font", line, StringComparison.Ordinal);
    }

    private static byte[] Flip(byte[] face, int at)
    {
        // XOR with a non-zero value changes the byte whatever it held, so the copy is sure to
        // differ from the face.
        var copy = (byte[])face.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
