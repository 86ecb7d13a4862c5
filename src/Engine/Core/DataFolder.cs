namespace Avtopark.Engine;

/// <summary>Finds the folder where profiles, settings, logs and analytics live.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/avtopark when set, else ~/.local/share/avtopark.</summary>
    public static string Path
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(baseDir, "avtopark");
        }
    }
}
