using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Avtopark.Net.Protocol;

/// <summary>
/// Builds one message in a growable buffer, little-endian. A writer is reused message after message:
/// <see cref="Reset"/> it, write, then send <see cref="WrittenSpan"/>.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer;

    public WireWriter(int initialCapacity = 256)
    {
        _buffer = new byte[Math.Max(16, initialCapacity)];
    }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, Length);

    /// <summary>The bytes written so far, without a copy; valid until the writer is written again.</summary>
    public WireBytes Written => new(new ReadOnlyMemory<byte>(_buffer, 0, Length));

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset() => Length = 0;

    /// <summary>Drops what was written after the first <paramref name="length"/> bytes.</summary>
    public void Truncate(int length)
    {
        if (length < 0 || length > Length)
            throw new ArgumentOutOfRangeException(nameof(length));
        Length = length;
    }

    /// <summary>Starts a new message of the given type.</summary>
    public WireWriter Begin(MessageType type)
    {
        Length = 0;
        WriteByte((byte)type);
        return this;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>UTF-8 with a 16-bit byte count; an over-long string is a programming error, not a wire error.</summary>
    public void WriteString(string value, int maxBytes = ProtocolConstants.MaxStringBytes)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        if (byteCount > maxBytes)
            throw new ArgumentException($"String of {byteCount} UTF-8 bytes exceeds the limit of {maxBytes}: \"{Shorten(value)}\"");
        WriteUInt16((ushort)byteCount);
        Encoding.UTF8.GetBytes(value, Reserve(byteCount));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
        WriteSingle(value.W);
    }

    /// <summary>Overwrites a 32-bit value written earlier, for counts known only at the end.</summary>
    public void PatchInt32(int offset, int value) => BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(offset, 4), value);

    public void PatchUInt16(int offset, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(offset, 2), value);

    private Span<byte> Reserve(int count)
    {
        int needed = Length + count;
        if (needed > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
        var span = _buffer.AsSpan(Length, count);
        Length = needed;
        return span;
    }

    private static string Shorten(string value) => value.Length <= 32 ? value : value[..32] + "...";
}
