namespace Avtopark.Content.Data;

/// <summary>Hands the designers' data to the game before any model, map or scene is registered.</summary>
public sealed class DataRegistrar : IContentRegistrar
{
    public int Order => -100;

    public void Register()
    {
        // A game started with edited data files already uses them.
        if (ContextLocal<ContentDataSet>.Peek() is null) ContentData.Use(ContentData.Shipped);
    }
}
