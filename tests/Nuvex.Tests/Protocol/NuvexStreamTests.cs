/*
 * Tests the stream that carries a view's state: a writing stream collects typed values, WriteTo
 * puts them on the wire, and a reading stream gives them back in the same order. The tests cover
 * the full trip, the errors raised when reader and writer disagree, the calls each side refuses,
 * and the reuse of both kinds of stream. Reads are positional, so a reader must ask for the types
 * in the order they were sent.
 */
using System.Numerics;
using Avtopark.Net.Protocol;

namespace Avtopark.Net.Tests.Protocol;

public sealed class NuvexStreamTests
{
    /// <summary>
    /// Reverse is negative so that an enum sent without its sign would come back as another value.
    /// </summary>
    private enum Gear { Reverse = -1, Neutral = 0, First = 1 }

    [Fact]
    public void Values_come_back_in_order_with_their_types_after_the_wire()
    {
        var writer = new NuvexStream(isWriting: true);
        writer.SendNext(100f);
        writer.SendNext(3);
        writer.SendNext(true);
        writer.SendNext("Gaz-23");
        writer.SendNext(Gear.Reverse);
        writer.SendNext(new Vector3(1, 2, 3));
        writer.SendNext(new Quaternion(0, 1, 0, 0));

        // WriteTo and FromWire take the values through real bytes, so the types below are
        // recovered from the wire and not from the writer's memory.
        var w = new WireWriter();
        writer.WriteTo(w);
        var reader = NuvexStream.FromWire(new WireBytes(w.ToArray()));

        Assert.True(reader.IsReading);
        Assert.Equal(7, reader.Count);
        Assert.Equal(100f, reader.ReceiveFloat());
        Assert.Equal(3, reader.ReceiveInt());
        Assert.True(reader.ReceiveBool());
        Assert.Equal("Gaz-23", reader.ReceiveString());
        // The wire holds an int, here -1, and the type argument turns it back into the enum.
        Assert.Equal(Gear.Reverse, reader.ReceiveEnum<Gear>());
        Assert.Equal(new Vector3(1, 2, 3), reader.ReceiveVector3());
        Assert.Equal(new Quaternion(0, 1, 0, 0), reader.ReceiveQuaternion());
        // Seven sent and seven received leaves nothing over; a receive call that took too much or
        // too little would show here.
        Assert.Equal(0, reader.Remaining);
    }

    [Fact]
    public void A_reader_that_disagrees_with_the_writer_gets_a_clear_error()
    {
        // This stream is built straight from values, which leaves the wire out of the test.
        var reader = new NuvexStream(isWriting: false, [1.5f, 4]);
        reader.ReceiveFloat();
        // The second value is the int 4. The message counts from 1, so it is named #2.
        var mismatch = Assert.Throws<InvalidCastException>(() => reader.ReceiveFloat());
        Assert.Equal("Stream value #2 is Int32 (4), not Single: the writer and the reader disagree on the stream's layout", mismatch.Message);
        // The failed read above still used up its value, which is why this one asks for #3 of 2.
        var pastEnd = Assert.Throws<InvalidOperationException>(() => reader.ReceiveNext());
        Assert.Contains("holds 2 value(s); value #3 was read", pastEnd.Message);
    }

    [Fact]
    public void Writing_and_reading_sides_refuse_the_other_sides_calls()
    {
        var writer = new NuvexStream(isWriting: true);
        Assert.Throws<InvalidOperationException>(() => writer.ReceiveNext());
        // A plain object has no wire form, and the refusal comes at SendNext, not later when the
        // stream is written out.
        Assert.Throws<NotSupportedException>(() => writer.SendNext(new object()));
        Assert.Throws<InvalidOperationException>(() => new NuvexStream(isWriting: false).SendNext(1));
    }

    /// <summary>
    /// Serialize takes its argument by ref so that one line of game code serves both directions: a
    /// writing stream reads the variable, a reading stream assigns it.
    /// </summary>
    [Fact]
    public void Serialize_writes_on_one_side_and_reads_on_the_other()
    {
        float health = 80f;
        var writer = new NuvexStream(isWriting: true);
        writer.Serialize(ref health);

        float copy = 0f;
        // copy starts at 0, so reaching 80 proves that the reading side assigned it.
        new NuvexStream(isWriting: false, [80f]).Serialize(ref copy);
        Assert.Equal(health, copy);
    }

