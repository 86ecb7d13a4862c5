/*
 * Problem runs its tests from the file header inwards and returns the text of the first one that
 * fails, so a later step may rely on what the earlier ones proved. The directory loop comes first
 * and yields offsets and lengths known to lie inside the file. The table checks then slice by
 * them, with LocaProblem and CmapProblem following the offsets held inside those two tables.
 * Nothing is kept between calls, and numbers are read big-endian, as the format stores them.
 */
using System.Buffers.Binary;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Looks a TrueType file over before the drawing library reads it. The library trusts every offset in
/// the file, so a truncated or damaged face would make it read past the end and take the game down;
/// this check walks the same tables it reads (the table directory, head, hhea, hmtx, maxp, cmap, loca
/// and glyf) and refuses a file whose offsets, lengths or table sums do not hold.
/// </summary>
internal static class FontFileCheck
{
    private const uint TrueType = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"

    /// <summary>Null when the face can be handed to the drawing library; otherwise what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"only {font.Length} bytes long";
        uint version = U32(font, 0);
        if (version is not (TrueType or AppleTrueType)) return $"not a TrueType face (starts with 0x{version:X8})";
        int tableCount = U16(font, 4);
        if (tableCount is 0 or > 256) return $"{tableCount} tables";
        // The directory is a 12-byte header and 16 bytes per table, so 10 tables need 172 bytes.
        if (12 + 16L * tableCount > font.Length) return "cut short inside its table directory";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(record, 4));
            uint sum = U32(font, record + 4);
            // Both are long because two 32-bit values can wrap when added: 0xFFFFFFF0 + 0x20 would
            // come out as 0x10 and pass. Once the end is within the file, both fit the int casts
            // below.
            long offset = U32(font, record + 8), length = U32(font, record + 12);
            if (offset + length > font.Length) return $"cut short: table '{tag}' runs to byte {offset + length} of {font.Length}";
            // The 'head' table holds the whole file's checksum adjustment, which its own sum
            // leaves out, so a plain sum would not match.
            if (tag != "head" && Sum(font.Slice((int)offset, (int)length)) != sum) return $"table '{tag}' is damaged (its sum does not match)";
            tables[tag] = ((int)offset, (int)length);
        }

        foreach (var needed in new[] { "head", "hhea", "hmtx", "maxp", "cmap", "loca", "glyf" })
            if (!tables.ContainsKey(needed)) return $"no '{needed}' table";

        var head = Table(font, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int longOffsets = U16(head, 50);
        if (longOffsets > 1) return "its 'head' table is damaged";

        var maxp = Table(font, tables["maxp"]);
        if (maxp.Length < 6) return "its 'maxp' table is cut short";
        int glyphs = U16(maxp, 4);

        var hhea = Table(font, tables["hhea"]);
        if (hhea.Length < 36) return "its 'hhea' table is cut short";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table is damaged";
        // The first glyphs take 4 bytes each and the rest 2: with 100 glyphs and 40 metrics, 160 +
        // 120 = 280 bytes. The test above keeps the second term from going negative.
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "its 'hmtx' table is cut short";

        if (LocaProblem(Table(font, tables["loca"]), glyphs, longOffsets == 1, tables["glyf"].Length) is { } loca) return loca;
        return CmapProblem(Table(font, tables["cmap"]));
    }

    private static string? LocaProblem(ReadOnlySpan<byte> loca, int glyphs, bool longOffsets, int glyfLength)
    {
        int size = longOffsets ? 4 : 2;
        if (loca.Length < (long)(glyphs + 1) * size) return "its 'loca' table is cut short";
        long previous = 0;
        // There is one entry more than there are glyphs, since each glyph ends where the next
        // begins. Equal neighbours are an empty glyph and pass.
        for (int i = 0; i <= glyphs; i++)
        {
            // Short entries store half the offset: 150 means byte 300.
            long at = longOffsets ? U32(loca, i * 4) : U16(loca, i * 2) * 2L;
            if (at < previous || at > glyfLength) return $"glyph {i} lies outside its 'glyf' table";
            previous = at;
        }
        return null;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is cut short";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) return "its 'cmap' table is cut short";
        for (int i = 0; i < count; i++)
        {
            long offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 4 > cmap.Length) return "a character map lies outside its 'cmap' table";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            // A format 12 or 13 map too short for its 16-byte header gets 0 here and is refused by
            // its length test below.
            long length = format switch
            {
                0 or 4 or 6 => U16(sub, 2),
                12 or 13 when sub.Length >= 16 => U32(sub, 4),
                _ => 0,
            };
            if (length > sub.Length) return $"character map {i} runs past its 'cmap' table";
            if (format == 4 && (length < 16 || 16 + 4L * (U16(sub, 6) / 2) > length)) return $"character map {i} is damaged";
            // Each group takes 12 bytes after the header, so 3 groups need 52.
            if (format is 12 or 13 && (length < 16 || 16 + 12L * U32(sub, 12) > length)) return $"character map {i} is damaged";
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) t) => font.Slice(t.Offset, t.Length);

    private static uint Sum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        // One to three leftover bytes count as the high bytes of a zero-padded word: AB CD adds
        // 0xABCD0000.
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    /// <summary>
    /// A read past the end gives 0 instead of throwing, so callers test lengths where 0 would
    /// mislead.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> data, int at) => at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : 0;

    private static int U16(ReadOnlySpan<byte> data, int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : 0;
}
