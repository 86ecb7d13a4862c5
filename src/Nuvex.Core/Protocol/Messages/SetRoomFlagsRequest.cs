namespace Avtopark.Net.Protocol.Messages;

/// <summary>Client to server: open or close the room, show or hide it; <see cref="Mask"/> bit 1 is the open flag, bit 2 the visible flag.</summary>
public readonly record struct SetRoomFlagsRequest(byte Mask, bool IsOpen, bool IsVisible) : IWireMessage<SetRoomFlagsRequest>
{
    public static MessageType Type => MessageType.SetRoomFlags;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteByte(Mask);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static SetRoomFlagsRequest Read(WireReader r)
    {
        var message = new SetRoomFlagsRequest(
            r.ReadByte("flag mask"),
            r.ReadBool("open"),
            r.ReadBool("visible"));
        r.ExpectEnd(nameof(MessageType.SetRoomFlags));
        return message;
    }
}