    [Fact]
    public void A_reused_stream_reads_each_received_state_straight_from_its_bytes()
    {
        // The reader lives outside the loop: the second round shows that ResetToWire drops the
        // position and values of the first.
        var reader = new NuvexStream(isWriting: false);
        var wire = new WireWriter();
        for (int state = 0; state < 2; state++)
        {
            var writer = new NuvexStream(isWriting: true);
            // The long is too big for an int, and it changes with the round, as does the last byte
            // of the array, so stale data cannot pass for the new state.
            writer.SendNext(1234567890123L + state);
            writer.SendNext(new byte[] { 1, 2, (byte)state });
            writer.SendNext(Gear.First);
            writer.SendNext("tag");
            writer.SendNext(2.5f);
            // The wire buffer is shared by both rounds and must hold one state at a time.
            wire.Reset();
            writer.WriteTo(wire);
            reader.ResetToWire(new WireBytes(wire.ToArray()));

            // The count is known before anything has been received.
            Assert.Equal((5, 5), (reader.Count, reader.Remaining));
            Assert.Equal(1234567890123L + state, reader.ReceiveLong());
            Assert.Equal(new byte[] { 1, 2, (byte)state }, reader.ReceiveBytes().ToArray());
            Assert.Equal(Gear.First, reader.ReceiveEnum<Gear>());
            Assert.Equal("tag", reader.ReceiveString());
            // The fifth value is the float 2.5. Asking for an int fails but still consumes it, so
            // the next read runs past the end.
            var mismatch = Assert.Throws<InvalidCastException>(() => reader.ReceiveInt());
            Assert.Equal("Stream value #5 is Single (2.5), not Int32: the writer and the reader disagree on the stream's layout", mismatch.Message);
            Assert.Throws<InvalidOperationException>(() => reader.ReceiveNext());
        }
    }

    [Fact]
    public void A_writing_stream_sends_the_same_bytes_whether_a_value_is_boxed_or_not_and_can_be_reused()
    {
        // Going through object? selects the boxed path; the calls on the second stream pass the
        // same 14 values with their static types.
        object?[] values = [7, 1.5f, true, false, -3L, 2.25, (short)4, (byte)5, new Vector3(1, 2, 3), Quaternion.Identity, Gear.Reverse, "x", null, new byte[] { 9, 8, 7 }];
        var boxed = new NuvexStream(isWriting: true);
        foreach (object? value in values)
            boxed.SendNext(value);
        var typed = new NuvexStream(isWriting: true);
        typed.SendNext(99);
        // If clearing left the 99 behind, the count would be 15 and the bytes would differ from
        // the start.
        typed.ClearWritten();
        typed.SendNext(7); typed.SendNext(1.5f); typed.SendNext(true); typed.SendNext(false); typed.SendNext(-3L); typed.SendNext(2.25);
        typed.SendNext((short)4); typed.SendNext((byte)5); typed.SendNext(new Vector3(1, 2, 3)); typed.SendNext(Quaternion.Identity);
        typed.SendNext(Gear.Reverse); typed.SendNext("x"); typed.SendNext(null);
        // A payload packed into the sender's own buffer goes as a byte array would.
        typed.SendBytes([9, 8, 7]);
        // A value that cannot go leaves what was written as it was.
        Assert.Throws<NotSupportedException>(() => typed.SendNext(new object?[] { 1, new int[ProtocolConstants.MaxArrayLength + 1] }));

        var a = new WireWriter();
        var b = new WireWriter();
        boxed.WriteTo(a);
        typed.WriteTo(b);
        // The refused array begins with a valid 1 before its oversized element, so the count and
        // the bytes below also show that no part of it stayed behind.
        Assert.Equal(values.Length, typed.Count);
        Assert.Equal(a.ToArray(), b.ToArray());
        var back = NuvexStream.FromWire(b.Written);
        // The wire does not keep enum types, so Gear.Reverse is expected back as the int -1. Each
        // step of the Select receives the next value.
        Assert.Equal(values.Select(v => v is Gear g ? (int)g : v), values.Select(_ => back.ReceiveNext()));
    }
}
