namespace Avtopark.Content.Scenes.Garage;

/// <summary>
/// The dark plate behind a garage label: drawn only while its label is shown, so screens that hide the
/// label (the customisation overlay hides the car's name) don't leave an empty plate behind.
/// </summary>
public sealed class LabelPlate : Behaviour
{
    private Image? plate;

    /// <summary>The label the plate sits behind.</summary>
    public GameObject? label;

    protected override void Awake() => plate = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (plate is null) return;
        bool shown = label is not null && label.activeSelf;
        if (plate.enabled != shown) plate.enabled = shown;
    }
}
