namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>Races run one at a time: each is two whole games stepped at full speed on two threads.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineCollection
{
    public const string Name = "online races";
}
