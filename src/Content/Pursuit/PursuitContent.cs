using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// The pursuit's data asset (read and checked once content is registered, so a faulty file stops the game at
/// start), the police car and the health item.
/// </summary>
public sealed class PursuitContent : IContentRegistrar
{
    /// <summary>Data before the scenes that hand it on.</summary>
    public int Order => -20;

    public void Register()
    {
        Resources.Register(PursuitLevelData.ResourcePath, PursuitLevelFile.Load());
        Resources.RegisterPrefab(PoliceCar.Path, PoliceCar.Build);
        Resources.RegisterPrefab(HealthItem.Path, HealthItem.Build);
    }
}
