/*
 * Sends malformed or forbidden messages to a real server through a raw peer, and checks that each
 * is logged with its reason while two ordinary clients in a race room stay undisturbed. The
 * constructor builds that room and connects the raw peer; xUnit creates a new instance per case,
 * so the server, its log and the actor and view ids start afresh. Each row of Cases names a
 * message, which Build turns into bytes, and gives the log text to wait for. The names in Cases
 * and in Build's switch must match.
 */
using System.Numerics;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Net.Tests.Support;

namespace Avtopark.Net.Tests.Server;

/// <summary>Each bad message is refused with a logged reason, and the room next door notices nothing.</summary>
public sealed class ValidationTests : IDisposable
{
    private readonly TestServer _server = new();
    private readonly TestClient _a;
    private readonly TestClient _b;
    private readonly RawPeer _raw;

    /// <summary>
    /// The order matters: a finds no room and creates one, b then takes its second slot, and
    /// waiting for b to see the card proves that the server knows the view. The cases rely on this,
    /// since they name actor 2 and view 1001 as things that exist, but only in this room.
    /// </summary>
    public ValidationTests()
    {
        var options = TestRooms.Race;
        _a = Pump.InRoom(_server, "a", "Online", options);
        _b = Pump.InRoom(_server, "b", "Online", options, _a);
        _a.Client.Instantiate("ResponsibleCard", Vector3.Zero, Quaternion.Identity, false);
        Pump.Until(() => _b.Instantiated.Count == 1, "a's card", _a, _b);
        _raw = new RawPeer(_server.Port);
        _raw.ConnectAndWait(_a, _b);
    }

