using Avtopark.Game.Online;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Content.Arena;

/// <summary>
/// The arena's templates: the robot car "Vehicles/bot", the robot's card "ResponsibleBotCard" and the way
/// container "WaypointsContainer" (both room objects the master client creates), and the arena's layers.
/// </summary>
public sealed class ArenaContent : IContentRegistrar
{
    public void Register()
    {
        ArenaPlayerScript.RegisterLayers();
        Resources.RegisterPrefab(InstantiationBotResponsibleScript.RobotCarPath, RobotCar.Build);
        Resources.RegisterPrefab(InstantiationBotResponsibleScript.Resource, () =>
        {
            var card = new GameObject(InstantiationBotResponsibleScript.Resource);
            card.AddComponent<NuvexView>();
            card.AddComponent<InstantiationBotResponsibleScript>();
            return card;
        });
        Resources.RegisterPrefab(WayContainerResponsible.Resource, () =>
        {
            var container = new GameObject(WayContainerResponsible.Resource);
            container.AddComponent<NuvexView>();
            container.AddComponent<AIWaypointsContainer>();
            container.AddComponent<WayContainerResponsible>();
            return container;
        });
    }
}
