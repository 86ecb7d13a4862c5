using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Avtopark.Game.Replays;

/// <summary>What a car was in the recorded game.</summary>
public enum ReplayCarRole : byte { Player = 0, Police = 1, Robot = 2, Remote = 3, Other = 4 }

/// <summary>
/// One car of a recording: the template it is built from ("Vehicles/" + template), its name in the game,
/// its role, its wheel count and its body paint as it drove (red, green, blue, alpha bytes from the top;
/// 0 for the template's own).
/// </summary>
public sealed record ReplayCar(string template, string name, ReplayCarRole role, int wheels, uint paint = 0)
{
    /// <summary>A colour as the paint field holds it (never 0: a black paint keeps its alpha).</summary>
    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B(c.r) << 24) | (B(c.g) << 16) | (B(c.b) << 8) | Math.Max(1u, B(c.a));
    }

    public static Color Unpack(uint paint) => new(((paint >> 24) & 255) / 255f, ((paint >> 16) & 255) / 255f, ((paint >> 8) & 255) / 255f, (paint & 255) / 255f);
}

/// <summary>
/// The header of a replay file: which game made it and what it holds. Everything the Replays screen
/// lists comes from here, so a list of files never decompresses their frames.
/// </summary>
public sealed record ReplayHeader
{
    public int format { get; init; } = ReplayFile.Format;
    public string gameVersion { get; init; } = ReplayFile.GameVersion;
    /// <summary>The map's scene name ("ModernCity", "PursuitHard", "Arena"...).</summary>
    public string map { get; init; } = "";
    /// <summary>The kind of game: "Local" (free ride), "Pursuit", "Online" (race) or "Arena".</summary>
    public string mode { get; init; } = "";
    /// <summary>The pursuit's difficulty ("Easy", "Normal", "Hard"); empty for the other games.</summary>
    public string difficulty { get; init; } = "";
    /// <summary>"DayLight" or the night's light mode.</summary>
    public string lightMode { get; init; } = "DayLight";
    public DateTime recordedUtc { get; init; }
    public float duration { get; init; }
    /// <summary>What a ghost is ranked by: seconds survived in a pursuit, seconds to the finish in a won race; 0 otherwise.</summary>
    public float score { get; init; }
    /// <summary>True for a ghost file: the player's car alone, kept as a best run.</summary>
    public bool ghost { get; init; }
    public IReadOnlyList<ReplayCar> cars { get; init; } = [];

    /// <summary>The player's car model, or "" when the recording has none.</summary>
    public string playerCar => cars.FirstOrDefault(c => c.role == ReplayCarRole.Player)?.template ?? "";

    /// <summary>How the Replays screen names the kind of game.</summary>
    public string modeTitle => mode switch
    {
        "Local" => "Free ride",
        "Pursuit" => difficulty.Length > 0 ? "Pursuit (" + difficulty.ToLowerInvariant() + ")" : "Pursuit",
        "Online" => "Online race",
        "Arena" => "Arena",
        _ => mode,
    };
}

/// <summary>A file that is not a replay this game can read: the message names the file and the fault.</summary>
public sealed class ReplayFileException(string path, string fault) : Exception($"{Path.GetFileName(path)}: {fault}")
{
    public string FilePath { get; } = path;
    public string Fault { get; } = fault;
}

