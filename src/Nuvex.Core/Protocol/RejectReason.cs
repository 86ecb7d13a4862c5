namespace Avtopark.Net.Protocol;

/// <summary>Why the server refused a connection or closed it; first byte of the refusal data.</summary>
public enum RejectReason : byte
{
    BadHandshake = 1,
    ProtocolVersionMismatch = 2,
    ServerFull = 3,
    ShuttingDown = 4,
    TooManyInvalidMessages = 5,
    Flooding = 6,
}
