namespace Avtopark.Net.Cluster;

/// <summary>How one room server joins its cluster.</summary>
public sealed class ClusterSettings
{
    /// <summary>The Redis that holds the cluster's membership, "host:port".</summary>
    public required string Redis { get; init; }

    /// <summary>The address the other servers and the redirected players reach this server at.</summary>
    public required string AdvertisedHost { get; init; }

    /// <summary>The room server's UDP port; the silo listens on the same number over TCP unless <see cref="SiloPort"/> says otherwise.</summary>
    public required int Port { get; init; }

    public int? SiloPort { get; init; }

    /// <summary>Servers of one cluster share one id; several clusters may share one Redis.</summary>
    public string ClusterId { get; init; } = "avtopark";

    /// <summary>Whether the silo listens on every interface (it always advertises <see cref="AdvertisedHost"/>).</summary>
    public bool ListenOnAnyAddress { get; init; }

    /// <summary>How often this server reports its rooms and load.</summary>
    public TimeSpan ReportInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>This server's id in the directory: where players reach it.</summary>
    public string ServerId => $"{AdvertisedHost}:{Port}";

    /// <summary>Reads "redis=HOST:PORT", the value of <c>--cluster</c>; null with the reason when it is not that.</summary>
    public static (string? Redis, string? Error) ParseSpec(string spec)
    {
        const string prefix = "redis=";
        if (!spec.StartsWith(prefix, StringComparison.Ordinal))
            return (null, $"--cluster \"{spec}\" is not redis=HOST:PORT");
        string endpoint = spec[prefix.Length..];
        int colon = endpoint.LastIndexOf(':');
        if (colon <= 0 || endpoint[..colon].Any(char.IsWhiteSpace)
            || !int.TryParse(endpoint[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535)
            return (null, $"--cluster \"{spec}\" is not redis=HOST:PORT with a port from 1 to 65535");
        return (endpoint, null);
    }
}
