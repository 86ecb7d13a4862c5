using System.Runtime.InteropServices;

namespace Avtopark.Net.Protocol;

/// <summary>
/// Bytes that are already in their wire encoding: a property table, an argument list, a state. Messages carry
/// them as they are, so the server relays what it has checked without decoding or copying it. Two instances
/// are equal when their bytes are. Bytes read from a message point into the receive buffer: copy them to keep.
/// </summary>
public readonly struct WireBytes : IEquatable<WireBytes>
{
    public WireBytes(ReadOnlyMemory<byte> memory) => Memory = memory;

    public ReadOnlyMemory<byte> Memory { get; }

    public ReadOnlySpan<byte> Span => Memory.Span;

    public int Length => Memory.Length;

    /// <summary>A reader positioned at the first of these bytes.</summary>
    public WireReader OpenReader() => OpenReader(new WireReader());

    /// <summary><paramref name="reader"/> (a kept one) positioned at the first of these bytes, and returned.</summary>
    public WireReader OpenReader(WireReader reader)
    {
        if (MemoryMarshal.TryGetArray(Memory, out var segment) && segment.Array != null)
            reader.Reset(segment.Array, segment.Offset, segment.Count);
        else
            reader.Reset(Memory.ToArray(), 0, Memory.Length);
        return reader;
    }

    public bool Equals(WireBytes other) => Span.SequenceEqual(other.Span);

    public override bool Equals(object? obj) => obj is WireBytes other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.AddBytes(Span);
        return hash.ToHashCode();
    }

    public static bool operator ==(WireBytes left, WireBytes right) => left.Equals(right);

    public static bool operator !=(WireBytes left, WireBytes right) => !left.Equals(right);

    public override string ToString() => $"{Length} byte(s): {Convert.ToHexString(Span.Length <= 32 ? Span : Span[..32])}";
}
