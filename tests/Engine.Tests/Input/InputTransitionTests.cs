/*
 * Feeds key transitions to an InputState frame by frame and checks what a game would read in each
 * frame. Frame plays the device's part and Seen turns the three key queries into one word. When
 * one key has several transitions in a frame, the first shows at once and the others wait for
 * later frames, so tests call Frame with no arguments to let them out.
 */
namespace Avtopark.Engine.Tests.Input;

/// <summary>Presses and releases that came between two frames each get a frame, in the order they came.</summary>
public class InputTransitionTests
{
    private readonly InputState input = new();

    /// <summary>One frame: the device's transitions since the last one, then where each key ended up.</summary>
    private void Frame(params (KeyCode key, bool down)[] transitions)
    {
        input.BeginFrame();
        // Transitions go in before the final key states, and both must fall between BeginFrame and
        // EndFrame.
        foreach (var (key, down) in transitions) input.AddKeyTransition(key, down);
        foreach (var key in held) input.SetKey(key, true);
        input.EndFrame(1f / 60f);
    }

    private readonly HashSet<KeyCode> held = new();

    /// <summary>
    /// The down and up edges are asked first, since a key may also count as held in the frame it
    /// goes down.
    /// </summary>
    private string Seen(KeyCode key) => input.GetKeyDown(key) ? "down" : input.GetKeyUp(key) ? "up" : input.GetKey(key) ? "held" : "-";

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.JoystickButton0)]
    public void A_press_and_release_between_two_frames_is_one_click(KeyCode key)
    {
        Frame();
        Frame((key, true), (key, false));
        Assert.Equal("down", Seen(key));
        Frame();
        Assert.Equal("up", Seen(key));
        Frame();
        Assert.Equal("-", Seen(key));
    }

    [Fact]
    public void A_quick_release_and_press_of_a_held_key_shows_both_and_ends_held()
    {
        // W stays in this set throughout, so every frame reports it as finally down, even the one
        // that carries its release.
        held.Add(KeyCode.W);
        Frame((KeyCode.W, true));
        Assert.Equal("down", Seen(KeyCode.W));
        Frame((KeyCode.W, false), (KeyCode.W, true));
        Assert.Equal("up", Seen(KeyCode.W));
        Frame();
        Assert.Equal("down", Seen(KeyCode.W));
        Frame();
        Assert.Equal("held", Seen(KeyCode.W));
    }

    [Fact]
    public void A_click_between_frames_is_a_touch_that_begins_and_then_ends()
    {
        var phases = new List<TouchPhase>();
        input.SetMouse(new Vector2(10f, 20f), false, false, false);
        Frame((KeyCode.Mouse0, true), (KeyCode.Mouse0, false));
        phases.AddRange(input.Touches.Select(t => t.phase));
        Frame();
        phases.AddRange(input.Touches.Select(t => t.phase));
        Frame();
        Assert.Empty(input.Touches);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases);
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_are_two_clicks_and_other_keys_keep_their_own_pace()
    {
        var seen = new List<string>();
        Frame((KeyCode.Mouse0, true), (KeyCode.Mouse0, false), (KeyCode.Mouse0, true), (KeyCode.Mouse0, false), (KeyCode.A, true), (KeyCode.A, false));
        for (int i = 0; i < 5; i++)
        {
            // The state is read before the next Frame call, so the first entry belongs to the
            // frame that received all six transitions.
            seen.Add(Seen(KeyCode.Mouse0) + "/" + Seen(KeyCode.A));
            Frame();
        }
        Assert.Equal(["down/down", "up/up", "down/-", "up/-", "-/-"], seen);
    }
}
