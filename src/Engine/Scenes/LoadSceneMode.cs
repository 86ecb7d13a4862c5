namespace Avtopark.Engine;

/// <summary>Single replaces every loaded scene; Additive adds the scene to those loaded.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
