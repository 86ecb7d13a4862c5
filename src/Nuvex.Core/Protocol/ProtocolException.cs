namespace Avtopark.Net.Protocol;

/// <summary>A message that does not follow the wire format: truncated, oversized, or with a bad value.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message)
    {
    }
}
