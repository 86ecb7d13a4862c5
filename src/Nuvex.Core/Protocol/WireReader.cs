using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Avtopark.Net.Protocol;

/// <summary>
/// Reads one message written by <see cref="WireWriter"/>. Every read checks the remaining length and every
/// failure is a <see cref="ProtocolException"/> naming what was read and where, so a bad message can be
/// logged and dropped without harm.
/// </summary>
public sealed class WireReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _buffer = [];
    private int _start;
    private int _end;

    public WireReader()
    {
    }

    public WireReader(byte[] buffer) => Reset(buffer, 0, buffer.Length);

    /// <summary>Position relative to the start of the message.</summary>
    public int Position { get; private set; }

    public int Length => _end - _start;

    public int Remaining => _end - _start - Position;

    public bool AtEnd => Remaining == 0;

    public void Reset(byte[] buffer, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(count));
        _buffer = buffer;
        _start = offset;
        _end = offset + count;
        Position = 0;
    }

    /// <summary>Moves back (or on) to <paramref name="position"/>, a message position already within the bytes.</summary>
    public void Seek(int position)
    {
        if (position < 0 || position > _end - _start)
            throw new ArgumentOutOfRangeException(nameof(position));
        Position = position;
    }

    /// <summary>The bytes from <paramref name="from"/> (a message position) up to the current position.</summary>
    public ReadOnlySpan<byte> Slice(int from) => _buffer.AsSpan(_start + from, Position - from);

    /// <summary>Like <see cref="Slice"/>, as memory over the same buffer (valid as long as that buffer is).</summary>
    public WireBytes SliceBytes(int from) => new(new ReadOnlyMemory<byte>(_buffer, _start + from, Position - from));

    public ReadOnlySpan<byte> RemainingSpan => _buffer.AsSpan(_start + Position, Remaining);

    /// <summary>Copies the whole message (its type byte included) into <paramref name="destination"/>.</summary>
    public void CopyTo(byte[] destination) => _buffer.AsSpan(_start, _end - _start).CopyTo(destination);

    public byte ReadByte(string what = "byte") => Take(1, what)[0];

    public bool ReadBool(string what = "bool")
    {
        byte value = Take(1, what)[0];
        if (value > 1)
            throw new ProtocolException($"{what} at byte {Position - 1} is {value}, not 0 or 1");
        return value == 1;
    }

    public short ReadInt16(string what = "int16") => BinaryPrimitives.ReadInt16LittleEndian(Take(2, what));

    public ushort ReadUInt16(string what = "uint16") => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));

    public int ReadInt32(string what = "int32") => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

    public uint ReadUInt32(string what = "uint32") => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, what));

    public long ReadInt64(string what = "int64") => BinaryPrimitives.ReadInt64LittleEndian(Take(8, what));

    public float ReadSingle(string what = "float") => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));

    public double ReadDouble(string what = "double") => BinaryPrimitives.ReadDoubleLittleEndian(Take(8, what));

    /// <summary>A byte that must be a defined value of <typeparamref name="TEnum"/>.</summary>
    public TEnum ReadEnum<TEnum>(string what) where TEnum : struct, Enum
    {
        byte value = ReadByte(what);
        var result = (TEnum)Enum.ToObject(typeof(TEnum), value);
        return Enum.IsDefined(result) ? result : throw new ProtocolException($"{what} at byte {Position - 1} is {value}, which is not known");
    }

    /// <summary>A float that must be finite: positions, rotations and the like.</summary>
    public float ReadFiniteSingle(string what)
    {
        float value = ReadSingle(what);
        if (!float.IsFinite(value))
            throw new ProtocolException($"{what} at byte {Position - 4} is {value}, not a finite number");
        return value;
    }

    public Vector3 ReadVector3(string what = "vector") =>
        new(ReadFiniteSingle(what + ".x"), ReadFiniteSingle(what + ".y"), ReadFiniteSingle(what + ".z"));

    public Quaternion ReadQuaternion(string what = "rotation") =>
        new(ReadFiniteSingle(what + ".x"), ReadFiniteSingle(what + ".y"), ReadFiniteSingle(what + ".z"), ReadFiniteSingle(what + ".w"));

    public string ReadString(string what = "string", int maxBytes = ProtocolConstants.MaxStringBytes)
    {
        int at = Position;
        int count = ReadUInt16(what + " length");
        if (count > maxBytes)
            throw new ProtocolException($"{what} at byte {at} is {count} bytes long, more than the limit of {maxBytes}");
        var bytes = Take(count, what);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException($"{what} at byte {at} is not valid UTF-8");
        }
    }

    /// <summary>A name that must not be empty: lobby, room, resource or method names.</summary>
    public string ReadName(string what, int maxBytes = ProtocolConstants.MaxNameBytes)
    {
        string value = ReadString(what, maxBytes);
        if (value.Length == 0)
            throw new ProtocolException($"{what} is empty");
        return value;
    }

    /// <summary>A 16-bit element count, checked against a limit before anything is allocated.</summary>
    public int ReadCount(string what, int max)
    {
        int at = Position;
        int count = ReadUInt16(what);
        if (count > max)
            throw new ProtocolException($"{what} at byte {at} is {count}, more than the limit of {max}");
        return count;
    }

    public ReadOnlySpan<byte> ReadBytes(int count, string what = "bytes") => Take(count, what);

    /// <summary>Fails when bytes are left over: a message must be exactly as long as its fields.</summary>
    public void ExpectEnd(string message)
    {
        if (Remaining != 0)
            throw new ProtocolException($"{message}: {Remaining} unexpected byte(s) after the last field");
    }

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (Remaining < count)
            throw new ProtocolException($"message ends early: {what} at byte {Position} needs {count} byte(s), {Remaining} left");
        var span = _buffer.AsSpan(_start + Position, count);
        Position += count;
        return span;
    }
}
