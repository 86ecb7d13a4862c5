using Avtopark.Content.Scenes.Garage.Customization;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Customization;

public class ColorPickerTests
{
    private static ColorPicker Picker(HeadlessHost host, Enums.Colors part)
        => host.Invoke(() => Object.FindObjectsOfType<ColorPicker>().Single(p => p.colorParts == part));

    private static HeadlessHost BodyAndGlassPage()
    {
        var host = CustomizationRun.Overlay("Lada Samara");
        host.TapOrFail("Paint");
        host.TapOrFail("CarAndGlass");
        return host;
    }

    [Fact]
    public void Opening_the_page_re_derives_the_body_colour_from_the_stock_pointer_and_slider()
    {
        using var host = BodyAndGlassPage();
        var body = Picker(host, Enums.Colors.Body);
        host.Invoke(() =>
        {
            var at = body.pointer!.transform.localPosition;
            Assert.Equal(-4.8f, at.X, 3);
            Assert.Equal(33.9f, at.Y, 3);
            Assert.Equal(0.055f, body.m_SliderValue!.value, 4);

            var paint = host.Car().bodyColorMaterial!.color;
            Color.RGBToHSV(paint, out float h, out float s, out float v);
            Color.RGBToHSV(ColorWheelTexture.ColorAt(-4.8f / 163f, 33.9f / 163f), out float wheelHue, out float wheelSat, out _);
            Assert.Equal(0.055f, v, 3);
            Assert.Equal(wheelHue, h, 1);
            Assert.Equal(wheelSat, s, 1);
            Assert.Equal(1f, paint.a);
        });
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
        var pointer = host.Get(() => body.pointer!.transform.position);
        var offset = new Vector2(pointer.X, pointer.Y) - centre;
        Assert.Equal(radius, offset.Length(), 1);
        Assert.Equal(0f, offset.Y, 1);
        Assert.True(offset.X > 0f);

        var painted = host.Get(() => host.Car().bodyColorMaterial!.color);
        Color.RGBToHSV(painted, out float hue, out float sat, out _);
        Assert.Equal(0.5f, hue, 1);
        Assert.Equal(1f, sat, 1);
        Assert.Equal(storedBefore, host.Get(() => record.getCarSpecificColor(Enums.Colors.Body)));
        Assert.Empty(host.Errors);

        host.TapOrFail("Back");
        host.Invoke(() =>
        {
            var stored = record.getCarSpecificColor(Enums.Colors.Body);
            Assert.Equal(painted, stored);
            Assert.Equal(1f, stored.a);
            var at = record.getColorPickerPointerPosition(Enums.Colors.Body);
            Assert.Equal(163f, at.Length(), 0);
        });
    }
}
