/*
 * Tests the codec that writes one tagged value and reads or skips it again. Read and Skip are held
 * to the same rules throughout: they must consume the same bytes for valid values and fail on the
 * same inputs for random ones. The remaining tests fix how enums travel, which types are refused,
 * and the wording of the errors for malformed bytes.
 */
using System.Numerics;
using Avtopark.Net.Protocol;

namespace Avtopark.Net.Tests.Protocol;

public sealed class ValueCodecTests
{
    /// <summary>
    /// Includes null, empty and non-ASCII strings, and an object array nested in another with a
    /// null beside it.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null, true, false, (byte)200, (short)-3, 42, long.MinValue, 0.25f, Math.PI, "", "Лада Нива",
        new Vector2(1, 2), new Vector3(1, -2, 3), new Quaternion(0, 0.7071f, 0, 0.7071f),
        new byte[] { 1, 2, 3 }, new[] { 1, -1 }, new[] { 0.5f }, new[] { "a", "b" }, new object?[] { 1, "x", null, new object?[] { 2f } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_round_trips_and_skip_consumes_exactly_its_bytes(object? value)
    {
        var w = new WireWriter();
        ValueCodec.Write(w, value);
        // A marker after the value: reading it back as 0xEE proves that Read stopped exactly at
        // the value's end.
        w.WriteByte(0xEE);

        var read = new WireReader(w.ToArray());
        Assert.Equal(value, ValueCodec.Read(read));
        Assert.Equal(0xEE, read.ReadByte());

        var skipped = new WireReader(w.ToArray());
        ValueCodec.Skip(skipped);
        // Everything but the one marker byte has been skipped.
        Assert.Equal(w.Length - 1, skipped.Position);
    }

    [Fact]
    public void Enums_travel_as_their_int_value()
    {
        var w = new WireWriter();
        ValueCodec.Write(w, DayOfWeek.Friday);
        // Friday is 5; the enum type is lost on the wire, so a plain int comes back.
        Assert.Equal(5, ValueCodec.Read(new WireReader(w.ToArray())));
    }

    [Fact]
    public void Unsupported_types_are_refused_by_name()
    {
        var error = Assert.Throws<NotSupportedException>(() => ValueCodec.Write(new WireWriter(), new Uri("http://x")));
        Assert.Contains("System.Uri", error.Message);
        // The check goes into nested arrays: the outer object array is fine, the list inside it is
        // not.
        Assert.False(ValueCodec.IsSupported(new object?[] { new List<int>() }));
    }

    [Fact]
    public void Random_bytes_fail_only_with_protocol_errors_and_read_agrees_with_skip()
    {
        // A fixed seed makes a failing input come up again on the next run.
        var rng = new System.Random(7);
        for (int i = 0; i < 20_000; i++)
        {
            var bytes = new byte[rng.Next(0, 48)];
            rng.NextBytes(bytes);
            // Tags used in these tests, such as 5, 9 and 14, lie below 20, so this lets more
            // inputs get past the tag and into the decoding.
            if (bytes.Length > 0)
                bytes[0] = (byte)rng.Next(0, 20);
            var (readOk, readEnd) = Attempt(() => { var r = new WireReader(bytes); ValueCodec.Read(r); return r.Position; });
            var (skipOk, skipEnd) = Attempt(() => { var r = new WireReader(bytes); ValueCodec.Skip(r); return r.Position; });
            Assert.Equal(readOk, skipOk);
            // A failed attempt reports -1, so positions are really compared only when both
            // succeeded.
            Assert.Equal(readEnd, skipEnd);
        }
    }

    /// <summary>
    /// Offsets count from the tag at byte 0. In { 9, 200, 0, 65 } the two length bytes, low byte
    /// first, give 200, so the text starts at byte 3 with 1 byte left.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5, 1, 2 }, "int value at byte 1 needs 4 byte(s), 2 left")]
    [InlineData(new byte[] { 9, 0x00, 0x20 }, "string value at byte 1 is 8192 bytes long, more than the limit of 4096")]
    [InlineData(new byte[] { 9, 200, 0, 65 }, "string value at byte 3 needs 200 byte(s), 1 left")]
    [InlineData(new byte[] { 9, 2, 0, 0xC3, 0x28 }, "not valid UTF-8")]
    [InlineData(new byte[] { 14, 0xFF, 0xFF }, "int[] length at byte 1 is 65535, more than the limit")]
    [InlineData(new byte[] { 42 }, "unknown value tag 42 at byte 0")]
    public void Malformed_values_explain_what_is_wrong_and_where(byte[] bytes, string expected)
    {
        var error = Assert.Throws<ProtocolException>(() => ValueCodec.Read(new WireReader(bytes)));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Catches just ProtocolException; an index or overflow error escapes and fails the test.
    /// </summary>
    private static (bool, int) Attempt(Func<int> action)
    {
        try
        {
            return (true, action());
        }
        catch (ProtocolException)
        {
            return (false, -1);
        }
    }
}
