/*
 * Checks how a car's stored set-up is turned into wheels, suspension, camber and smoke colour when
 * the car wakes. Most tests register the game content, write preferences if the case needs them,
 * and then build a bare four-wheeled car whose name selects its entry in the car table. The camber
 * and smoke test uses the shipped car instead, once in the garage and once in a ride. Preferences
 * must be written before the car is built or instantiated, because the customizer applies them as
 * the car wakes.
 */
using Avtopark.Content;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Vehicles;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Hub;

public class VehicleCustomizerTests
{
    /// <summary>
    /// A bare car named like a table car: four wheel roots with wheel colliders, each wheel parent holding a
    /// template disk and tyre and a brake that must survive the rebuild.
    /// </summary>
    private static VehicleCustomizer BuildCar(string name)
    {
        var car = new GameObject(name + "(Clone)");
        // The car stays inactive until both wheel arrays are filled. Activated earlier, the
        // customizer would wake without its wheels.
        car.SetActive(false);
        var customizer = car.AddComponent<VehicleCustomizer>();
        for (int i = 0; i < 4; i++)
        {
            var root = new GameObject("WheelRoot" + i);
            root.transform.SetParent(car.transform, false);
            // Wheels 0 and 1 stand at x = 0.8, wheels 2 and 3 at x = -0.8; even numbers are at the
            // front. Wheel 3 is thus at (-0.8, 0.3, -1.2). The side checks with i < 2 rely on this
            // numbering.
            root.transform.localPosition = new Vector3(i < 2 ? 0.8f : -0.8f, 0.3f, i % 2 == 0 ? 1.2f : -1.2f);
            var collider = root.AddComponent<WheelCollider>();
            var wheel = new GameObject("Wheel" + i);
            wheel.transform.SetParent(root.transform, false);
            foreach (var child in new[] { "Disk_old", "Tyre_old", "BrakeDisc" })
                new GameObject(child).transform.SetParent(wheel.transform, false);
            customizer.wheelParents[i] = wheel;
            customizer.wheelColliders[i] = collider;
        }
        car.SetActive(true);
        return customizer;
    }

    /// <summary>
    /// Finds the part that replaced a template by skipping names that end in "old". Single throws
    /// if there is no such part or more than one, so a doubled rebuild fails too.
    /// </summary>
    private static Transform Child(GameObject wheel, string prefix)
        => wheel.transform.Children.Single(c => c.name.StartsWith(prefix, StringComparison.Ordinal) && !c.name.EndsWith("old", StringComparison.Ordinal));

    private static readonly Color Green = new(0.1f, 0.8f, 0.2f, 1f);

    private static void StoreCamberSevenAndGreenDisks()
    {
        var samara = MainMenuManager.Instance.carAttributes["Lada Samara"];
        // The call does more than convert the slider position 0.85 to 7 degrees: it also stores
        // the result, which is the camber the cars are later checked for. Removing this line as a
        // mere check would leave them without it.
        Assert.Equal(7f, samara.wheelChambers(0.85f), 4);
        samara.setCarSpecificColor(Enums.Colors.Disk, Green);
    }

