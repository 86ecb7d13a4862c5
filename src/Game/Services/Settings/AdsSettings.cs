namespace Avtopark.Game.Services;

/// <summary>The ad accounts the game is built with and the simulated behaviour of both ad providers.</summary>
public sealed class AdsSettings
{
    public const string DefaultGameId = "4127305";
    public const string DefaultAppKey = "a7c3e91f";

    /// <summary>The ad service's game identifier: seven decimal digits.</summary>
    public string gameId { get; set; } = DefaultGameId;

    /// <summary>The mediation SDK's application key: eight hexadecimal characters.</summary>
    public string appKey { get; set; } = DefaultAppKey;

    /// <summary>The mediation SDK's simulated fill.</summary>
    public AdProviderSettings kesta { get; set; } = new() { fillRate = 0.8f, loadDelaySeconds = 2f };

    /// <summary>The ad service's simulated fill.</summary>
    public AdProviderSettings velto { get; set; } = new() { fillRate = 0.9f, loadDelaySeconds = 1f };

    /// <summary>Seed of the fill simulation; null draws a new one each start.</summary>
    public int? seed { get; set; }
}
