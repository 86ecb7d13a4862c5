using System.Diagnostics;

namespace Avtopark.App;

/// <summary>
/// Starts the room server as a background process of this same executable (its <c>server</c> command), so
/// a room outlives the game window that started it. The server listens on this machine only, writes its
/// log to the data folder, and goes by itself after a minute without rooms or players.
/// </summary>
public static class ServerProcess
{
    public const int IdleExitSeconds = 60;
    public const string LogFileName = "server.log";

    /// <summary>Starts the server on <paramref name="port"/>; returns what was done, for the game's log.</summary>
    public static string Launch(int port, string dataFolder)
    {
        var log = Path.Combine(dataFolder, LogFileName);
        var (file, prefix) = SelfCommand();
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            // Our ends of its standard streams are closed at once: the server lives on its own and logs to its file.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in prefix) info.ArgumentList.Add(arg);
        foreach (var arg in new[] { "server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                     "--exit-when-idle", IdleExitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--log", log })
            info.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(info) ?? throw new InvalidOperationException("the process did not start");
            process.StandardInput.Close();
            process.StandardOutput.Close();
            process.StandardError.Close();
            return $"no server answered, so this game started one in the background (process {process.Id}, port {port}, log {log})";
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"no server answered, and starting one in the background failed: {e.Message}";
        }
    }

    /// <summary>The command that runs this executable again: the app itself, or the runtime with the app's assembly.</summary>
    private static (string File, string[] Prefix) SelfCommand()
    {
        var path = Environment.ProcessPath ?? "avtopark";
        bool runtime = Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return runtime ? (path, [typeof(ServerProcess).Assembly.Location]) : (path, []);
    }
}
