namespace Avtopark.Net.Protocol.Messages;

/// <summary>
/// Server to client, from a server of a cluster: the room of the client's create, join or random join lives
/// on another server. The client connects to <see cref="Host"/>:<see cref="Port"/> and creates or joins
/// <see cref="RoomName"/> there, showing <see cref="Ticket"/>, which the cluster signed and which expires
/// within seconds.
/// </summary>
public readonly record struct RedirectEvent(MessageType Operation, string Host, ushort Port, string RoomName, string Ticket) : IWireMessage<RedirectEvent>
{
    public static MessageType Type => MessageType.Redirect;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteByte((byte)Operation);
        w.WriteString(Host, ProtocolConstants.MaxHostBytes);
        w.WriteUInt16(Port);
        w.WriteString(RoomName, ProtocolConstants.MaxNameBytes);
        w.WriteString(Ticket, ProtocolConstants.MaxTicketBytes);
    }

    public static RedirectEvent Read(WireReader r)
    {
        var operation = r.ReadEnum<MessageType>("operation");
        if (operation is not (MessageType.CreateRoom or MessageType.JoinRoom or MessageType.JoinRandomRoom))
            throw new ProtocolException($"a redirect of {operation}, which is not a create or a join");
        string host = r.ReadName("host", ProtocolConstants.MaxHostBytes);
        if (host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new ProtocolException("the redirect's host holds spaces or control characters");
        ushort port = r.ReadUInt16("port");
        if (port == 0)
            throw new ProtocolException("the redirect's port is 0");
        var message = new RedirectEvent(operation, host, port,
            r.ReadName("room name", ProtocolConstants.MaxNameBytes),
            r.ReadName("ticket", ProtocolConstants.MaxTicketBytes));
        r.ExpectEnd(nameof(MessageType.Redirect));
        return message;
    }
}
