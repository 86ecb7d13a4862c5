using Avtopark.EndToEnd.Tests.Support;
using System.Text.Json;
using Avtopark.App.Automation;
using Avtopark.Content.Scenes.Garage;

namespace Avtopark.EndToEnd.Tests.Customization;

/// <summary>
/// The app run headless with play scripts, as a new player would customise the first car: into the
/// garage from the first start, wheels, wheel size and paint changed through the overlay, the overlay
/// closed; then a second run on the same profile shows the car as it was left.
/// </summary>
public sealed class CustomizationScriptTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-customize-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private JsonElement Run(string script, string? scene = null)
        => PlayRun.Run(folder, script, scene, scriptName: "customize.play");

    private static JsonElement Prefs(JsonElement report) => report.GetProperty("prefs");

    private static float Pref(JsonElement report, string key)
    {
        Assert.True(Prefs(report).TryGetProperty(key, out var value), $"no preference \"{key}\"");
        return value.ValueKind == JsonValueKind.Number ? value.GetSingle() : float.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(x => x.GetSingle()).ToArray();

    [Fact]
    public void Wheels_wheel_size_and_body_paint_set_through_the_overlay_come_back_in_the_next_run()
    {
        var first = Run("""
            # a first start: the offered driver and name, into the garage
            wait-scene ChooseCharacter 12
            wait-object PlayerName 2
            tap PlayerName
            wait 0.5
            tap Choose_character
            wait-scene Garage 6
            wait-object Customize_Button 3
            wait 0.5
            # the overlay, then the wheels page
            tap Customize_Button
            wait 0.5
            tap Wheels
            wait 1.5
            # the disk below the stock one is tapped, then the arrow steps one further
            tap DiskEntry1
            wait 1
            tap DiskMoveDown
            wait 1
            # the wheel size slider from its middle a quarter of its length to the right
            drag WheelSizeSlider 117 0 0.4
            wait 0.5
            tap Back
            wait 0.5
            # the body colour: a drag across the left of the wheel
            tap Paint
            wait 0.5
            tap CarAndGlass
            wait 1
            drag BODYWheel -70 30 0.4
            wait 0.5
            # back out to the garage: body page, paint page, menu
            tap Back
            wait 0.5
            tap Back
            wait 0.5
            tap Back
            wait 0.5
            """);
        var customized = first.GetProperty("customization");
        string car = customized.GetProperty("car").GetString()!;
        Assert.False(customized.GetProperty("open").GetBoolean());
        Assert.All(customized.GetProperty("disks").EnumerateArray(), d => Assert.Equal("Disk_2", d.GetString()));

        Assert.Equal("Wheels/Prefabs/Disk_2", Prefs(first).GetProperty(car + "_disk_").GetString());
        Assert.Equal(2, Pref(first, car + "_disk_index"));
        float size = Pref(first, car + "_wheelvalue");
        Assert.InRange(size, 0.7f, 0.8f);
        Assert.Equal(customized.GetProperty("wheelRootScale").GetSingle(), Pref(first, car + "wheel_root_scale"), 3);

        var body = Floats(customized.GetProperty("bodyColor"));
        var stored = new[] { "_R", "_G", "_B", "_A" }.Select(c => Pref(first, car + "_bodyColor" + c)).ToArray();
        Assert.Equal(body, stored);
        Assert.Equal(1f, stored[3]);
        // The drag went left of the wheel's centre, where the hues are reds; the pointer stays where it was let go.
        Assert.True(Pref(first, car + "bodyColorpicker_X_") < -20f);
        Assert.True(stored[0] > stored[1] && stored[0] > stored[2], $"body {string.Join(", ", stored)} is not a red");

        // The same profile again, straight into the garage: the same car with the same wheels, size and paint.
        var second = Run("""
            wait-object Customize_Button 3
            wait 0.5
            """, GarageHubScene.SceneName);
        var again = second.GetProperty("customization");
        Assert.Equal(car, again.GetProperty("car").GetString());
        Assert.Equal(customized.GetProperty("disks").ToString(), again.GetProperty("disks").ToString());
        Assert.Equal(customized.GetProperty("tyres").ToString(), again.GetProperty("tyres").ToString());
        Assert.Equal(customized.GetProperty("wheelRootScale").GetSingle(), again.GetProperty("wheelRootScale").GetSingle(), 4);
        Assert.Equal(body, Floats(again.GetProperty("bodyColor")));
        Assert.Equal(size, Pref(second, car + "_wheelvalue"));
    }
}
