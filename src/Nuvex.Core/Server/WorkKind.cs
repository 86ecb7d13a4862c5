namespace Avtopark.Net.Server;

internal enum WorkKind : byte
{
    /// <summary>A new connection, to be welcomed.</summary>
    Connected,

    /// <summary>A message from the connection, in <see cref="WorkItem.Buffer"/>.</summary>
    Message,

    /// <summary>A message a socket thread refused; counts against the sender.</summary>
    Refused,

    /// <summary>The connection is gone (lost, closed or kicked).</summary>
    Disconnected,
}
