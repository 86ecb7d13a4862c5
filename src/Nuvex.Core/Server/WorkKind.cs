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

    /// <summary>
    /// The cluster answered a create or join of the connection: the request's bytes again, in
    /// <see cref="WorkItem.Buffer"/>, and the answer in <see cref="ClientSession.ClusterAnswer"/>.
    /// </summary>
    ClusterAnswer,
}
