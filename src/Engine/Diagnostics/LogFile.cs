using System.Runtime.InteropServices;
using System.Text;

namespace Avtopark.Engine;

/// <summary>
/// A log sink that appends timestamped lines to a file (the data folder's avtopark.log). Several games
/// may write one data folder's log at once (two windows, a dedicated server beside a game): on Linux the
/// file is opened for appending in the kernel's sense, so each line lands whole at the end of the file
/// and no game writes over another's lines.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object gate = new();
    private readonly int descriptor = -1;
    private readonly FileStream? stream;
    private bool disposed;

    public LogFile(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        Path = path;
        if (OperatingSystem.IsLinux())
        {
            descriptor = Open(path, OWronly | OCreat | OAppend | OCloexec, 420 /* rw-r--r-- */);
            if (descriptor < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno is 13 or 1
                    ? new UnauthorizedAccessException($"Access to the path '{path}' is denied (errno {errno})")
                    : new IOException($"Couldn't open the log {path} (errno {errno}: {Marshal.GetPInvokeErrorMessage(errno)})");
            }
        }
        else
        {
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
    }

    /// <summary>The log's file.</summary>
    public string Path { get; }

    /// <summary>Opens the log, or returns null with the reason when the folder can't be written.</summary>
    public static LogFile? TryOpen(string path, out string? problem)
    {
        try
        {
            problem = null;
            return new LogFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        var bytes = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {message}\n");
        lock (gate)
        {
            if (disposed) return;
            if (stream is not null)
            {
                stream.Write(bytes);
                stream.Flush();
                return;
            }
            // One write call per line: with O_APPEND the kernel puts it at the end as a whole. A full disk
            // loses the line; the game goes on.
            var left = bytes;
            while (left.Length > 0)
            {
                nint n = WriteBytes(descriptor, left, left.Length);
                if (n <= 0) return;
                left = left[(int)n..];
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (stream is not null) stream.Dispose();
            else Close(descriptor);
        }
    }

    private const int OWronly = 0x1;
    private const int OCreat = 0x40;
    private const int OAppend = 0x400;
    private const int OCloexec = 0x80000;

#pragma warning disable CA2101 // The path is marshalled as UTF-8, as the C library expects.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
#pragma warning restore CA2101

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteBytes(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