    /// <summary>The stored camber stands on both axles and tilts every wheel; the tyre smoke has the disk colour.</summary>
    private static void AssertCamberAndSmoke(CarController car)
    {
        Assert.Equal(7f, car.FrontCamber, 4);
        Assert.Equal(7f, car.RearCamber, 4);
        Assert.Equal(Green, car.GetSmokeColor(0));
        foreach (var wheel in car.allWheelColliders)
        {
            Assert.All(wheel.allWheelParticles, p => Assert.Equal(Green, p.startColor));
            // Undoing the car's own rotation gives the wheel's up direction relative to the car,
            // so a car leaning on its springs does not spoil the angle. At 7 degrees it is about
            // (0.122, 0.993), and Atan2 gives 7 again. The absolute value of X accepts wheels that
            // lean to opposite sides, and the comparison rounds to whole degrees.
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(car.transform.rotation) * wheel.wheelModel!.rotation);
            Assert.Equal(7f, MathF.Atan2(MathF.Abs(up.X), up.Y) * Mathf.Rad2Deg, 0);
        }
    }

    [Fact]
    public void Stored_camber_and_disk_coloured_smoke_reach_the_car_in_the_garage_and_in_a_ride()
    {
        // The using block ends the garage's host before the ride's host is created, so the ride
        // has to store the set-up again for itself.
        using (var garage = GarageRun.Open("Garage", StoreCamberSevenAndGreenDisks))
            garage.Invoke(() => AssertCamberAndSmoke(MainMenuManager.Instance.CarController!));

        using var ride = new HeadlessHost();
        var car = ride.Invoke(() =>
        {
            GameContent.Register();
            StoreCamberSevenAndGreenDisks();
            var built = Object.Instantiate(Resources.Load<Prefab>("Vehicles/Lada Samara")!);
            built.SetActive(true);
            return built.GetComponent<CarController>()!;
        });
        // The wheel models need some frames before their rotation shows the camber.
        ride.Step(3);
        ride.Invoke(() => AssertCamberAndSmoke(car));
    }

    [Fact]
    public void A_car_with_no_stored_set_up_gets_its_stock_wheels_and_figures()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            var c = BuildCar("Gaz-23");
            // The object is named "Gaz-23(Clone)", as an instantiated prefab would be. The suffix
            // must be cut off, or the name would not match its key in the car table.
            Assert.Equal("Gaz-23", c.thisCarName);
            Assert.Equal("Gaz-23", GameManager.Instance.carDataHolder!.carName);
            for (int i = 0; i < 4; i++)
            {
                var wheel = c.wheelParents[i]!;
                Assert.Equal(["BrakeDisc", "Disk_47(Clone)", "Tyre_10(Clone)"], wheel.transform.Children.Select(t => t.name).Order());
                // The two scales multiply: 1.28 on the root times 0.75 on the wheel leaves the
                // parts at 0.96 of their size.
                Assert.Equal(new Vector3(1.28f), wheel.transform.parent!.localScale);
                Assert.Equal(new Vector3(0.75f), wheel.transform.localScale);
                Assert.Equal(0.35f, c.wheelColliders[i]!.radius, 4);
                Assert.Equal(100000f, c.wheelColliders[i]!.suspensionSpring.spring);
                Assert.Equal(10000f, c.wheelColliders[i]!.suspensionSpring.damper);
                Assert.Equal(0f, c.wheelColliders[i]!.suspensionDistance);
                Assert.Same(Child(wheel, "Disk").gameObject, c.currentDisks[i]);
            }
            Assert.Equal(Color.FromBytes(255, 255, 255), c.currentDisks[0]!.GetComponentInChildren<Renderer>()!.material.color);
        });
    }

    [Fact]
    public void The_first_side_gets_the_outward_offset_and_the_second_side_the_mirror_and_a_half_turn()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            var c = BuildCar("Lada Samara");
            // About 0.056, added on the side with positive x and subtracted on the other, so both
            // sides move away from the car's middle.
            float d = 1f / 18f;
            for (int i = 0; i < 4; i++)
            {
                foreach (var prefix in new[] { "Disk", "Tyre" })
                {
                    var part = Child(c.wheelParents[i]!, prefix);
                    Assert.Equal(i < 2 ? d : -d, part.localPosition.X, 5);
                    Assert.Equal(new Vector3(1f, 1f, 1f), part.localScale);
                    // (0, 1, 0, 0) is a half turn about the vertical axis. A quaternion and its
                    // negative mean the same rotation, hence the absolute dot product; above
                    // 0.9999 the two differ by less than about 1.7 degrees.
                    var turn = i < 2 ? Quaternion.Identity : new Quaternion(0f, 1f, 0f, 0f);
                    Assert.True(MathF.Abs(Quaternion.Dot(turn, part.localRotation)) > 0.9999f, $"wheel {i} {prefix}");
                }
            }
        });
    }

    /// <summary>
    /// Both cases fit the line spring = 10000 + 90000 * slider, with the damper a tenth of it: 0.5
    /// gives 55000 and 5500. A slider of 1 would give 100000, which is the stock spring of the car
    /// without a set-up.
    /// </summary>
    [Theory]
    [InlineData(0f, 10000f, 1000f)]
    [InlineData(0.5f, 55000f, 5500f)]
    public void The_suspension_setting_sets_spring_and_damper(float slider, float spring, float damper)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            PlayerPrefs.SetFloat("Uaz 390995_suspension", slider);
            var c = BuildCar("Uaz 390995");
            Assert.All(c.wheelColliders, w => Assert.Equal((spring, damper), (w!.suspensionSpring.spring, w.suspensionSpring.damper)));
        });
    }

    [Fact]
    public void An_empty_disk_path_keeps_the_template_wheels_and_an_unknown_car_is_reported()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            PlayerPrefs.SetString("Izh-2125_disk_", "");
            PlayerPrefs.SetFloat("Izh-2125_suspension", 0f);
            var kept = BuildCar("Izh-2125");
            Assert.Equal(["BrakeDisc", "Disk_old", "Tyre_old"], kept.wheelParents[0]!.transform.Children.Select(t => t.name).Order());
            // Keeping the template wheels does not skip the suspension: the stored slider of 0
            // still arrives as 10000.
            Assert.Equal(10000f, kept.wheelColliders[0]!.suspensionSpring.spring);

            // Volga has no entry in the car table. The holder must become null instead of keeping
            // the Izh-2125's data from the car built just before.
            BuildCar("Volga");
            Assert.Null(GameManager.Instance.carDataHolder);
        });
        Assert.Contains(host.Errors, e => e.Contains("Volga"));
    }
}
