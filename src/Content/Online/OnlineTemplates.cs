using Avtopark.Game.Online;
using Avtopark.Net;

namespace Avtopark.Content.Online;

/// <summary>
/// The network-instantiated templates of the online modes: "ResponsibleCard", the card that carries a
/// player's car's network view and builds the car on every client.
/// </summary>
public sealed class OnlineTemplates : IContentRegistrar
{
    public void Register() => Resources.RegisterPrefab(InstantiationResponsibleScript.Resource, () =>
    {
        var card = new GameObject(InstantiationResponsibleScript.Resource);
        // The view first: the set-up runs in the card's Awake and streams through it.
        card.AddComponent<NuvexView>();
        card.AddComponent<InstantiationResponsibleScript>();
        return card;
    });
}
