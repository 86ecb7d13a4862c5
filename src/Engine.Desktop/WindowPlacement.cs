using System.Text.Json;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Where the window was and how big when the game last closed, kept in a small file so the next run
/// opens the same way. A missing, unreadable or odd file is ignored.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            if (p is null || p.Width is < 320 or > 7680 || p.Height is < 240 or > 4320) return null;
            if (Math.Abs(p.X) > 20000 || Math.Abs(p.Y) > 20000) return null;
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes the file; a folder that can't be written to only loses the placement.</summary>
    public bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
