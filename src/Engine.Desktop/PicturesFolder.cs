namespace Avtopark.Engine.Desktop;

/// <summary>Where the player's own pictures go: the desktop's pictures folder, then "Avtopark" inside it.</summary>
internal static class PicturesFolder
{
    public static string Path => System.IO.Path.Combine(UserPictures(), "Avtopark");

    /// <summary>A new file name for a screenshot taken now; never one that already exists.</summary>
    public static string NewScreenshotPath()
    {
        var folder = Path;
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(folder, $"Avtopark {stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = System.IO.Path.Combine(folder, $"Avtopark {stamp} ({i}).png");
        return path;
    }

    private static string UserPictures()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux())
        {
            // The desktop's own choice first (XDG user directories), then ~/Pictures.
            var env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            if (!string.IsNullOrWhiteSpace(env)) return env;
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : System.IO.Path.Combine(home, ".config");
            var dirs = System.IO.Path.Combine(config, "user-dirs.dirs");
            try
            {
                if (File.Exists(dirs))
                {
                    foreach (var line in File.ReadLines(dirs))
                    {
                        var t = line.Trim();
                        if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                        var value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                        if (value.Length > 0) return value;
                    }
                }
            }
            catch (IOException)
            {
                // An unreadable file falls back to ~/Pictures.
            }
            return System.IO.Path.Combine(home, "Pictures");
        }
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(pictures) ? System.IO.Path.Combine(home, "Pictures") : pictures;
    }
}
