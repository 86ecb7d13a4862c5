using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Pursuit;

/// <summary>The pursuit's data asset, read and checked once content is registered, so a faulty file stops the game at start.</summary>
public sealed class PursuitContent : IContentRegistrar
{
    /// <summary>Data before the scenes that hand it on.</summary>
    public int Order => -20;

    public void Register()
    {
        Resources.Register(PursuitLevelData.ResourcePath, PursuitLevelFile.Load());
    }
}