/// <summary>
/// The replay file: a fixed start (eight magic bytes, the format as two bytes, the header's length), the
/// header, its CRC-32 over everything before it, then the frames' compressed length, their CRC-32 and the
/// frames, Brotli-compressed. docs/replays.md describes every field.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format this game writes and the newest it reads.</summary>
    public const int Format = 1;

    /// <summary>The file name ending of replays and ghosts.</summary>
    public const string Extension = ".avtreplay";

    public static ReadOnlySpan<byte> Magic => "AVTPKRPL"u8;

    /// <summary>Bytes before the header: magic, format, header length.</summary>
    public const int StartLength = 8 + 2 + 4;

    /// <summary>Headers longer than this are refused as damaged before anything is read into memory.</summary>
    public const int MaxHeaderLength = 64 * 1024;

    /// <summary>Frames of more than this (uncompressed) are refused: no recording the game makes comes near.</summary>
    public const int MaxFramesLength = 512 * 1024 * 1024;

    /// <summary>The game's version as written into every header.</summary>
    public static string GameVersion { get; } = typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Writes a whole file (to a temporary name beside it, then moved over, so a reader never sees half of one).</summary>
    public static void Write(string path, ReplayHeader header, ReadOnlySpan<byte> frames)
    {
        var bytes = Encode(header, frames);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The bytes of a whole file.</summary>
    public static byte[] Encode(ReplayHeader header, ReadOnlySpan<byte> frames)
    {
        var head = EncodeHeader(header);
        byte[] packed = Compress(frames);
        var output = new MemoryStream(StartLength + head.Length + 12 + packed.Length);
        Span<byte> four = stackalloc byte[4];
        output.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(four, (ushort)header.format);
        output.Write(four[..2]);
        BinaryPrimitives.WriteInt32LittleEndian(four, head.Length);
        output.Write(four);
        output.Write(head);
        BinaryPrimitives.WriteUInt32LittleEndian(four, Crc32.HashToUInt32(output.GetBuffer().AsSpan(0, (int)output.Length)));
        output.Write(four);
        BinaryPrimitives.WriteInt32LittleEndian(four, packed.Length);
        output.Write(four);
        BinaryPrimitives.WriteUInt32LittleEndian(four, Crc32.HashToUInt32(packed));
        output.Write(four);
        output.Write(packed);
        return output.ToArray();
    }

    /// <summary>
    /// Reads only the header (the list of replays): the start and the header are read and checked, and the
    /// file's length against the frames' length; the frames themselves are checked when the file is played.
    /// </summary>
    public static ReplayHeader ReadHeader(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            var start = new byte[Math.Min(file.Length, StartLength)];
            file.ReadExactly(start);
            int headerLength = start.Length == StartLength ? BinaryPrimitives.ReadInt32LittleEndian(start.AsSpan(10)) : 0;
            var head = new byte[(int)Math.Min(file.Length, StartLength + (long)Math.Clamp(headerLength, 0, MaxHeaderLength) + 12)];
            file.Position = 0;
            file.ReadExactly(head);
            return Check(path, head, out _, out _, file.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(path, "can't be read (" + e.Message + ")");
        }
    }

    /// <summary>Reads the header and the uncompressed frames; refuses newer, damaged or foreign files.</summary>
    public static (ReplayHeader header, byte[] frames) Read(string path)
    {
        var bytes = ReadBytes(path);
        var header = Check(path, bytes, out int bodyAt, out int bodyLength);
        return (header, Decompress(path, bytes.AsSpan(bodyAt, bodyLength)));
    }

    private static byte[] ReadBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(path, "can't be read (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Checks the frame of the file (magic, format, lengths, both checksums) and decodes the header. Given
    /// only the file's start and its whole length (<paramref name="fileLength"/>), the frames' checksum waits
    /// for the whole file.
    /// </summary>
    public static ReplayHeader Check(string path, ReadOnlySpan<byte> bytes, out int bodyAt, out int bodyLength, long fileLength = -1)
    {
        bool whole = fileLength < 0;
        if (whole) fileLength = bytes.Length;
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException(path, "not a replay file");
        if (bytes.Length < StartLength) throw new ReplayFileException(path, "truncated (it ends inside its header)");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (format > Format) throw new ReplayFileException(path, $"made by a newer game (replay format {format}; this game reads up to {Format})");
        if (format < 1) throw new ReplayFileException(path, $"damaged header (replay format {format})");
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[10..]);
        if (headerLength is < 0 or > MaxHeaderLength) throw new ReplayFileException(path, "damaged header (its length is out of range)");
        int crcAt = StartLength + headerLength;
        if (bytes.Length < crcAt + 12) throw new ReplayFileException(path, "truncated (it ends inside its header)");
        if (Crc32.HashToUInt32(bytes[..crcAt]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[crcAt..]))
            throw new ReplayFileException(path, "damaged header (checksum mismatch)");
        bodyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(crcAt + 4)..]);
        bodyAt = crcAt + 12;
        if (bodyLength < 0 || fileLength - bodyAt < bodyLength) throw new ReplayFileException(path, $"truncated ({fileLength - bodyAt} of {Math.Max(0, bodyLength)} bytes of frames)");
        if (fileLength - bodyAt > bodyLength) throw new ReplayFileException(path, "damaged (bytes after the frames)");
        if (whole && Crc32.HashToUInt32(bytes.Slice(bodyAt, bodyLength)) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[(crcAt + 8)..]))
            throw new ReplayFileException(path, "damaged frames (checksum mismatch)");
        try
        {
            return DecodeHeader(bytes.Slice(StartLength, headerLength)) with { format = format };
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new ReplayFileException(path, "damaged header (" + e.Message + ")");
        }
    }

    private static byte[] Compress(ReadOnlySpan<byte> frames)
    {
        var output = new MemoryStream(frames.Length / 3 + 64);
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(frames);
        return output.ToArray();
    }

    private static byte[] Decompress(string path, ReadOnlySpan<byte> packed)
    {
        try
        {
            using var input = new BrotliStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            var output = new MemoryStream(packed.Length * 4);
            var buffer = new byte[81920];
            int n;
            while ((n = input.Read(buffer)) > 0)
            {
                if (output.Length + n > MaxFramesLength) throw new ReplayFileException(path, "damaged frames (they unpack to more than a replay can hold)");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException(path, "damaged frames (" + e.Message + ")");
        }
    }

    private static byte[] EncodeHeader(ReplayHeader h)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(h.gameVersion);
            w.Write(h.map);
            w.Write(h.mode);
            w.Write(h.difficulty);
            w.Write(h.lightMode);
            w.Write(h.recordedUtc.ToUniversalTime().Ticks);
            w.Write(h.duration);
            w.Write(h.score);
            w.Write(h.ghost);
            w.Write((ushort)h.cars.Count);
            foreach (var car in h.cars)
            {
                w.Write(car.template);
                w.Write(car.name);
                w.Write((byte)car.role);
                w.Write((byte)car.wheels);
                w.Write(car.paint);
            }
        }
        return stream.ToArray();
    }

    private static ReplayHeader DecodeHeader(ReadOnlySpan<byte> bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8);
        try
        {
            string version = r.ReadString(), map = r.ReadString(), mode = r.ReadString(), difficulty = r.ReadString(), light = r.ReadString();
            long ticks = r.ReadInt64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new FormatException("its date is out of range");
            float duration = r.ReadSingle(), score = r.ReadSingle();
            if (!float.IsFinite(duration) || duration < 0f || !float.IsFinite(score)) throw new FormatException("its length is out of range");
            bool ghost = r.ReadBoolean();
            int count = r.ReadUInt16();
            var cars = new List<ReplayCar>(count);
            for (int i = 0; i < count; i++)
            {
                string template = r.ReadString(), name = r.ReadString();
                byte role = r.ReadByte();
                if (role > (byte)ReplayCarRole.Other) throw new FormatException($"car {i} has no known role");
                int wheels = r.ReadByte();
                cars.Add(new ReplayCar(template, name, (ReplayCarRole)role, wheels, r.ReadUInt32()));
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new FormatException("bytes after its cars");
            return new ReplayHeader
            {
                gameVersion = version,
                map = map,
                mode = mode,
                difficulty = difficulty,
                lightMode = light,
                recordedUtc = new DateTime(ticks, DateTimeKind.Utc),
                duration = duration,
                score = score,
                ghost = ghost,
                cars = cars,
            };
        }
        catch (EndOfStreamException)
        {
            throw new FormatException("it ends early");
        }
    }
}
