/*
 * Checks how instantiating an object copies the references held by its components: those into the
 * copied hierarchy are redirected to the copy, those outside it stay shared.
 */
namespace Avtopark.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Holds a reference in each of three shapes: list, array and plain field.
    /// </summary>
    private sealed class Lamps : Behaviour
    {
        public List<GameObject> lights = new();
        public Transform[] points = [];
        public GameObject? outside;
    }

    [Fact]
    public void Copy_gets_its_own_lists_pointing_into_its_own_hierarchy()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var outside = new GameObject("Outside");
            var car = new GameObject("Car");
            var lamp = new GameObject("Lamp");
            lamp.transform.SetParent(car.transform, false);
            var lamps = car.AddComponent<Lamps>();
            lamps.lights.Add(lamp);
            lamps.points = [lamp.transform];
            lamps.outside = outside;

            var copy = Object.Instantiate(car).GetComponent<Lamps>()!;
            Assert.NotSame(lamps.lights, copy.lights);
            Assert.NotSame(lamp, copy.lights[0]);
            Assert.Same(copy.transform.GetChild(0).gameObject, copy.lights[0]);
            Assert.Same(copy.transform.GetChild(0), copy.points[0]);
            Assert.Same(outside, copy.outside);
            // Emptying the copy's list must leave the source's one entry, which proves the lists
            // themselves are separate, not just their contents.
            copy.lights.Clear();
            Assert.Single(lamps.lights);
        });
    }
}
