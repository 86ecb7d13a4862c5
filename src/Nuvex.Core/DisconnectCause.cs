namespace Avtopark.Net;

/// <summary>Why a client is (or became) disconnected.</summary>
public enum DisconnectCause
{
    None,

    /// <summary>The client asked for it.</summary>
    DisconnectByClientLogic,

    /// <summary>Nothing answered at the server address.</summary>
    ServerUnreachable,

    /// <summary>The server stopped answering on an open connection.</summary>
    ServerTimeout,

    /// <summary>The server closed the connection: it shut down, or it dropped a misbehaving client.</summary>
    DisconnectByServer,

    /// <summary>The server speaks another protocol version.</summary>
    InvalidProtocolVersion,

    /// <summary>The server has its maximum of connections.</summary>
    ServerFull,

    /// <summary>The network failed below the connection (address unknown, host unreachable and the like).</summary>
    NetworkError,
}
