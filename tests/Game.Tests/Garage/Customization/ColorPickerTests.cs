/*
 * Drives the colour pickers of the paint pages through real taps and drags, and compares three
 * places where a colour lives: the material on the car, the stored record, and the picker's
 * pointer and slider. A pick changes the material at once, while the record is written when the
 * page is closed with Back. Tests therefore read the material first, tap Back, and only then
 * expect new stored values.
 */
using Avtopark.Content.Scenes.Garage.Customization;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Customization;

public class ColorPickerTests
{
    /// <summary>
    /// Finds a picker by the part it colours, as a page holds one for each of two parts. Single
    /// throws when none or several match, so call this after the page is open.
    /// </summary>
    private static ColorPicker Picker(HeadlessHost host, Enums.Colors part)
        => host.Invoke(() => Object.FindObjectsOfType<ColorPicker>().Single(p => p.colorParts == part));

    /// <summary>
    /// The caller owns the returned host and must dispose of it.
    /// </summary>
    private static HeadlessHost BodyAndGlassPage()
    {
        var host = CustomizationRun.Overlay("Lada Samara");
        host.TapOrFail("Paint");
        host.TapOrFail("CarAndGlass");
        return host;
    }

    [Theory]
    [InlineData("CarAndGlass", Enums.Colors.Body, Enums.Colors.Glass)]
    [InlineData("TyreAndDisk", Enums.Colors.Caliper, Enums.Colors.Disk)]
    public void Opening_a_page_changes_nothing_and_starts_each_pointer_on_the_cars_own_colour(string page, Enums.Colors first, Enums.Colors second)
    {
        // Stored before the scene loads. This blue has a hue of about 0.64 and a saturation of
        // about 0.78, so the caliper pointer has a definite place to take on the wheel.
        using var host = CustomizationRun.Overlay("Lada Samara", () =>
            MainMenuManager.Instance.carAttributes["Lada Samara"].setCarSpecificColor(Enums.Colors.Caliper, new Color(0.2f, 0.3f, 0.9f)));
        var record = host.Record();
        Color Painted() => host.Car().bodyColorMaterial!.color;
        Color Glass() => host.Car().windowGlassMaterial!.color;
        // Taken before the page opens: the first two items are what the car shows, the last two
        // what the record holds.
        var before = host.Get(() => (Painted(), Glass(), record.getCarSpecificColor(first), record.getCarSpecificColor(second)));

        host.TapOrFail("Paint");
        host.TapOrFail(page);
        Assert.Equal((before.Item1, before.Item2), host.Get(() => (Painted(), Glass())));
        foreach (var part in new[] { first, second })
        {
            var picker = Picker(host, part);
            host.Invoke(() =>
            {
                var stored = record.getCarSpecificColor(part);
                Color.RGBToHSV(stored, out float h, out float s, out float v);
                var at = picker.pointer!.transform.localPosition;
                // Dividing the local position by half the width gives coordinates from -1 to 1
                // around the wheel's centre, which is what ColorAt takes. The pointer is thus
                // checked by asking which colour lies under it.
                float radius = picker.rect!.rect.size.X / 2f;
                Color.RGBToHSV(ColorWheelTexture.ColorAt(at.X / radius, at.Y / radius), out float wheelHue, out float wheelSat, out _);
                // Hue is circular, so the difference is taken as an angle: 359 and 1 degrees are 2
                // apart. Nearly grey colours are left out because their hue carries no meaning.
                if (s > 0.05f) Assert.True(MathF.Abs(Mathf.DeltaAngle(wheelHue * 360f, h * 360f)) < 3f, $"{part}: pointer hue {wheelHue}, colour hue {h}");
                Assert.Equal(s, wheelSat, 1);
                // For glass the slider holds the opacity. For the other parts it holds the
                // brightness, raised to SliderMinimum when the colour is darker.
                Assert.Equal(part == Enums.Colors.Glass ? stored.a : Mathf.Max(v, ColorPicker.SliderMinimum), picker.m_SliderValue!.value, 3);
            });
        }

        host.TapOrFail("Back");
        // Back writes the colours to the record, so an untouched page must write back exactly what
        // it read, with no rounding from the trip through pointer and slider.
        Assert.Equal((before.Item3, before.Item4), host.Get(() => (record.getCarSpecificColor(first), record.getCarSpecificColor(second))));
        Assert.Equal((before.Item1, before.Item2), host.Get(() => (Painted(), Glass())));
    }

