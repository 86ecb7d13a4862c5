namespace Avtopark.App.Automation;

/// <summary>
/// Saves a screenshot for a play script's step or the run's last frame, and says why when it can't:
/// a folder that can't be made, a file that can't be written, or a run that draws nothing.
/// </summary>
public static class ScreenshotFile
{
    /// <summary>Null when saved; otherwise why not. <paramref name="headless"/> is true when only the drawing was missing.</summary>
    public static string? Save(IPlatform platform, string path, out bool headless)
    {
        headless = false;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a usable file name ({e.Message})";
        }
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} can't be made ({e.Message})";
        }
        if (Directory.Exists(full)) return $"{full} is a folder";

        // The drawing library only answers yes or no; trying the file first gives the reason.
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{full} can't be written ({e.Message})";
        }

        if (platform.SaveScreenshot(full)) return null;
        if (!existed) TryDelete(full);
        if (platform.IsHeadless)
        {
            headless = true;
            return $"{full} not taken: this run draws nothing (headless)";
        }
        return $"{full} couldn't be written by the renderer";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as an empty file; the failure is reported anyway.
        }
    }
}
