/*
 * Proves that the wire form of the messages survives a write, a read and a second write. Samples
 * maps a name to a delegate that runs Check on one message; Check makes the byte-level assertions
 * and hands both byte arrays back to the theory, which compares them. A separate fact sets the
 * types those samples yield against the MessageType enum, so an enum member without a sample
 * fails. Unusable redirects and the two handshake messages have tests of their own, the latter
 * read from the first byte because no type byte is skipped for them.
 */
using System.Numerics;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;

namespace Avtopark.Net.Tests.Protocol;

/// <summary>
/// Every message of the wire written and read back. Fields hold distinct values, so a reader that takes two
/// fields in the wrong order, or a writer that forgets one, shows as different bytes on the second write.
/// </summary>
public sealed class MessageRoundTripTests
{
    /// <summary>
    /// Mixes a string, an int and a null value, so the messages that carry it also cover a property
    /// whose value is null.
    /// </summary>
    private static readonly WireBytes Table = PropertyTable.Encode(new Dictionary<string, object?>
    {
        ["car_path"] = "Vehicles/Lada Niva", ["Kills"] = 3, ["car_position"] = null,
    });

    /// <summary>
    /// Five values of five different types; they serve both as RPC arguments and as a view's state.
    /// </summary>
    private static readonly WireBytes Values = ValueList.Encode([12.5f, 7, true, "Gaz-23", new Vector3(1, 2, 3)]);

    /// <summary>
    /// Static fields are initialised in textual order, so Table must stay above this one, or the
    /// record would capture Table's default value. The Cyrillic name takes 8 bytes in UTF-8 for its
    /// 4 characters, which tells a byte length from a character count.
    /// </summary>
    private static readonly PlayerRecord Player = new(2, "Вася", "user-b", true, Table);

    /// <summary>
    /// The three position components differ and one is negative, so a swapped axis or a lost sign
    /// changes the bytes.
    /// </summary>
    private static readonly ObjectRecord Card = new(2001, 2, 3, false, "ResponsibleCard", new Vector3(-1, 2, 5), new Quaternion(0, 0.6f, 0, 0.8f));

