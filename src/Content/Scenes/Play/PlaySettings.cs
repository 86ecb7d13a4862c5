/*
 * Builds the settings panel in code, top to bottom, and hands its controls to a
 * SettingsPanelScript on the same object. Build keeps a running offset y, which Assist and Group
 * take by reference, place their row at and then lower, so the order of calls is the order on
 * screen. Apart from button colours, nothing here reacts to input or loads a saved value.
 */
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;

namespace Avtopark.Content.Scenes.Play;

/// <summary>The settings beside the pause menu: assists, drive type, steering, speed unit and sound.</summary>
internal static class PlaySettings
{
    /// <summary>
    /// The rows use up 822 of this: y starts at -130 and reaches -758 at MUTE, which is 64 high. A
    /// new row needs the panel made taller by its step.
    /// </summary>
    private const float PanelHeight = 870f;

    public static SettingsPanelScript Build(Component parent)
    {
        // Tall enough for every row down to MUTE, which sits inside the panel's lower edge.
        var panel = Ui.Panel(parent, "SettingsPanel", 760f, PanelHeight).Place(UiAnchor.Center, 300f, 0f, 760f, PanelHeight);
        Ui.Label(panel, "Title", "SETTINGS", TextSize.Title, width: 700f).Place(UiAnchor.Top, 0f, -36f, 700f, 70f);
        var settings = panel.gameObject.AddComponent<SettingsPanelScript>();

        float y = -130f;
        (settings.AbsToggle, settings.absOnOff) = Assist(panel, "AbsToggle", "ANTI-LOCK BRAKES", ref y);
        (settings.TcToggle, settings.tcOnOff) = Assist(panel, "TcToggle", "TRACTION CONTROL", ref y);
        (settings.EspToggle, settings.espOnOff) = Assist(panel, "EspToggle", "STABILITY CONTROL", ref y);
        (settings.ShToggle, settings.shOnOff) = Assist(panel, "ShToggle", "STEERING ASSIST", ref y);

        Ui.Label(panel, "DriveLabel", "DRIVE  REAR / ALL / FRONT", TextSize.Small, TextAnchor.MiddleLeft, 660f).Place(UiAnchor.Top, 0f, y, 660f, 36f).color = Theme.TextMuted;
        // Whole numbers leave three stops, 0, 1 and 2, in the order the label above names them.
        settings.engineBalanceSlider = Ui.Slider(panel, "EngineBalanceSlider", 0f, 2f, 0f, wholeNumbers: true, width: 660f).Place(UiAnchor.Top, 0f, y - 44f, 660f, 48f);
        y -= 120f;

        var steering = Group(panel, "Steering", ref y);
        settings.LRButton = Choice(steering, HudNames.LR, "BUTTONS");
        settings.GyroButton = Choice(steering, HudNames.Gyroscope, "TILT");
        settings.WheelButton = Choice(steering, HudNames.Wheel, "WHEEL");
        Highlight(settings.LRButton, settings.GyroButton, settings.WheelButton);
        steering.StackHorizontally(Theme.Spacing);

        var units = Group(panel, "Units", ref y);
        settings.KmButton = Choice(units, HudNames.Km, "KM/H");
        settings.MileButton = Choice(units, HudNames.Mile, "MPH");
        Highlight(settings.KmButton, settings.MileButton);
        units.StackHorizontally(Theme.Spacing);

        settings.soundToggle = Ui.Toggle(panel, "SoundToggle", "MUTE", width: 660f).Place(UiAnchor.Top, 0f, y, 660f, 64f);
        return settings;
    }

    /// <summary>
    /// The text starts as ON to agree with isOn: true; the toggle does not update it here, so both
    /// are returned for the settings script to hold. The step of 72 is the 56 row plus a gap of 16.
    /// </summary>
    private static (Toggle, Text) Assist(Component panel, string name, string label, ref float y)
    {
        var toggle = Ui.Toggle(panel, name, label, isOn: true, width: 660f, height: 56f).Place(UiAnchor.Top, 0f, y, 660f, 56f);
        var state = Ui.Label(toggle, "OnOff", "ON", TextSize.Body, TextAnchor.MiddleRight, 120f).Place(UiAnchor.Right, 0f, 0f, 120f, 56f);
        state.color = Theme.Accent;
        y -= 72f;
        return (toggle, state);
    }

    private static RectTransform Group(Component panel, string name, ref float y)
    {
        var row = Ui.Rect(panel, name, 660f, 90f).Place(UiAnchor.Top, 0f, y, 660f, 90f);
        y -= 110f;
        return row;
    }

    /// <summary>
    /// Three buttons of 206 take 618 of a 660 row, leaving 42 for the two gaps between them.
    /// </summary>
    private static Button Choice(Component row, string name, string label)
        => FrontendKit.TouchButton(row, name, label, Theme.Panel, 206f, 84f);

    /// <summary>The chosen button of a group shows in the chooser's steel blue, the others stay dark.</summary>
    private static void Highlight(params Button[] group)
    {
        foreach (var button in group)
        {
            var chosen = button;
            // A click repaints the whole group, so the previous choice goes dark without being
            // remembered. Until the first click all keep the panel colour Choice gave them, unless
            // other code paints them.
            chosen.onClick.AddListener(() =>
            {
                foreach (var other in group)
                    if (other.targetGraphic is { } face) face.color = other == chosen ? Theme.Secondary : Theme.Panel;
            });
        }
    }
}
