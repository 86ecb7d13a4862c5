namespace Avtopark.Ads;

/// <summary>How a shown ad ended.</summary>
public enum ShowResult
{
    /// <summary>The ad could not be shown, or broke off while starting.</summary>
    Failed,

    /// <summary>The player skipped a rewarded video before its end.</summary>
    Skipped,

    /// <summary>The ad ran to its end and was closed.</summary>
    Finished,
}
