namespace Avtopark.Net.Client;

/// <summary>An RPC that arrived for a view.</summary>
public sealed record RpcCall(int ViewId, string Method, object?[] Arguments, Player? Sender, int ServerTimestamp);
