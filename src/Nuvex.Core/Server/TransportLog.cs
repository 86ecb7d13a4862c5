using LiteNetLib;

namespace Avtopark.Net.Server;

/// <summary>
/// Takes the transport library's own complaints (bad datagrams, socket errors with their traces), which
/// it would otherwise print one by one, and hands them to the running servers' digests, one kind per
/// message text, so a stream of junk datagrams costs a line a second. The library has one logger per
/// process, shared by every server in it.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private static readonly object Gate = new();
    private static readonly List<LogDigest> Digests = [];
    private static readonly TransportLog Instance = new();

    public static void Attach(LogDigest digest)
    {
        lock (Gate)
        {
            Digests.Add(digest);
            NetDebug.Logger = Instance;
        }
    }

    public static void Detach(LogDigest digest)
    {
        lock (Gate)
            Digests.Remove(digest);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level == NetLogLevel.Trace)
            return;
        string line;
        try
        {
            line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            line = str;
        }
        // The first line of a trace is the message; the rest stays out of the log.
        int end = line.IndexOf('\n');
        if (end >= 0)
            line = line[..end].TrimEnd();
        string kind = "transport " + (str.Length > 48 ? str[..48] : str);
        LogDigest[] digests;
        lock (Gate)
            digests = [.. Digests];
        foreach (var digest in digests)
            digest.Report(kind, $"transport {level.ToString().ToLowerInvariant()}: {line}");
    }
}
