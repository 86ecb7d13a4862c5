namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>One game window per process: every test that opens one runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop window";
}
