/*
 * Reports a change of master client by the actor numbers of the new and the previous one.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: another player is the master client now.</summary>
public readonly record struct MasterChangedEvent(int Master, int PreviousMaster) : IWireMessage<MasterChangedEvent>
{
    public static MessageType Type => MessageType.MasterChanged;

    public void Write(WireWriter w)
    {
        w.Begin(Type);
        w.WriteInt32(Master);
        w.WriteInt32(PreviousMaster);
    }

    public static MasterChangedEvent Read(WireReader r)
    {
        // Both fields are ints, so swapping them here or in Write would still compile and exchange
        // the two players without any error.
        var message = new MasterChangedEvent(
            r.ReadInt32("master"),
            r.ReadInt32("previous master"));
        r.ExpectEnd(nameof(MessageType.MasterChanged));
        return message;
    }
}
