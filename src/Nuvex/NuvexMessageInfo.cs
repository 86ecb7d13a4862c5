namespace Avtopark.Net;

/// <summary>Who sent an RPC or a state, on which view, and when by the server's clock.</summary>
public readonly struct NuvexMessageInfo
{
    public NuvexMessageInfo(Player? sender, NuvexView view, int sentServerTimestamp)
    {
        Sender = sender;
        View = view;
        SentServerTimestamp = sentServerTimestamp;
    }

    /// <summary>The sending player; null if it is no longer known to this client.</summary>
    public Player? Sender { get; }

    public NuvexView View { get; }

    /// <summary>Server milliseconds when the message passed the server (when it was written, for local calls).</summary>
    public int SentServerTimestamp { get; }

    public double SentServerTime => SentServerTimestamp / 1000.0;
}
