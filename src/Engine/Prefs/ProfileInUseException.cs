namespace Avtopark.Engine;

/// <summary>The profile is open in another game process; only one game at a time may play a profile.</summary>
public sealed class ProfileInUseException : IOException
{
    public ProfileInUseException(string profile, string lockFile)
        : base($"Profile '{profile}' is in use by another Avtopark game (lock {lockFile})")
    {
        Profile = profile;
        LockFile = lockFile;
    }

    /// <summary>The profile's name.</summary>
    public string Profile { get; }

    /// <summary>The lock file the other game holds.</summary>
    public string LockFile { get; }
}
