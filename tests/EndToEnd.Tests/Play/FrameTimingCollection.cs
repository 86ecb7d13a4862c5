namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>
/// Tests that read real frame times run on their own, after the others: a collection of garbage set off by
/// a test on another thread stops every thread of the process and would show as a slow frame here.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameTimingCollection
{
    public const string Name = "Frame timing";
}
