using System.Net;
using System.Runtime.CompilerServices;
using Avtopark.Net.Cluster;
using Avtopark.Net.Server;

namespace Avtopark.App;

/// <summary>
/// <c>avtopark server --cluster redis=HOST:PORT</c>: the dedicated server as a member of a cluster. The
/// cluster's types are named only in here, behind methods the runtime compiles when they are first called,
/// so a server without <c>--cluster</c> (and the game, and its background server) never loads Orleans.
/// </summary>
public static class ClusteredServer
{
    /// <summary>What is wrong with the cluster options, or null.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string? Check(string spec, string? advertise)
    {
        var (redis, error) = ClusterSettings.ParseSpec(spec);
        if (redis is null) return error;
        if (advertise is not null && (advertise.Length == 0 || advertise.Any(c => char.IsWhiteSpace(c) || c == ':')))
            return $"--advertise \"{advertise}\" is not a host name or IPv4 address";
        if (advertise is null && !IsLoopback(redis))
            return "--cluster with a Redis on another machine needs --advertise HOST: the address the other servers and the players reach this one at";
        return null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Task RunAsync(int port, int maxRooms, IPAddress? bind, TimeSpan? exitWhenIdle, Action<string> log, string spec,
        string? advertise, CancellationToken cancellation)
    {
        var settings = new ClusterSettings
        {
            Redis = ClusterSettings.ParseSpec(spec).Redis!,
            AdvertisedHost = advertise ?? "127.0.0.1",
            Port = port,
            ListenOnAnyAddress = bind is null || bind.Equals(IPAddress.Any),
        };
        return NuvexServerHost.RunAsync(port, maxRooms, cancellation, bind, exitWhenIdle, log, new RoomClusterMember(settings, log));
    }

    private static bool IsLoopback(string endpoint)
    {
        string host = endpoint[..endpoint.LastIndexOf(':')];
        return host == "localhost" || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
    }
}
