namespace Avtopark.Ads;

/// <summary>Why the mediation SDK could not load or show an ad.</summary>
public sealed record KestaError(int code, string description)
{
    public const int NoFill = 509;
    public const int NotReady = 520;
    public const int NotInitialized = 508;
    public const int ShowFailed = 1036;

    public override string ToString() => $"{code}: {description}";
}