    /// <summary>Each sample round-trips itself and returns its type and whether the copy read back equals it.</summary>
    private static readonly Dictionary<string, Func<(MessageType Type, byte[] First, byte[] Second, bool Equal)>> Samples = new()
    {
        ["JoinLobby"] = () => Check(new JoinLobbyRequest("Online", 1)),
        ["LeaveLobby"] = () => Check(new LeaveLobbyRequest()),
        ["CreateRoom"] = () => Check(new CreateRoomRequest(null, true, false, 2, 4000, 5000, "Arena", 1, Table)),
        ["CreateRoom named"] = () => Check(new CreateRoomRequest("room-1", false, true, 6, 1, 2, null, 0, PropertyTable.Empty)),
        ["JoinRoom"] = () => Check(new JoinRoomRequest("room-1", Table)),
        ["JoinRoom with a ticket"] = () => Check(new JoinRoomRequest("room-1", Table, "token", "ticket")),
        ["CreateRoom with a ticket"] = () => Check(new CreateRoomRequest("room-2", true, true, 6, 1, 2, "Arena", 0, Table, "ticket")),
        ["JoinRandomRoom"] = () => Check(new JoinRandomRoomRequest(Table)),
        ["LeaveRoom"] = () => Check(new LeaveRoomRequest(true)),
        ["SetProperties"] = () => Check(new SetPropertiesRequest(2, Table, PropertyTable.Encode(new Dictionary<string, object?> { ["Kills"] = 2 }))),
        ["SetRoomFlags"] = () => Check(new SetRoomFlagsRequest(3, false, true)),
        ["SetNickName"] = () => Check(new SetNickNameRequest("Вася")),
        ["Instantiate"] = () => Check(new InstantiateRequest(1001, true, "ResponsibleBotCard", new Vector3(4, 5, 6), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f))),
        ["Destroy"] = () => Check(new DestroyRequest(1001)),
        ["Rpc"] = () => Check(new RpcRequest(1001, RpcTarget.MasterClient, "receiveDamageRPC", Values)),
        ["ViewState"] = () => Check(new ViewStateRequest(2001, Values)),
        ["RequestOwnership"] = () => Check(new RequestOwnershipRequest(998)),
        ["TransferOwnership"] = () => Check(new TransferOwnershipRequest(998, 2, 1)),
        ["Ping"] = () => Check(new PingRequest(long.MaxValue - 5)),
        ["Welcome"] = () => Check(new WelcomeEvent(7, 123456, "user-a")),
        ["LobbyJoined"] = () => Check(new LobbyJoinedEvent("Online", 2)),
        ["LobbyLeft"] = () => Check(new LobbyLeftEvent()),
        ["OperationFailed"] = () => Check(new OperationFailedEvent(MessageType.JoinRandomRoom, ErrorCode.NoMatchFound, "no open room")),
        ["RoomJoined"] = () => Check(new RoomJoinedEvent("room-1", "Online", 0, true, false, 2, 4000, 5000, 2, 1, false, 3, 4,
            [Player, Player with { Number = 1, IsInactive = false, Properties = PropertyTable.Empty }], [Card, Card with { ViewId = 1, IsRoomObject = true }],
            [(998, 2), (997, 1)])),
        ["RoomLeft"] = () => Check(new RoomLeftEvent()),
        ["PlayerEntered"] = () => Check(new PlayerEnteredEvent(Player)),
        ["PlayerLeft"] = () => Check(new PlayerLeftEvent(2, true)),
        ["PlayerRemoved"] = () => Check(new PlayerRemovedEvent(2)),
        ["MasterChanged"] = () => Check(new MasterChangedEvent(2, 1)),
        ["PropertiesChanged"] = () => Check(new PropertiesChangedEvent(2, 1, Table)),
        ["PropertiesNotSet"] = () => Check(new PropertiesNotSetEvent(2, Table)),
        ["RoomFlagsChanged"] = () => Check(new RoomFlagsChangedEvent(false, true)),
        ["NickNameChanged"] = () => Check(new NickNameChangedEvent(2, "Вася")),
        ["Instantiated"] = () => Check(new InstantiatedEvent(Card)),
        ["Destroyed"] = () => Check(new DestroyedEvent([2001, 1, 1002])),
        ["RpcEvent"] = () => Check(new RpcEvent(2, 99, 1001, "startTimer", Values)),
        ["ViewStateEvent"] = () => Check(new ViewStateEvent(2, 99, 2001, Values)),
        ["OwnershipRequested"] = () => Check(new OwnershipRequestedEvent(998, 2)),
        ["OwnershipTransferred"] = () => Check(new OwnershipTransferredEvent(998, 2, 1)),
        ["Pong"] = () => Check(new PongEvent(-5, 77)),
        ["Redirect"] = () => Check(new RedirectEvent(MessageType.JoinRandomRoom, "10.0.0.6", 27016, "room-1", "ticket")),
    };

    /// <summary>A redirect is checked like every other message: only to a create or a join, to a real host and port, with a ticket.</summary>
    [Theory]
    [InlineData(MessageType.Rpc, "10.0.0.6", 27016, "room-1", "ticket")]
    [InlineData(MessageType.JoinRoom, "", 27016, "room-1", "ticket")]
    [InlineData(MessageType.JoinRoom, "bad host", 27016, "room-1", "ticket")]
    [InlineData(MessageType.JoinRoom, "10.0.0.6", 0, "room-1", "ticket")]
    [InlineData(MessageType.CreateRoom, "10.0.0.6", 27016, "", "ticket")]
    [InlineData(MessageType.CreateRoom, "10.0.0.6", 27016, "room-1", "")]
    public void A_redirect_that_cannot_be_followed_is_refused(MessageType operation, string host, int port, string room, string ticket)
    {
        // Writing happens outside Assert.Throws, so the writer has to accept the bad field and the
        // refusal has to come from Read. Each row spoils one field: an operation other than create
        // or join, an empty host, a host with a space, port 0, an empty room name, an empty
        // ticket.
        var w = new WireWriter();
        // The rows pass the port as an int constant, and the event wants a ushort; 0 and 27016
        // both fit.
        new RedirectEvent(operation, host, (ushort)port, room, ticket).Write(w);
        // Reader steps over the type byte that Write put first, so Read starts at the operation
        // field.
        Assert.Throws<ProtocolException>(() => RedirectEvent.Read(Reader(w.ToArray())));
    }

    /// <summary>
    /// Passing just the keys gives the runner a readable test case per sample; the delegate is
    /// looked up again inside the test.
    /// </summary>
    public static TheoryData<string> Names => new(Samples.Keys);

    /// <summary>
    /// Truncated and overlong input is tested inside Check, while the message runs; the body here
    /// judges only what Check returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_message_reads_back_as_written_and_refuses_missing_or_extra_bytes(string name)
    {
        // An assertion that fails inside Check surfaces at this call, before the two arrays are
        // compared.
        var (type, first, second, equal) = Samples[name]();
        // Compares the arrays element by element. A field lost or swapped by the reader shows here
        // even for messages whose equality is not checked below.
        Assert.Equal(first, second);
        // Lists compare by reference; for them the identical second write is the proof.
        if (type is not (MessageType.RoomJoined or MessageType.Destroyed))
            Assert.True(equal, $"{name} read back differs from what was written");
    }

    /// <summary>
    /// Adding a member to MessageType breaks this test until Samples has an entry for it.
    /// </summary>
    [Fact]
    public void Every_message_type_has_a_definition_under_test()
    {
        // Several samples can share a type, as the three CreateRoom ones do, so the set folds them
        // into one. Running a sample is the way to learn its type, which means Check runs again
        // here.
        var covered = Samples.Values.Select(sample => sample().Type).ToHashSet();
        // Both sides are sorted because neither the set nor the dictionary promises enum order;
        // equality then demands that no type is missing.
        Assert.Equal(Enum.GetValues<MessageType>().Order(), covered.Order());
    }

    /// <summary>
    /// These messages are outside Samples because they carry no MessageType byte and so cannot go
    /// through Check.
    /// </summary>
    [Fact]
    public void The_handshake_and_the_refusal_read_back_as_written()
    {
        // One writer serves three messages without a Reset, so Write must start the buffer afresh;
        // if it appended, the later reads would meet the bytes of hello first.
        var w = new WireWriter();
        var hello = new ConnectRequest(ProtocolConstants.Magic, ProtocolConstants.Version, "user-a", "Вася");
        hello.Write(w);
        Assert.Equal(hello, ConnectRequest.Read(new WireReader(w.ToArray())));

        // A client of another version is recognised without reading the fields it may lay out differently.
        var older = new ConnectRequest(ProtocolConstants.Magic, 1, "x", "y");
        // The names are written as "x" and "y" but are expected back empty: on seeing version 1,
        // Read stops after the magic and the version.
        older.Write(w);
        Assert.Equal(older with { UserId = "", NickName = "" }, ConnectRequest.Read(new WireReader(w.ToArray())));

        // The version travels in the refusal too, next to the reason and the text.
        var refusal = new ConnectRefusal(RejectReason.ServerFull, ProtocolConstants.Version, "full");
        refusal.Write(w);
        Assert.Equal(refusal, ConnectRefusal.Read(new WireReader(w.ToArray())));
        // A refusal may be a single byte holding just the reason; the version then reads as 0 and
        // the text as empty.
        Assert.Equal(new ConnectRefusal(RejectReason.Flooding, 0, ""), ConnectRefusal.Read(new WireReader([(byte)RejectReason.Flooding])));
    }

    /// <summary>
    /// Writes the message, reads it back and writes the copy, then tries the same bytes with one
    /// too many and one too few. Returns both writes and the equality result rather than asserting
    /// them, so that the caller can allow for messages that hold lists.
    /// </summary>
    private static (MessageType, byte[], byte[], bool) Check<T>(T message) where T : IWireMessage<T>
    {
        var w = new WireWriter();
        message.Write(w);
        byte[] first = w.ToArray();
        // The type byte must come first, since it is what a dispatcher needs in order to pick the
        // reader.
        Assert.Equal((byte)T.Type, first[0]);

        var back = T.Read(Reader(first));
        // Reuses the writer, so the first bytes had to be copied out before this call.
        back.Write(w);
        byte[] second = w.ToArray();

        // A reader that ignored trailing bytes would pass the round trip, so one zero byte is
        // appended and must be refused.
        Assert.Throws<ProtocolException>(() => T.Read(Reader([.. first, 0])));
        // A message without fields is its type byte alone; cutting that would fail in Reader and
        // say nothing about T.Read.
        if (first.Length > 1)
            Assert.Throws<ProtocolException>(() => T.Read(Reader(first[..^1])));
        return (T.Type, first, second, Equals(message, back));
    }

    /// <summary>A reader past the type byte, where the dispatch leaves it.</summary>
    private static WireReader Reader(byte[] bytes)
    {
        var r = new WireReader(bytes);
        // Check has already verified this byte, so its value is dropped.
        r.ReadByte();
        return r;
    }
}
