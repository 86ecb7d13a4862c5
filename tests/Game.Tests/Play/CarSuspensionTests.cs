using Avtopark.Content.Models;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>The struts of every drivable car: brakes hung on their wheels' travel, absorbers pointed at each other, springs stretched between.</summary>
public class CarSuspensionTests
{
    public static TheoryData<string> Cars => new(CarModels.CarNames);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_wheel_has_a_hung_brake_and_a_strut_whose_spring_spans_its_absorbers_as_the_wheel_travels(string carName)
    {
        using var host = new HeadlessHost();
        var car = host.Invoke(() =>
        {
            new ModelRegistrar().Register();
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.size = new Vector3(100f, 1f, 100f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            var go = Object.Instantiate(Resources.Load<Prefab>("Vehicles/" + carName)!);
            // Dropped from a little height: the wheels hang out first, then the springs take the weight.
            go.transform.position = new Vector3(0f, 1.5f, 0f);
            go.SetActive(true);
            return go.GetComponent<CarController>()!;
        });
        host.RunSeconds(0.2f);
        var hanging = Springs(host, car);
        host.RunSeconds(2f);
        var resting = Springs(host, car);

        host.Invoke(() =>
        {
            var struts = car.GetComponentsInChildren<SuspensionScript>();
            Assert.Equal(4, struts.Length);
            foreach (var wheel in car.allWheelColliders)
            {
                // Each brake hangs on a pivot under its own wheel collider.
                var hanger = car.GetComponentsInChildren<AbsorberPositioning>().Single(a => a.wheelCollider == wheel);
                Assert.Equal("Pivot_" + hanger.name, hanger.transform.parent!.name);
                Assert.Same(wheel.transform, hanger.transform.parent.parent);
            }
            foreach (var strut in struts)
            {
                var up = strut.AbsorberUp!.transform;
                var down = strut.AbsorberDown!.transform;
                float d = Vector3.Distance(up.position, down.position);
                Assert.Equal((d - 0.1f) / SuspensionScript.SpringModelLength, strut.Spring!.transform.localScale.Z, 2);
                Assert.True(Vector3.Dot(up.forward, Vector3.Normalize(down.position - up.position)) > 0.999f, $"{strut.name}: the upper half looks away");
                Assert.True(Vector3.Dot(down.forward, Vector3.Normalize(up.position - down.position)) > 0.999f, $"{strut.name}: the lower half looks away");
            }
        });
        // Sprung under the car's weight, every spring is shorter than with its wheel hanging.
        for (int i = 0; i < 4; i++) Assert.True(resting[i] < hanging[i] - 0.01f, $"{carName} spring {i}: {hanging[i]:0.000} hanging, {resting[i]:0.000} resting");
    }

    private static float[] Springs(HeadlessHost host, CarController car)
        => host.Invoke(() => car.GetComponentsInChildren<SuspensionScript>().Select(s => s.Spring!.transform.localScale.Z).ToArray());
}
