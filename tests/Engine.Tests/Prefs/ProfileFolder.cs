/*
 * Gives a test its own uniquely named temp directory, created on construction and deleted with its
 * contents on Dispose; an IOException during that delete is swallowed, so a locked file cannot
 * fail the test.
 */
namespace Avtopark.Engine.Tests.Prefs;

/// <summary>A throwaway data folder for one test's profiles.</summary>
internal sealed class ProfileFolder : IDisposable
{
    public ProfileFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "avtopark-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string DbFile(string profile) => System.IO.Path.Combine(Path, profile + ".db");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
