/*
 * Runs a private redis-server as a child process and hands it out only once it has answered a
 * PING. Start picks a free port, launches the program and polls it through Answers, trying again
 * on another port if that fails. Stop ends the process, both for a failed attempt and from
 * Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Avtopark.Net.Tests.Support;

/// <summary>
/// A redis-server of the test's own on a free loopback port, keeping nothing on disk, stopped with the test.
/// Where redis-server is not installed (apt-get install redis-server; CI installs it) the tests that need it skip.
/// </summary>
public sealed class RedisProcess : IDisposable
{
    private readonly Process _process;

    private RedisProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    /// <summary>
    /// The first of the two paths that exists, looked up again on each read; null when neither
    /// does.
    /// </summary>
    public static string? Executable =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    /// <summary>Starts one and waits until it answers; skips the test when redis-server is missing.</summary>
    public static RedisProcess Start()
    {
        // Skipping works by throwing, so Executable is not null below, and callers need a
        // skippable test attribute.
        Skip.If(Executable is null, "redis-server is not installed (apt-get install -y redis-server)");
        // Up to four attempts, numbered 0 to 3, of at most about ten seconds each. A fresh port
        // each time gets past one that another process took after FreeTcpPort released it.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreeTcpPort();
            var info = new ProcessStartInfo(Executable!)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                         "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
                info.ArgumentList.Add(arg);
            var process = Process.Start(info)!;
            // The output is read and dropped: a redirected pipe that nobody empties can fill up
            // and block the server.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            // Also ends when the process exits, so a failed bind moves on without waiting out the
            // ten seconds.
            while (watch.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                if (Answers(port))
                    return new RedisProcess(process, port);
                Thread.Sleep(50);
            }
            Stop(process);
            if (attempt == 3)
                throw new InvalidOperationException($"redis-server did not start on port {port}");
        }
    }

    public void Dispose() => Stop(_process);

    /// <summary>A TCP port nothing listens on now.</summary>
    public static int FreeTcpPort()
    {
        // Port 0 lets the system choose. The listener closes on return, which leaves the number
        // free for the caller to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool Answers(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            int read = stream.Read(buffer, 0, buffer.Length);
            // Redis accepts a bare text line as a command and replies "+PONG" with a line end; the
            // first five bytes settle it.
            return read >= 5 && System.Text.Encoding.ASCII.GetString(buffer, 0, 5) == "+PONG";
        }
        catch (SocketException)
        {
            // A refused connection only means that the server is not listening yet, so Start polls
            // again.
            return false;
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Kill does not wait for the process to end, hence the wait of up to five seconds
                // before the handle is released.
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
