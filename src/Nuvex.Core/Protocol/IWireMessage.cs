namespace Avtopark.Net.Protocol;

/// <summary>
/// One message of the wire: its type byte, how it is written and how it is read, side by side in one type,
/// so the two ends cannot drift apart. <see cref="Read"/> starts after the type byte and fails when bytes
/// are left over.
/// </summary>
public interface IWireMessage<TSelf> where TSelf : IWireMessage<TSelf>
{
    static abstract MessageType Type { get; }

    /// <summary>Starts a new message in <paramref name="w"/> and writes every field.</summary>
    void Write(WireWriter w);

    static abstract TSelf Read(WireReader r);
}
