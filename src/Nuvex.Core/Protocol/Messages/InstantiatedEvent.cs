/*
 * Wraps one ObjectRecord as a message of its own: the event supplies the type byte and the end
 * check, the record the fields between them.
 */
namespace Avtopark.Net.Protocol.Messages;

/// <summary>Server to client: another client created a network object.</summary>
public readonly record struct InstantiatedEvent(ObjectRecord Object) : IWireMessage<InstantiatedEvent>
{
    public static MessageType Type => MessageType.Instantiated;

    public void Write(WireWriter w)
    {
        // Has to come before the record's Write, which only appends fields and starts no message.
        w.Begin(Type);
        Object.Write(w);
    }

    public static InstantiatedEvent Read(WireReader r)
    {
        var message = new InstantiatedEvent(
            ObjectRecord.Read(r));
        r.ExpectEnd(nameof(MessageType.Instantiated));
        return message;
    }
}
