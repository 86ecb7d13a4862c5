/*
 * Exercises the switch between touch controls, key hints and gamepad hints by feeding input to a
 * headless host. Build makes a small canvas and wires it to a DrivingInputMode, and each test
 * steps two frames before its first input. The tests then hold keys, click the screen or set the
 * pad's gas, and read both the mode's flags and what is shown. Controls are judged by their alpha,
 * while the two hint cards are judged by whether they are active.
 */
using Avtopark.Content.UI;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Play;

/// <summary>The ride's switch between the on-screen driving controls and the key hints.</summary>
public class DrivingInputModeTests
{
    /// <summary>
    /// References to the built scene objects, to be read inside host.Invoke. Pedal is a child of
    /// Controls, so the group's alpha covers it too.
    /// </summary>
    private sealed record Hud(DrivingInputMode Mode, CanvasGroup Controls, GameObject Hints, GameObject PadHints, GameObject Pedal);

    private static Hud Build(HeadlessHost host) => host.Invoke(() =>
    {
        var canvas = Ui.Canvas("HUDCanvas");
        var controls = Ui.Rect(canvas, "Controls").Stretch();
        // The pedal is a raycast target with a Button, giving a click something to land on.
        var pedal = Ui.Image(controls, "GasPedal", Color.white, 200f, 200f, raycastTarget: true).Place(UiAnchor.BottomRight, -100f, 100f, 200f, 200f);
        pedal.gameObject.AddComponent<Button>();
        var hints = Ui.Rect(canvas, "KeyHints").gameObject;
        var padHints = Ui.Rect(canvas, "PadHints").gameObject;
        var mode = new GameObject("DrivingInputMode").AddComponent<DrivingInputMode>();
        mode.touchControls = controls.gameObject.AddComponent<CanvasGroup>();
        mode.keyHints = hints;
        mode.padHints = padHints;
        return new Hud(mode, mode.touchControls, hints, padHints, pedal.gameObject);
    });

    [Fact]
    public void Driving_keys_or_a_pad_swap_the_controls_for_key_hints_and_a_press_on_a_pedal_brings_them_back()
    {
        using var host = new HeadlessHost();
        var hud = Build(host);
        host.Step(2);
        Assert.False(host.Invoke(() => hud.Mode.usingKeys));
        Assert.Equal(1f, host.Invoke(() => hud.Controls.alpha));
        Assert.False(host.Invoke(() => hud.Hints.activeSelf));

        // A key that does not drive changes nothing; a driving key does.
        host.HoldKey(KeyCode.L, 0.1f);
        Assert.False(host.Invoke(() => hud.Mode.usingKeys));
        host.HoldKey(KeyCode.D, 0.1f);
        Assert.True(host.Invoke(() => hud.Mode.usingKeys));
        Assert.Equal(0f, host.Invoke(() => hud.Controls.alpha));
        Assert.True(host.Invoke(() => hud.Hints.activeSelf));

        // A press on open road leaves the hints; a press where the pedal sits brings the controls back.
        host.Click(new Vector2(300f, 600f));
        host.Step();
        Assert.True(host.Invoke(() => hud.Mode.usingKeys));
        // The pedal's place on screen is asked for rather than hard-coded. At this point the
        // controls have alpha 0, so the press has to be recognised on a pedal the player cannot
        // see.
        var centre = host.Invoke(() => { UIScreen.TryGetScreenCenter(hud.Pedal, out var c); return c; });
        host.Click(centre);
        host.Step();
        Assert.False(host.Invoke(() => hud.Mode.usingKeys));
        Assert.Equal(1f, host.Invoke(() => hud.Controls.alpha));
        Assert.False(host.Invoke(() => hud.Hints.activeSelf));
    }

    [Fact]
    public void The_card_shows_the_gamepads_triggers_while_the_pad_drives_and_the_keys_again_after_a_key()
    {
        using var host = new HeadlessHost();
        var hud = Build(host);
        host.Step(2);
        // The gas is set directly on the input state and stays at 1 until it is reset, unlike
        // HoldKey, which is given a duration.
        host.Invoke(() => host.Context.Input.GamepadGas = 1f);
        host.Step();
        Assert.True(host.Invoke(() => hud.Mode.usingPad));
        Assert.True(host.Invoke(() => hud.PadHints.activeSelf));
        Assert.False(host.Invoke(() => hud.Hints.activeSelf));
        Assert.Equal(0f, host.Invoke(() => hud.Controls.alpha));

        // The pad is let go before W is held, so the key is the only driving input when the card
        // is checked.
        host.Invoke(() => host.Context.Input.GamepadGas = 0f);
        host.HoldKey(KeyCode.W, 0.1f);
        Assert.False(host.Invoke(() => hud.Mode.usingPad));
        Assert.True(host.Invoke(() => hud.Hints.activeSelf));
        Assert.False(host.Invoke(() => hud.PadHints.activeSelf));
    }
}
