namespace Avtopark.Engine;

/// <summary>A log sink that appends timestamped lines to a file (the data folder's avtopark.log).</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter writer;

    public LogFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {message}");
    }

    public void Dispose() => writer.Dispose();
}
