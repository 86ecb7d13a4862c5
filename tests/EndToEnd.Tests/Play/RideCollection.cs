namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>
/// Whole free rides run one at a time: two rides stepped at once in one process disturb each other
/// (a pause menu that doesn't open, a jump that isn't timed), so they don't share the process's time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RideCollection
{
    public const string Name = "Free rides";
}
