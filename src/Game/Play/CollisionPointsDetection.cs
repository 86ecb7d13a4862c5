using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// A trigger zone at one end of a computer-driven car ("Front" or "Back"): while a barrier is inside it
/// the AI driver knows which end touches, so it backs away from a wall ahead and stops reversing into one behind.
/// </summary>
public class CollisionPointsDetection : Behaviour
{
    public const string FrontZone = "Front";
    public const string BackZone = "Back";

    public AIDriver? aICarController;

    protected override void OnTriggerEnter(Collider other) => Touch(other, true);

    protected override void OnTriggerExit(Collider other) => Touch(other, false);

    private void Touch(Collider other, bool inside)
    {
        if (aICarController is null || !Object.Alive(aICarController) || !other.gameObject.CompareTag(BarriersDetection.BarrierTag)) return;
        aICarController.collisionPoint = inside ? gameObject.name : "";
    }
}
