namespace Avtopark.Content;

/// <summary>
/// One piece of the game's content (a scene, a family of asset templates). Every implementation in this
/// assembly is found and run by <see cref="GameContent.Register"/>, so adding content never edits a shared list.
/// </summary>
public interface IContentRegistrar
{
    /// <summary>Lower runs first (layers and data before the scenes that use them).</summary>
    int Order => 0;

    /// <summary>Registers scenes and resources into the current engine context.</summary>
    void Register();
}
