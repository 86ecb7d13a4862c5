namespace Avtopark.Net;

/// <summary>Who runs an RPC. "All" runs on the caller at once and on everyone else when the call arrives.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,
}
