using System.Buffers.Binary;
using System.Text;

namespace Avtopark.Engine;

/// <summary>
/// The profile's write-ahead journal (<c>&lt;profile&gt;.db-pending</c>): every preference change is
/// appended to it with a single write to the operating system before the change returns, so a game
/// killed a moment later keeps it, at the cost of a few microseconds on the main thread. The profile's
/// database catches up from the journal on a background thread; the journal is replayed when the profile
/// opens and emptied once the database holds everything in it.
/// </summary>
/// <remarks>
/// A record is <c>[u32 body length][u32 hash of the body][body]</c>, the body being the operation, the
/// key and the value. Each record sets, removes or clears absolutely, so replaying a journal whose first
/// records the database already holds ends in the same profile. A record cut short by a power cut fails
/// its hash, and the replay stops there.
/// </remarks>
internal sealed class PrefsJournal : IDisposable
{
    /// <summary>
    /// What a record does. <see cref="Generation"/> opens every journal file with its number, so the
    /// replay knows which of the two files is older; <see cref="Retire"/> never reaches a file: it tells
    /// the database thread that the previous file may be emptied once its batch is committed.
    /// </summary>
    public enum Op : byte { SetInt = 1, SetFloat = 2, SetString = 3, Delete = 4, Clear = 5, Generation = 6, Retire = 7 }

    /// <summary>One change as the journal keeps it.</summary>
    public readonly record struct Entry(Op Op, string Key, int Int, double Float, string? Text);

    private const int HeaderSize = 8;
    private const int MaxRecord = 1 << 24;

    private readonly FileStream file;
    private byte[] buffer = new byte[256];

    private PrefsJournal(string path, FileStream file)
    {
        Path = path;
        this.file = file;
    }

    public string Path { get; }

    /// <summary>Bytes written since the journal was last emptied.</summary>
    public long Length => file.Length;

    /// <summary>The two journal files beside a profile's database file; the game writes one while the other empties.</summary>
    public static string[] PathsFor(string databasePath) => [databasePath + "-pending", databasePath + "-pending2"];

    /// <summary>Every change in a profile's journal files, oldest file first, and the newest generation found.</summary>
    public static (List<Entry> Entries, int Generation) ReadAll(string databasePath)
    {
        var files = PathsFor(databasePath)
            .Select(path => Read(path))
            .Where(entries => entries.Count > 0 && entries[0].Op == Op.Generation)
            .OrderBy(entries => entries[0].Int)
            .ToList();
        var all = files.SelectMany(entries => entries.Skip(1)).ToList();
        return (all, files.Count == 0 ? 0 : files[^1][0].Int);
    }

    /// <summary>Empties the journal and starts it as generation <paramref name="generation"/>.</summary>
    public void Restart(int generation)
    {
        Clear();
        Append(new Entry(Op.Generation, "", generation, 0, null));
    }

    /// <summary>Opens the journal for appending; the profile lock already keeps other games out.</summary>
    public static PrefsJournal Open(string path)
    {
        // No buffer of its own: each record is one write system call, in the operating system's hands when it returns.
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        file.Seek(0, SeekOrigin.End);
        return new PrefsJournal(path, file);
    }

    /// <summary>Every whole record of a journal file, oldest first; none when there is no file.</summary>
    public static List<Entry> Read(string path)
    {
        var entries = new List<Entry>();
        if (!File.Exists(path)) return entries;
        var data = File.ReadAllBytes(path);
        int at = 0;
        while (at + HeaderSize <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
            if (length <= 0 || length > MaxRecord || at + HeaderSize + length > data.Length) break;
            var body = data.AsSpan(at + HeaderSize, length);
            if (Hash(body) != BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4))) break;
            if (Decode(body) is not { } entry) break;
            entries.Add(entry);
            at += HeaderSize + length;
        }
        return entries;
    }

    /// <summary>Appends one change; false when the disk refused it.</summary>
    public bool Append(in Entry entry)
    {
        int keyBytes = Encoding.UTF8.GetByteCount(entry.Key);
        int textBytes = entry.Text is null ? 0 : Encoding.UTF8.GetByteCount(entry.Text);
        int body = 1 + 4 + keyBytes + entry.Op switch
        {
            Op.SetInt => 4,
            Op.SetFloat => 8,
            Op.SetString => 4 + textBytes,
            Op.Generation => 4,
            _ => 0,
        };
        int total = HeaderSize + body;
        if (buffer.Length < total) buffer = new byte[Math.Max(total, buffer.Length * 2)];
        var span = buffer.AsSpan(0, total);
        var b = span[HeaderSize..];
        b[0] = (byte)entry.Op;
        BinaryPrimitives.WriteInt32LittleEndian(b[1..], keyBytes);
        Encoding.UTF8.GetBytes(entry.Key, b.Slice(5, keyBytes));
        var value = b[(5 + keyBytes)..];
        switch (entry.Op)
        {
            case Op.SetInt or Op.Generation: BinaryPrimitives.WriteInt32LittleEndian(value, entry.Int); break;
            case Op.SetFloat: BinaryPrimitives.WriteDoubleLittleEndian(value, entry.Float); break;
            case Op.SetString:
                BinaryPrimitives.WriteInt32LittleEndian(value, textBytes);
                Encoding.UTF8.GetBytes(entry.Text!, value.Slice(4, textBytes));
                break;
        }
        BinaryPrimitives.WriteInt32LittleEndian(span, body);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], Hash(b));
        try
        {
            file.Write(span);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Empties the journal once the database holds everything in it.</summary>
    public void Clear()
    {
        file.SetLength(0);
        file.Seek(0, SeekOrigin.End);
    }

    public void Dispose() => file.Dispose();

    private static Entry? Decode(ReadOnlySpan<byte> body)
    {
        if (body.Length < 5) return null;
        var op = (Op)body[0];
        int keyBytes = BinaryPrimitives.ReadInt32LittleEndian(body[1..]);
        if (keyBytes < 0 || 5 + keyBytes > body.Length) return null;
        var key = Encoding.UTF8.GetString(body.Slice(5, keyBytes));
        var value = body[(5 + keyBytes)..];
        switch (op)
        {
            case Op.SetInt or Op.Generation when value.Length == 4:
                return new Entry(op, key, BinaryPrimitives.ReadInt32LittleEndian(value), 0, null);
            case Op.SetFloat when value.Length == 8:
                return new Entry(op, key, 0, BinaryPrimitives.ReadDoubleLittleEndian(value), null);
            case Op.SetString when value.Length >= 4:
                int textBytes = BinaryPrimitives.ReadInt32LittleEndian(value);
                if (textBytes < 0 || 4 + textBytes != value.Length) return null;
                return new Entry(op, key, 0, 0, Encoding.UTF8.GetString(value.Slice(4, textBytes)));
            case Op.Delete or Op.Clear when value.Length == 0:
                return new Entry(op, key, 0, 0, null);
            default:
                return null;
        }
    }

    // FNV-1a: enough to tell a whole record from one cut short.
    private static uint Hash(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (var b in data) h = (h ^ b) * 16777619;
        return h;
    }
}
