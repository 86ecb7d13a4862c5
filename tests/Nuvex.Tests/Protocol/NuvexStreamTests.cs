using System.Numerics;
using Avtopark.Net.Protocol;

namespace Avtopark.Net.Tests.Protocol;

public sealed class NuvexStreamTests
{
    private enum Gear { Reverse = -1, Neutral = 0, First = 1 }

    [Fact]
    public void ValuesComeBackInOrderWithTheirTypesAfterTheWire()
    {
        var writer = new NuvexStream(isWriting: true);
        writer.SendNext(100f);
        writer.SendNext(3);
        writer.SendNext(true);
        writer.SendNext("Gaz-23");
        writer.SendNext(Gear.Reverse);
        writer.SendNext(new Vector3(1, 2, 3));
        writer.SendNext(new Quaternion(0, 1, 0, 0));

        var w = new WireWriter();
        writer.WriteTo(w);
        var reader = NuvexStream.FromWire(new WireBytes(w.ToArray()));

        Assert.True(reader.IsReading);
        Assert.Equal(7, reader.Count);
        Assert.Equal(100f, reader.ReceiveFloat());
        Assert.Equal(3, reader.ReceiveInt());
        Assert.True(reader.ReceiveBool());
        Assert.Equal("Gaz-23", reader.ReceiveString());
        Assert.Equal(Gear.Reverse, reader.ReceiveEnum<Gear>());
        Assert.Equal(new Vector3(1, 2, 3), reader.ReceiveVector3());
        Assert.Equal(new Quaternion(0, 1, 0, 0), reader.ReceiveQuaternion());
        Assert.Equal(0, reader.Remaining);
    }

    [Fact]
    public void AReaderThatDisagreesWithTheWriterGetsAClearError()
    {
        var reader = new NuvexStream(isWriting: false, [1.5f, 4]);
        reader.ReceiveFloat();
        var mismatch = Assert.Throws<InvalidCastException>(() => reader.ReceiveFloat());
        Assert.Equal("Stream value #2 is Int32 (4), not Single: the writer and the reader disagree on the stream's layout", mismatch.Message);
        var pastEnd = Assert.Throws<InvalidOperationException>(() => reader.ReceiveNext());
        Assert.Contains("holds 2 value(s); value #3 was read", pastEnd.Message);
    }

    [Fact]
    public void WritingAndReadingSidesRefuseTheOtherSidesCalls()
    {
        var writer = new NuvexStream(isWriting: true);
        Assert.Throws<InvalidOperationException>(() => writer.ReceiveNext());
        Assert.Throws<NotSupportedException>(() => writer.SendNext(new object()));
        Assert.Throws<InvalidOperationException>(() => new NuvexStream(isWriting: false).SendNext(1));
    }

    [Fact]
    public void SerializeWritesOnOneSideAndReadsOnTheOther()
    {
        float health = 80f;
        var writer = new NuvexStream(isWriting: true);
        writer.Serialize(ref health);

        float copy = 0f;
        new NuvexStream(isWriting: false, [80f]).Serialize(ref copy);
        Assert.Equal(health, copy);
    }
}
