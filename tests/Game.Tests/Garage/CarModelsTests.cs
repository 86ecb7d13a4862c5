/*
 * Checks that the models built in code satisfy the names and paths the garage relies on. The first
 * test registers everything and then loads each wheel, car and character path through Resources;
 * registration has to come first, or the loads have nothing to find. The second test builds each
 * body directly and inspects its child names, child order, materials and wheel positions, taking
 * the expected radius and disk colour from the car record.
 */
using Avtopark.Content.Models;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage;

public class CarModelsTests
{
    [Fact]
    public void Every_path_the_garage_loads_is_registered()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var wheels = Wheels.Instance;
            // Disks and tyres sit in separately typed dictionaries, so the disks are cast to the
            // shared Wheel type before the two are joined.
            foreach (var w in wheels.disks.Values.Cast<Wheel>().Concat(wheels.tyres.Values))
            {
                Assert.NotNull(Resources.Load<Prefab>(w.wheelObjectPath));
                Assert.NotNull(Resources.Load<Sprite>(w.iconPath));
            }
            foreach (var car in CarDataHolder.CreateCarTable().Values)
            {
                Assert.NotNull(Resources.Load<Prefab>(car.GetCarPath));
                Assert.NotNull(Resources.Load<Sprite>(car.GetCarIconPath));
                // The profile is empty, so these paths resolve to the stock disk and tyre of the
                // car.
                Assert.NotNull(Resources.Load<Prefab>(car.getSelectedCarDiskPath()));
                Assert.NotNull(Resources.Load<Prefab>(car.getSelectedCarTyrePath()));
            }
            // Also proves the list is not empty; otherwise the loop below could pass without
            // loading anything.
            Assert.Contains("Tovan", CharacterModels.Names);
            foreach (var name in CharacterModels.Names) Assert.NotNull(Resources.Load<Prefab>("Characters/" + name));
        });
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("Lada Niva")]
    [InlineData("Gaz-23")]
    [InlineData("Lada Samara")]
    [InlineData("Izh-2125")]
    [InlineData("Uaz 390995")]
    public void A_body_has_the_parts_the_customiser_expects_and_stands_on_its_wheels(string carName)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var record = CarDataHolder.CreateCarTable()[carName];
            var body = CarModels.BuildBody(carName).transform;
            Assert.NotNull(body.FindDeep("MainBody")!.GetComponent<MeshRenderer>());
            Assert.True(body.FindDeep("MainGlass")!.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent);
            Assert.NotNull(body.FindDeep("bottom"));
            Assert.NotNull(body.FindDeep("walk"));

            for (int i = 0; i < 4; i++)
            {
                // The same suffix names the wheel and its brake, so both must be built from
                // WheelSides.
                string side = CarModels.WheelSides[i];
                var parent = body.FindDeep("Wheel_" + side)!;
                // Wheels 0 and 1 on the right, 2 and 3 on the left.
                Assert.Equal(i < 2, parent.position.X > 0);
                // Child order is part of the contract: the disk comes first and the tyre second,
                // and the lines below fetch them by index.
                Assert.StartsWith("Disk", parent.GetChild(0).name);
                Assert.StartsWith("Tyre", parent.GetChild(1).name);
                var disk = parent.GetChild(0).gameObject;
                // Painting code may look for the renderer with GetComponentInChildren, so that
                // search must hit the disk's own renderer and not one on a nested part.
                Assert.Same(disk.GetComponent<MeshRenderer>(), disk.GetComponentInChildren<MeshRenderer>());
                Assert.Equal(record.diskColor, disk.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
                Assert.NotNull(body.FindDeep("Brake_" + side)!.FindDeep("Caliper")!.GetComponent<MeshRenderer>());

                // The stock tyre's lowest point meets the ground where the wheel collider does.
                var tyre = parent.GetChild(1).GetComponent<MeshRenderer>()!;
                Assert.InRange(tyre.bounds.min.Y, -0.008f, 0.008f);
                // The wheel centre sits one radius above the ground at height 0, within a
                // millimetre; for the Lada Niva that is 0.4.
                Assert.InRange(parent.position.Y, record.getWheelRadius - 0.001f, record.getWheelRadius + 0.001f);
            }
        });
    }
}
