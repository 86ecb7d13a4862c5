namespace Avtopark.Game.Play;

/// <summary>
/// On a brake caliper: keeps it at its wheel while the wheel travels on its suspension, without spinning
/// with it, by hanging it on a pivot under the wheel collider that follows the wheel model.
/// </summary>
public class AbsorberPositioning : Behaviour
{
    public Vehicles.VehicleWheel? wheelCollider;
    public GameObject? newPivot;

    protected override void Start()
    {
        if (wheelCollider is null)
        {
            Debug.LogError($"Caliper '{name}' has no wheel collider; it stays where it is");
            enabled = false;
            return;
        }
        newPivot = new GameObject("Pivot_" + name);
        newPivot.transform.SetParent(wheelCollider.transform, false);
        newPivot.transform.localPosition = Vector3.Zero;
        newPivot.transform.localRotation = Quaternion.Identity;
        transform.SetParent(newPivot.transform, true);
    }

    protected override void Update()
    {
        if (newPivot is null || wheelCollider is null) return;
        if (wheelCollider.wheelModel is null || wheelCollider.wheelCollider is null) return;
        newPivot.transform.position = wheelCollider.wheelModel.position;
    }
}