    /// <summary>
    /// The peers close before the server they are connected to.
    /// </summary>
    public void Dispose()
    {
        _raw.Dispose();
        _a.Dispose();
        _b.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The flag tells whether the raw peer first creates a room of its own. Byte offsets in the
    /// reasons count from the message type at byte 0, so changing a field in Build moves them.
    /// </summary>
    public static TheoryData<string, bool, string> Cases => new()
    {
        { "unknown type", false, "unknown message type 200" },
        { "event type", false, "unknown message type 64" },
        { "oversized", false, $"more than the limit of {ProtocolConstants.MaxClientMessageBytes}" },
        { "truncated", false, "malformed SetProperties: message ends early" },
        { "bad bool", false, "is 7, not 0 or 1" },
        { "bad utf-8", false, "lobby name at byte 1 is not valid UTF-8" },
        { "too many properties", false, "property count at byte 5 is 65" },
        { "unknown value tag", false, "unknown value tag 99" },
        { "nested too deep", false, "nested deeper than 4" },
        { "trailing bytes", false, "Ping: 3 unexpected byte(s)" },
        { "not a number", false, "position.y at byte 13 is NaN" },
        { "not in a room", false, "SetProperties from a client that is not in a room" },
        { "player of another room", true, "SetProperties for actor 2, who is not in room" },
        { "view of another room", true, "RPC \"receiveDamageRPC\" on view 1001, which does not exist" },
        { "state of another room's view", true, "state of view 1001, which does not exist" },
        { "another actor's view id", true, "view id 2001, which is not a free id of actor 1" },
        { "room object out of order", true, "with view id 7; the next room view id is 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_message_is_rejected_with_its_reason(string name, bool fromOwnRoom, string reason)
    {
        if (fromOwnRoom)
        {
            // In its new room the raw peer is actor 1 and alone, so actor 2 and view 1001 are
            // unknown there although the race next door has both.
            _raw.Send(w => { w.WriteBool(false); w.WriteBool(true); w.WriteBool(true); w.WriteByte(4); w.WriteInt32(0); w.WriteInt32(0); w.WriteBool(false); w.WriteUInt16(0); w.WriteUInt16(0); }, MessageType.CreateRoom);
            _raw.Until(() => _raw.Received.Contains(MessageType.RoomJoined), "the raw peer's own room", _a, _b);
        }
        _raw.Send(Build(name));
        _raw.Until(() => _server.Logged(reason), $"the rejection of \"{name}\": {reason}", _a, _b);

        // Without the flush the empty lists below would prove little, as a wrongly forwarded event
        // could still be on its way.
        Pump.Flush(_a, _b);
        Assert.True(_server.Server.IsRunning);
        Assert.Empty(_a.PropertyEvents.Concat(_b.PropertyEvents));
        Assert.Empty(_a.Rpcs.Concat(_b.Rpcs));
        Assert.Empty(_a.States.Concat(_b.States));
        Assert.Empty(_a.Left.Concat(_b.Left));
        Assert.Equal(2, _a.Room.PlayerCount);
        Assert.Empty(_a.Warnings.Concat(_b.Warnings));
    }

    private static byte[] Build(string name)
    {
        var w = new WireWriter();
        switch (name)
        {
            // Written without Begin, because 200 stands directly in the place of the type byte.
            case "unknown type": w.WriteByte(200); break;
            case "event type": w.Begin(MessageType.Welcome).WriteUInt16(1); break;
            case "oversized":
                w.Begin(MessageType.Ping);
                w.WriteBytes(new byte[ProtocolConstants.MaxClientMessageBytes + 100]);
                break;
            // Two bytes where the other SetProperties cases write a four-byte actor number, so the
            // read runs out inside the first field.
            case "truncated": w.Begin(MessageType.SetProperties).WriteInt16(1); break;
            case "bad bool": w.Begin(MessageType.LeaveRoom).WriteByte(7); break;
            case "bad utf-8":
                w.Begin(MessageType.JoinLobby);
                w.WriteUInt16(2);
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte. The
                // length prefix of 2 is correct, so only the decoding can fail.
                w.WriteBytes([0xC3, 0x28]);
                w.WriteByte(0);
                break;
            case "too many properties":
                w.Begin(MessageType.SetProperties).WriteInt32(1);
                // No properties follow, so the expected reason appears only if the count is
                // checked before any entry is read. It sits at byte 5: one type byte and four for
                // the actor.
                w.WriteUInt16(65);
                break;
            case "unknown value tag":
                w.Begin(MessageType.SetProperties).WriteInt32(1);
                w.WriteUInt16(1);
                w.WriteString("Kills");
                w.WriteByte(99);
                break;
            case "nested too deep":
                w.Begin(MessageType.SetProperties).WriteInt32(1);
                w.WriteUInt16(1);
                w.WriteString("deep");
                // Six arrays, each holding only the next, pass the limit of 4; the null closes the
                // innermost, so depth is the sole defect.
                for (int i = 0; i < 6; i++)
                {
                    w.WriteByte((byte)ValueTag.ObjectArray);
                    w.WriteUInt16(1);
                }
                w.WriteByte((byte)ValueTag.Null);
                break;
            case "trailing bytes":
                w.Begin(MessageType.Ping).WriteInt64(0);
                w.WriteBytes([1, 2, 3]);
                break;
            case "not a number":
                w.Begin(MessageType.Instantiate).WriteInt32(1001);
                w.WriteBool(false);
                w.WriteString("x");
                // The y lands at byte 13: type 1, view id 4, bool 1, string 2 + 1, then 4 for x.
                w.WriteVector3(new Vector3(0, float.NaN, 0));
                w.WriteQuaternion(Quaternion.Identity);
                break;
            case "not in a room":
            case "player of another room":
                // Both cases send the same bytes; only the sender's state differs, having no room
                // or being in one without actor 2.
                new SetPropertiesRequest(2, PropertyTable.Encode(new Dictionary<string, object?> { ["Kills"] = 99 }), PropertyTable.Empty).Write(w);
                break;
            case "view of another room":
                w.Begin(MessageType.Rpc).WriteInt32(1001);
                w.WriteByte((byte)RpcTarget.All);
                w.WriteString("receiveDamageRPC");
                w.WriteUInt16(2);
                ValueCodec.Write(w, 100f);
                ValueCodec.Write(w, 1);
                break;
            case "state of another room's view":
                w.Begin(MessageType.ViewState).WriteInt32(1001);
                w.WriteUInt16(1);
                ValueCodec.Write(w, 1f);
                break;
            case "another actor's view id":
            case "room object out of order":
                bool roomObject = name.StartsWith("room", StringComparison.Ordinal);
                // As actor 1 the raw peer may not claim 2001, and its new room has no objects yet,
                // so the next room view id is 1 and 7 skips ahead.
                w.Begin(MessageType.Instantiate).WriteInt32(roomObject ? 7 : 2001);
                w.WriteBool(roomObject);
                w.WriteString("ResponsibleCard");
                w.WriteVector3(Vector3.Zero);
                w.WriteQuaternion(Quaternion.Identity);
                break;
            default: throw new ArgumentException(name);
        }
        return w.ToArray();
    }
}