    [Theory]
    [InlineData(Enums.Colors.Disk, "DISKSWheel")]
    [InlineData(Enums.Colors.Caliper, "CALIPERSWheel")]
    public void A_pick_on_the_wheel_paints_the_disks_or_calipers_at_once_even_from_black(Enums.Colors part, string wheel)
    {
        // Black has brightness 0. If a pick kept the old brightness, each hue would still come out
        // black, so the pick has to raise it.
        using var host = CustomizationRun.Overlay("Lada Samara", () =>
            MainMenuManager.Instance.carAttributes["Lada Samara"].setCarSpecificColor(Enums.Colors.Caliper, Color.black));
        host.TapOrFail("Paint");
        host.TapOrFail("TyreAndDisk");
        var centre = host.Centre(wheel);
        // Left of the centre the wheel shows reds.
        host.Drag(centre + new Vector2(-10f, 0f), centre + new Vector2(-120f, 0f), 3);
        var car = host.Car();
        var painted = host.Get(() => part == Enums.Colors.Disk
            ? car.currentDisks.Select(d => d!.GetComponentInChildren<Renderer>()!.material.color).ToArray()
            : car.wheelCaliper.Select(c => c!.material.color).ToArray());
        // Without this count a missing wheel, or an empty array, would slip through the loop.
        Assert.Equal(4, painted.Length);
        foreach (var c in painted)
        {
            Color.RGBToHSV(c, out float h, out float s, out float v);
            // Red lies at both ends of the hue scale, so a hue near 0 and one near 1 both count.
            Assert.True(v > 0.9f && s > 0.5f && (h < 0.1f || h > 0.9f), $"{part} shows {c}, not a bright red");
        }
        // The slider has to follow the raised brightness, or its next movement would start from a
        // stale position.
        Assert.Equal(1f, host.Get(() => Picker(host, part).m_SliderValue!.value));
    }

    [Fact]
    public void The_glass_slider_sets_opacity_and_closing_stores_it()
    {
        using var host = BodyAndGlassPage();
        var glass = Picker(host, Enums.Colors.Glass);
        host.Invoke(() => glass.m_SliderValue!.value = 0.0001f);
        Assert.Equal(0.0001f, host.Get(() => host.Car().windowGlassMaterial!.color.a), 5);

        host.TapOrFail("Back");
        var record = host.Record();
        // The opacity is stored twice, as the alpha of the colour and as the slider position, and
        // both must survive closing.
        Assert.Equal(0.0001f, host.Get(() => record.getCarSpecificColor(Enums.Colors.Glass).a), 5);
        Assert.Equal(0.0001f, host.Get(() => record.getColorPickerSliderPointerPosition(Enums.Colors.Glass)), 5);
    }

    [Fact]
    public void A_drag_past_the_rim_leaves_the_pointer_on_the_rim_towards_the_finger_and_keys_wait_for_closing()
    {
        using var host = BodyAndGlassPage();
        var body = Picker(host, Enums.Colors.Body);
        var record = host.Record();
        var storedBefore = host.Get(() => record.getCarSpecificColor(Enums.Colors.Body));
        var centre = host.Centre("BODYWheel");
        float radius = host.Get(() => body.radius);

        // Straight right, far past the edge: the rim there is the last texture column.
        host.Drag(centre, centre + new Vector2(radius * 3f, 0f));
        // World position is compared here because Centre and the drag also work in screen
        // coordinates.
        var pointer = host.Get(() => body.pointer!.transform.position);
        var offset = new Vector2(pointer.X, pointer.Y) - centre;
        Assert.Equal(radius, offset.Length(), 1);
        Assert.Equal(0f, offset.Y, 1);
        Assert.True(offset.X > 0f);

        var painted = host.Get(() => host.Car().bodyColorMaterial!.color);
        Color.RGBToHSV(painted, out float hue, out float sat, out _);
        // Right of the centre the hue is 0.5, opposite the reds on the left, and saturation
        // reaches 1 at the rim.
        Assert.Equal(0.5f, hue, 1);
        Assert.Equal(1f, sat, 1);
        // The car is already repainted, yet the record must still hold the old colour.
        Assert.Equal(storedBefore, host.Get(() => record.getCarSpecificColor(Enums.Colors.Body)));
        Assert.Empty(host.Errors);

        host.TapOrFail("Back");
        host.Invoke(() =>
        {
            var stored = record.getCarSpecificColor(Enums.Colors.Body);
            Assert.Equal(painted, stored);
            Assert.Equal(1f, stored.a);
            var at = record.getColorPickerPointerPosition(Enums.Colors.Body);
            // The stored pointer is a local offset from the wheel's centre, so its length is the
            // distance to the rim, compared to the nearest whole unit.
            Assert.Equal(163f, at.Length(), 0);
        });
    }
}
