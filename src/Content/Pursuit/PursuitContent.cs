using Avtopark.Content.Data;
using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// The pursuit's data asset (the checked pursuit levels data file) under the resource path the game loads it
/// from, the police car and the health item.
/// </summary>
public sealed class PursuitContent : IContentRegistrar
{
    /// <summary>Data before the scenes that hand it on.</summary>
    public int Order => -20;

    public void Register()
    {
        Resources.Register(PursuitLevelData.ResourcePath, ContentData.Current.pursuit);
        Resources.RegisterPrefab(PoliceCar.Path, PoliceCar.Build);
        Resources.RegisterPrefab(HealthItem.Path, HealthItem.Build);
    }
}
