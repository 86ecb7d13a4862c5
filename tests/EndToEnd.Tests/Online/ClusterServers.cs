/*
 * Starts a Redis process and then the requested number of server processes pointed at it, and
 * gives tests the running set. The constructor blocks until each server has logged that it joined,
 * so the list can be used as soon as it returns. Output callbacks fill each server's log queue in
 * the background, and both the start-up wait and the tests poll those queues. Dispose ends what
 * still runs, Redis last, and the constructor calls it too when start-up fails.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Avtopark.Net.Tests.Support;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// What an operator runs: a redis-server and several <c>avtopark server --cluster</c> processes on loopback,
/// each on a port free for UDP (players) and TCP (its silo). Ready once every server says it joined.
/// </summary>
internal sealed class ClusterServers : IDisposable
{
    public sealed class Server(Process process, int port)
    {
        public Process Process { get; } = process;
        public int Port { get; } = port;
        public string Address => $"127.0.0.1:{Port}";
        /// <summary>
        /// Standard output and standard error both land here from background callbacks while the
        /// test thread reads, hence the concurrent queue.
        /// </summary>
        public ConcurrentQueue<string> Log { get; } = new();
        public bool Logged(string fragment) => Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));

        /// <summary>kill -9: no goodbye to its players, no leaving the cluster.</summary>
        public void Kill() => Process.Kill(entireProcessTree: false);
    }

    public ClusterServers(int count)
    {
        Redis = RedisProcess.Start();
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "avtopark.dll");
            for (int i = 0; i < count; i++)
            {
                int port = FreeUdpAndTcpPort();
                var start = new ProcessStartInfo("dotnet", ["exec", dll, "server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--bind", "127.0.0.1", "--cluster", $"redis={Redis.Endpoint}"])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                var server = new Server(Process.Start(start)!, port);
                // Data is null once, when the stream closes, and that is not a log line.
                server.Process.OutputDataReceived += (_, e) => { if (e.Data != null) server.Log.Enqueue(e.Data); };
                server.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) server.Log.Enqueue(e.Data); };
                // Without these two calls the handlers above receive nothing and the join wait
                // below would time out.
                server.Process.BeginOutputReadLine();
                server.Process.BeginErrorReadLine();
                Servers.Add(server);
            }
            var watch = Stopwatch.StartNew();
            while (!Servers.All(s => s.Logged("joined cluster")))
            {
                // A server that exits early ends the wait at once instead of after 90 seconds.
                if (watch.Elapsed > TimeSpan.FromSeconds(90) || Servers.Any(s => s.Process.HasExited))
                    throw new InvalidOperationException("the servers did not all join: " + string.Join("\n", Servers.SelectMany(s => s.Log)));
                Thread.Sleep(100);
            }
            // Each reports itself once a second; placement needs to know them all.
            Thread.Sleep(1500);
        }
        catch
        {
            // A caller whose constructor call throws has no object to dispose, so the processes
            // started so far are ended here.
            Dispose();
            throw;
        }
    }

    public RedisProcess Redis { get; }

    public List<Server> Servers { get; } = [];

    public Server At(string address) => Servers.Single(s => s.Address == address);

    public void Dispose()
    {
        foreach (var server in Servers)
        {
            try
            {
                // A test may have killed this server already.
                if (!server.Process.HasExited)
                {
                    server.Process.Kill();
                    server.Process.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            server.Process.Dispose();
        }
        Redis.Dispose();
    }

    private static int FreeUdpAndTcpPort()
    {
        while (true)
        {
            using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            // Port 0 lets the system choose. The UDP socket stays bound while TCP tries the same
            // number; if that is taken, the loop starts over with another port.
            udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)udp.LocalEndPoint!).Port;
            try
            {
                using var tcp = new TcpListener(IPAddress.Loopback, port);
                tcp.Start();
                return port;
            }
            catch (SocketException)
            {
            }
        }
    }
}
