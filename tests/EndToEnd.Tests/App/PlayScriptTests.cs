/*
 * Pins down the text format of play scripts through PlayScript.Parse alone, with no game running.
 * Good lines are checked for the kind, target, keys, offset, seconds and line number of the step
 * they give. Bad lines must throw a FormatException that names the file, the line and the expected
 * form. A change to the grammar has to keep these cases, or scripts already written will read
 * differently.
 */
using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.App;

public class PlayScriptTests
{
    /// <summary>
    /// A trailing number is split from the name, which may hold spaces: "Russian city 12" gives the
    /// target "Russian city" and 12 seconds. Quotes keep a number inside the name, as in "Ivan 2".
    /// wait-object without a number takes the default timeout, and step words are read in any case.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", ScriptStepKind.Wait, "", 1.5f)]
    [InlineData("wait-real 2", ScriptStepKind.WaitReal, "", 2f)]
    [InlineData("wait-scene Russian city 12", ScriptStepKind.WaitScene, "Russian city", 12f)]
    [InlineData("wait-object Continue", ScriptStepKind.WaitObject, "Continue", PlayScript.DefaultTimeoutSeconds)]
    [InlineData("tap BackToGarage", ScriptStepKind.Tap, "BackToGarage", 0f)]
    [InlineData("hold Gas 3", ScriptStepKind.Hold, "Gas", 3f)]
    [InlineData("type \"Ivan 2\"", ScriptStepKind.Type, "Ivan 2", 0f)]
    [InlineData("screenshot out/garage.png", ScriptStepKind.Screenshot, "out/garage.png", 0f)]
    [InlineData("QUIT", ScriptStepKind.Quit, "", 0f)]
    public void Each_step_reads_its_name_and_number(string line, ScriptStepKind kind, string target, float seconds)
    {
        var step = Assert.Single(PlayScript.Parse("# comment\n\n  " + line + "  \n").Steps);
        Assert.Equal(kind, step.Kind);
        Assert.Equal(target, step.Target);
        Assert.Equal(seconds, step.Seconds);
        Assert.Equal(3, step.Line);
    }

    [Theory]
    [InlineData("key W 3", KeyCode.W)]
    [InlineData("key space 0.5", KeyCode.Space)]
    [InlineData("key 7 1", KeyCode.Alpha7)]
    public void Keys_are_named_as_typed(string line, KeyCode key)
        => Assert.Equal(key, Assert.Single(PlayScript.Parse(line).Steps).Key);

    [Fact]
    public void A_key_step_holds_keys_joined_by_a_plus_together()
    {
        var step = Assert.Single(PlayScript.Parse("key W+RightArrow 1.5").Steps);
        Assert.Equal(KeyCode.W, step.Key);
        // The first key goes into Key and the others into AlsoKeys, so code that handles a step
        // must look at both.
        Assert.Equal([KeyCode.RightArrow], step.AlsoKeys);
        Assert.Equal(1.5f, step.Seconds);
    }

    /// <summary>
    /// Two or three numbers may follow the name. "Wheel Size Slider 120 0 1.5" ends in an offset of
    /// (120, 0) and 1.5 seconds; with two numbers the default duration is used. The quoted "Slider
    /// 2" keeps its 2 out of the offset, and a duration of 0 is allowed.
    /// </summary>
    [Theory]
    [InlineData("drag BODYWheel -60 25", "BODYWheel", -60f, 25f, PlayScript.DefaultDragSeconds)]
    [InlineData("drag Wheel Size Slider 120 0 1.5", "Wheel Size Slider", 120f, 0f, 1.5f)]
    [InlineData("drag \"Slider 2\" 0 -40 0", "Slider 2", 0f, -40f, 0f)]
    public void A_drag_reads_its_name_offset_and_duration(string line, string target, float dx, float dy, float seconds)
    {
        var step = Assert.Single(PlayScript.Parse(line).Steps);
        Assert.Equal(ScriptStepKind.Drag, step.Kind);
        Assert.Equal(target, step.Target);
        Assert.Equal(new Vector2(dx, dy), step.Offset);
        Assert.Equal(seconds, step.Seconds);
    }

    /// <summary>
    /// Near misses of valid lines: "W+" has no key after the plus, "drag 10 20" has an offset but
    /// no name, and "quit now" has a word too many. A negative time is refused, not clamped to 0.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown step")]
    [InlineData("wait soon", "wait SECONDS")]
    [InlineData("wait -1", "wait SECONDS")]
    [InlineData("hold Gas", "hold NAME SECONDS")]
    [InlineData("key Warp 2", "unknown key")]
    [InlineData("key W+ 2", "unknown key")]
    [InlineData("tap", "tap NAME")]
    [InlineData("quit now", "quit")]
    [InlineData("drag BODYWheel 40", "drag NAME DX DY [SECONDS]")]
    [InlineData("drag 10 20", "drag NAME DX DY [SECONDS]")]
    [InlineData("drag BODYWheel 10 20 -1", "seconds of 0 or more")]
    public void A_bad_line_is_reported_with_its_file_and_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => PlayScript.Parse("wait 1\n" + line, "demo.play"));
        Assert.StartsWith("demo.play:2: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
