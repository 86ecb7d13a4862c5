/*
 * Starts a server inside the test process as soon as it is constructed, so clients can connect to
 * Port at once, and collects its log in a queue that Logged searches.
 */
using System.Collections.Concurrent;
using Avtopark.Net.Server;

namespace Avtopark.Net.Tests.Support;

/// <summary>An in-process server on a free loopback port that keeps its log lines for assertions.</summary>
public sealed class TestServer : IDisposable
{
    public TestServer(int maxRooms = 100, ManualClock? clock = null, Action<NuvexServerOptions>? configure = null)
    {
        var options = new NuvexServerOptions { Log = Log.Enqueue };
        if (clock != null)
            options.Clock = clock.Now;
        // Runs after the log and clock are set, so a test can replace either, and before the
        // server is built from the options.
        configure?.Invoke(options);
        Server = new NuvexServer(options);
        // Port 0 lets the system pick a free port, so servers can run side by side; read it back
        // through Port.
        Server.Start(0, maxRooms);
    }

    public NuvexServer Server { get; }

    public int Port => Server.Port;

    public ConcurrentQueue<string> Log { get; } = new();

    public bool Logged(string fragment) => Log.Any(line => line.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Server.Dispose();
}
