using System.Numerics;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Rooms;

/// <summary>
/// A player in a full arena receives some 50 car states a second, and a crowd of players in one process
/// many thousands: reading them must not feed the garbage collector.
/// </summary>
public sealed class ViewStateReceiveTests : ServerTest
{
    private readonly TestClient _a;
    private readonly TestClient _b;

    public ViewStateReceiveTests()
    {
        _a = Add(Pump.InRoom(_server, "a", "Arena", TestRooms.Arena));
        _b = Add(Pump.InRoom(_server, "b", "Arena", TestRooms.Arena, _a));
        Pump.Until(() => _a.Room.PlayerCount == 2 && _b.Room.PlayerCount == 2, "two players", _a, _b);
    }

    [Fact]
    public void Receiving_car_states_after_warm_up_allocates_nothing_and_reads_every_value()
    {
        var card = _a.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        Pump.Until(() => _b.Instantiated.Count == 1, "the card", _a, _b);

        // A state as the game sends one: when it was sent, then the packed car payload; a few bare values after it.
        byte[] payload = new byte[180];
        for (int i = 0; i < payload.Length; i++) payload[i] = (byte)(i * 7);
        var message = new WireWriter();
        var state = new WireWriter();
        long sumOfTicks = 0, expectedTicks = 0;
        int payloadChecksum = 0, states = 0;
        Vector3 lastPosition = default;
        Quaternion lastRotation = default;
        bool lastFlag = false;
        // Handlers share the stream: while the recording one reads each state whole, this one finds it read.
        _b.Client.ViewStateReceived += (view, sender, _, stream) =>
        {
            if (stream.Remaining == 0)
                return;
            states++;
            sumOfTicks += stream.ReceiveLong();
            var bytes = stream.ReceiveBytes().Span;
            payloadChecksum += bytes.Length + bytes[^1];
            lastPosition = stream.ReceiveVector3();
            lastRotation = stream.ReceiveQuaternion();
            lastFlag = stream.ReceiveBool();
            lastPosition.X += stream.ReceiveFloat() + stream.ReceiveInt();
        };
        _b.States.Clear();

        // The messages are made beforehand: only receiving them is counted.
        byte[] Message(long ticks)
        {
            state.Reset();
            state.WriteUInt16(7);
            ValueCodec.Write(state, ticks);
            ValueCodec.Write(state, payload);
            ValueCodec.Write(state, new Vector3(ticks, 2, 3));
            ValueCodec.Write(state, new Quaternion(0, 0, 0, 1));
            ValueCodec.Write(state, ticks % 2 == 0);
            ValueCodec.Write(state, 0.5f);
            ValueCodec.Write(state, 1);
            message.Reset();
            new ViewStateEvent(_a.Actor, 1000, card.ViewId, state.Written).Write(message);
            expectedTicks += ticks;
            return message.ToArray();
        }
        var warmUp = Enumerable.Range(0, 200).Select(i => Message(i)).ToArray();
        var measured = Enumerable.Range(200, 5000).Select(i => Message(i)).ToArray();
        var reader = new WireReader();
        void Receive(byte[] bytes)
        {
            reader.Reset(bytes, 0, bytes.Length);
            var type = (MessageType)reader.ReadByte();
            _b.Client.Events.Decode(type, reader);
        }

        foreach (var bytes in warmUp)
            Receive(bytes);
        // The recording handler reads the same states through the same stream, boxing as it goes.
        Assert.Equal(200, _b.States.Count);
        Assert.Equal(new object?[] { 199L, payload, new Vector3(199, 2, 3), Quaternion.Identity, false, 0.5f, 1 }, _b.States[^1].Values);
        _b.RecordStates = false;
        expectedTicks = Enumerable.Range(200, 5000).Sum(i => (long)i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var bytes in measured)
            Receive(bytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"receiving 5,000 car states allocated {allocated} bytes");
        Assert.Equal(5000, states);
        Assert.Equal(expectedTicks, sumOfTicks);
        Assert.Equal(5000 * (payload.Length + payload[^1]), payloadChecksum);
        Assert.Equal((new Vector3(5199 + 1.5f, 2, 3), Quaternion.Identity, false), (lastPosition, lastRotation, lastFlag));
    }
}
