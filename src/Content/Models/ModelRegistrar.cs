using System.Globalization;
using Avtopark.Game.Core;

namespace Avtopark.Content.Models;

/// <summary>
/// Registers the wheel and driver models, the drivable cars, their pictures under the paths the game loads them
/// from, and the "ModelShowroom" scene that shows them side by side.
/// </summary>
public sealed class ModelRegistrar : IContentRegistrar
{
    /// <summary>Models before the scenes and templates that use them.</summary>
    public int Order => -10;

    public void Register()
    {
        // Catalogue entry i is template i and picture i; the stock templates follow the catalogue.
        var wheels = GameData.Current.wheels;
        foreach (int n in Enumerable.Range(0, wheels.disks.Length).Concat(wheels.stockDisks))
            Resources.RegisterPrefab("Wheels/Prefabs/" + WheelModels.DiskName(n), () => WheelModels.BuildDisk(n));
        foreach (int n in Enumerable.Range(0, wheels.tyres.Length).Concat(wheels.stockTyres))
            Resources.RegisterPrefab("Wheels/Prefabs/" + WheelModels.TyreName(n), () => WheelModels.BuildTyre(n));
        for (int i = 0; i < wheels.disks.Length; i++)
        {
            int n = i;
            Resources.RegisterLazy("Wheels/Sprites/Disk" + n.ToString(CultureInfo.InvariantCulture), () => WheelModels.DiskIcon(n));
        }
        for (int i = 0; i < wheels.tyres.Length; i++)
        {
            int n = i;
            Resources.RegisterLazy("Wheels/Sprites/Tyre" + n.ToString(CultureInfo.InvariantCulture), () => WheelModels.TyreIcon(n));
        }
        foreach (var name in CharacterModels.Names)
        {
            Resources.RegisterPrefab("Characters/" + name, () => CharacterModels.Build(name));
            Resources.RegisterLazy("Characters/Faces/" + name, () => CharacterModels.Face(name));
            Resources.RegisterLazy("Characters/Idle/" + name, () => CharacterModels.Idle(name));
        }
        foreach (var car in CarModels.CarNames)
        {
            Resources.RegisterPrefab("Vehicles/" + car, () => CarTemplates.Build(car));
            Resources.RegisterLazy("Vehicles/Icons/" + car, () => CarModels.Icon(car));
        }
        SceneRegistry.Register(ModelShowroom.SceneName, ModelShowroom.Build);
    }
}
