/*
 * Floods a server with ten thousand bad or unwelcome messages from raw peers while two real
 * clients play in a room, then checks that the room saw only its own traffic. Each turn of the
 * loop lets every connected peer send a burst, then has the players send and be pumped. Hostile
 * chooses how a message is bad and takes well-formed bytes from Plausible to send whole, cut or
 * altered. The players number their states and RPCs, so a reordered state or a lost call shows at
 * the end.
 */
using System.Diagnostics;
using System.Numerics;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Net.Tests.Support;
using LiteNetLib;
using Xunit.Abstractions;

namespace Avtopark.Net.Tests.Server;

public sealed class RobustnessTests(ITestOutputHelper output)
{
    private const int MessagesToSend = 10_000;
    private const int HostilePeers = 4;

    [Fact]
    public void Ten_thousand_bad_messages_leave_the_server_running_and_the_playing_room_untouched()
    {
        using var server = new TestServer();
        var options = TestRooms.Race;
        using var a = Pump.InRoom(server, "a", "Online", options);
        using var b = Pump.InRoom(server, "b", "Online", options, a);
        var card = a.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        var bCard = b.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false)!;
        Pump.Until(() => a.Instantiated.Count == 1 && b.Instantiated.Count == 1, "both cards", a, b);

        // The fixed seed repeats the same draws, but which peer gets which still depends on when
        // connections come and go.
        var rng = new System.Random(1234);
        var peers = Enumerable.Range(0, HostilePeers).Select(_ => new RawPeer(server.Port)).ToList();
        int sent = 0;
        int reconnections = 0;
        int statesSent = 0;
        int rpcsSent = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            while (sent < MessagesToSend)
            {
                // Only connected peers raise the count, so without a time limit the loop would
                // never end if none got back in.
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), $"only {sent} messages sent in time");
                foreach (var peer in peers)
                {
                    peer.Poll();
                    if (!peer.IsConnected)
                    {
                        // Kicked for misbehaving, or not connected yet: come back, now and then with a garbage handshake.
                        peer.Connect(reconnections++ % 10 == 9 ? RandomBytes(rng, 1, 30) : null);
                        continue;
                    }
                    // Bursts of 50 let the peers and players take turns; the second condition
                    // stops the total at exactly 10,000.
                    for (int i = 0; i < 50 && sent < MessagesToSend; i++, sent++)
                    {
                        var (message, method) = Hostile(rng);
                        peer.Send(message, method);
                    }
                }

                // The two players keep playing meanwhile: streamed state, RPCs and property writes.
                var stream = new NuvexStream(isWriting: true);
                // The first value is the state's serial number from 0, so the last one sent is
                // statesSent - 1.
                stream.SendNext(statesSent);
                stream.SendNext(new Vector3(statesSent, 0, 0));
                a.Client.SendViewState(card.ViewId, stream);
                statesSent++;
                // The counter has already gone up, so b calls at 3, 6, 9 and so on, and the second
                // argument numbers the calls from 0.
                if (statesSent % 3 == 0)
                    b.Client.SendRpc(bCard.ViewId, "receiveDamageRPC", RpcTarget.Others, [1.5f, rpcsSent++]);
                if (statesSent % 5 == 0)
                    a.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["tick"] = statesSent });
                Pump.Settle(TimeSpan.FromMilliseconds(5), a, b);
            }
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }

        Pump.Flush(a, b);
        Pump.Until(() => b.States.Count > 0 && (int)b.States[^1].Values[0]! == statesSent - 1, "the last state", a, b);
        Pump.Until(() => a.Rpcs.Count == rpcsSent, "every RPC", a, b);

        Assert.True(server.Server.IsRunning);
        var stats = server.Server.GetStatistics();
        output.WriteLine($"{sent} sent over {reconnections} connections in {watch.Elapsed.TotalSeconds:F1} s; {stats}; {server.Log.Count} log lines");
        // Shows that the flood reached the server and was turned away; otherwise the test could
        // pass with nothing delivered.
        Assert.True(stats.MessagesRejected + stats.MessagesThrottled > 1000, stats.ToString());
        Assert.True(server.Logged("malformed"));
        // The room saw only its own traffic, complete and in order.
        var received = b.States.Select(s => (int)s.Values[0]!).ToList();
        // Checks order only, so gaps would pass. A forged state carries -1 and would break the
        // order if it came after a real one. The RPCs below must be complete as well.
        Assert.Equal(received.Order(), received);
        Assert.Equal(Enumerable.Range(0, rpcsSent), a.Rpcs.Select(r => (int)r.Arguments[1]!));
        // Integer division gives the last multiple of 5: after 57 states the tick is 55.
        Assert.Equal(statesSent / 5 * 5, b.Room.GetPlayer(a.Actor)!.CustomProperties["tick"]);
        Assert.Equal(2, a.Room.PlayerCount);
        Assert.Equal(2, b.Room.PlayerCount);
        Assert.Empty(a.Warnings.Concat(b.Warnings));
        Assert.Empty(a.Disconnects.Concat(b.Disconnects));
        Assert.Empty(a.Left.Concat(b.Left));
        // Only a writes properties, so an event for the other actor would mean a forged write got
        // through.
        Assert.All(a.PropertyEvents.Concat(b.PropertyEvents), e => Assert.Equal(a.Actor, e.Actor));
        // A forged Instantiate or Destroy that was obeyed would change this set. The expected
        // order relies on a having the lower actor number.
        Assert.Equal(new[] { card.ViewId, bCard.ViewId }, a.Client.Objects.Select(o => o.ViewId).Order());
        // Would differ if a forged TransferOwnership for this view had been obeyed.
        Assert.Equal(a.Actor, a.Client.GetOwnerActor(card.ViewId));

        using var newcomer = Pump.Connect(server, "newcomer", "Online");
        Assert.True(newcomer.Client.IsConnectedAndReady);
    }

    /// <summary>
    /// Picks one of six kinds with equal chance: noise, noise behind a low first byte, a cut
    /// message, an altered one, an intact one from outside the room, or a large block.
    /// </summary>
    private static (byte[], DeliveryMethod) Hostile(System.Random rng)
    {
        var w = new WireWriter();
        switch (rng.Next(6))
        {
            case 0:
                return (RandomBytes(rng, 1, 40), Unreliable(rng));
            case 1:
                w.WriteByte((byte)rng.Next(1, 17));
                w.WriteBytes(RandomBytes(rng, 0, 40));
                return (w.ToArray(), Unreliable(rng));
            case 2:
            {
                var valid = Plausible(rng);
                // The upper bound is exclusive, so a 9-byte message keeps 1 to 8 bytes: never
                // empty, never whole.
                return (valid[..rng.Next(1, valid.Length)], DeliveryMethod.ReliableOrdered);
            }
            case 3:
            {
                var valid = Plausible(rng);
                // Overwrites one to three bytes. A draw may repeat a position or the old value, so
                // a message can come out unchanged.
                for (int i = rng.Next(1, 4); i > 0; i--)
                    valid[rng.Next(valid.Length)] = (byte)rng.Next(256);
                return (valid, DeliveryMethod.ReliableOrdered);
            }
            case 4:
                return (Plausible(rng), DeliveryMethod.ReliableOrdered);
            default:
                // One in twenty exceeds the size limit by 1 to 1000 bytes. Large blocks go
                // ReliableOrdered because LiteNetLib does not split unreliable packets.
                return rng.Next(20) == 0
                    ? (RandomBytes(rng, ProtocolConstants.MaxClientMessageBytes + 1, ProtocolConstants.MaxClientMessageBytes + 1000), DeliveryMethod.ReliableOrdered)
                    : (RandomBytes(rng, 100, 2000), DeliveryMethod.ReliableOrdered);
        }
    }

    /// <summary>Well-formed requests, many aimed at the players' room: its actors 1 and 2 and views 1001 and 2001.</summary>
    private static byte[] Plausible(System.Random rng)
    {
        var w = new WireWriter();
        int actor = rng.Next(1, 3);
        // Actor 1 gives view 1001 and actor 2 gives 2001, the players' cards.
        int view = actor * 1000 + 1;
        switch (rng.Next(9))
        {
            case 0:
                new SetPropertiesRequest(actor, PropertyTable.Encode(new Dictionary<string, object?> { ["Kills"] = 999, ["car_path"] = null }),
                    PropertyTable.Empty).Write(w);
                break;
            case 1:
                w.Begin(MessageType.Rpc).WriteInt32(view);
                w.WriteByte((byte)rng.Next(3));
                w.WriteString("doDeathRPC");
                w.WriteUInt16(1);
                ValueCodec.Write(w, 0);
                break;
            case 2:
                w.Begin(MessageType.ViewState).WriteInt32(view);
                // Two values follow, an int and a vector as in the players' own stream, so only
                // the contents tell a forged state apart.
                w.WriteUInt16(2);
                ValueCodec.Write(w, -1);
                ValueCodec.Write(w, new Vector3(9, 9, 9));
                break;
            case 3:
                w.Begin(MessageType.TransferOwnership).WriteInt32(view);
                w.WriteInt32(actor);
                w.WriteInt32(0);
                break;
            case 4:
                w.Begin(MessageType.Destroy).WriteInt32(view);
                break;
            case 5:
                w.Begin(MessageType.SetRoomFlags).WriteByte(3);
                w.WriteBool(false);
                w.WriteBool(false);
                break;
            case 6:
                w.Begin(MessageType.Instantiate).WriteInt32(view);
                w.WriteBool(rng.Next(2) == 0);
                w.WriteString("ResponsibleCard");
                w.WriteVector3(Vector3.One);
                w.WriteQuaternion(Quaternion.Identity);
                break;
            case 7:
                w.Begin(MessageType.JoinRandomRoom);
                w.WriteUInt16(0);
                break;
            default:
                w.Begin(MessageType.JoinLobby);
                w.WriteString("Online");
                w.WriteByte(0);
                break;
        }
        return w.ToArray();
    }

    /// <summary>
    /// One draw in three is still ReliableOrdered, so small noise comes by all three methods.
    /// </summary>
    private static DeliveryMethod Unreliable(System.Random rng) => rng.Next(3) switch
    {
        0 => DeliveryMethod.Unreliable,
        1 => DeliveryMethod.Sequenced,
        _ => DeliveryMethod.ReliableOrdered,
    };

    private static byte[] RandomBytes(System.Random rng, int min, int max)
    {
        // The + 1 makes max inclusive; a min of 0 can give an empty array.
        var bytes = new byte[rng.Next(min, max + 1)];
        rng.NextBytes(bytes);
        return bytes;
    }
}
