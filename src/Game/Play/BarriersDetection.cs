using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// On a computer-driven car: tells its AI driver while the car's body touches a wall or anything else
/// tagged "barrier", so the driver backs out instead of pushing on. There is no contact count: the end
/// of any barrier contact clears the flag, even while another barrier is still touched.
/// </summary>
public class BarriersDetection : Behaviour
{
    /// <summary>The tag of the map objects a driver has to get away from.</summary>
    public const string BarrierTag = "barrier";

    public AIDriver? aiController;

    protected override void Start() => aiController = GetComponent<AIDriver>();

    protected override void OnCollisionEnter(Collision collision) => Touch(collision, true);

    protected override void OnCollisionExit(Collision collision) => Touch(collision, false);

    private void Touch(Collision collision, bool touching)
    {
        if (aiController is null || !Object.Alive(aiController) || !collision.gameObject.CompareTag(BarrierTag)) return;
        aiController.barrierCollision = touching;
    }

    /// <summary>
    /// Fits a computer-driven car with its barrier sense: this component on the car and the "Front" and
    /// "Back" trigger zones, each <paramref name="zoneDepth"/> deep, just beyond the ends of a body of
    /// <paramref name="bodySize"/> centred at <paramref name="bodyCenter"/> (local to the car).
    /// </summary>
    public static BarriersDetection Equip(AIDriver driver, Vector3 bodyCenter, Vector3 bodySize, float zoneDepth = 0.6f)
    {
        var car = driver.gameObject;
        var detection = car.GetComponent<BarriersDetection>() ?? car.AddComponent<BarriersDetection>();
        detection.aiController = driver;
        // The zones reach a little past the bumpers and stay off the ground, so the road itself never counts.
        var size = new Vector3(bodySize.X * 0.9f, bodySize.Y * 0.6f, zoneDepth);
        float lift = bodySize.Y * 0.1f;
        Zone(CollisionPointsDetection.FrontZone, bodyCenter + new Vector3(0f, lift, bodySize.Z * 0.5f + zoneDepth * 0.5f - 0.1f));
        Zone(CollisionPointsDetection.BackZone, bodyCenter + new Vector3(0f, lift, -bodySize.Z * 0.5f - zoneDepth * 0.5f + 0.1f));
        return detection;

        void Zone(string name, Vector3 center)
        {
            var zone = car.transform.Find(name)?.gameObject ?? new GameObject(name);
            zone.transform.SetParent(car.transform, false);
            zone.transform.localPosition = center;
            zone.transform.localRotation = Quaternion.Identity;
            var box = zone.GetComponent<BoxCollider>() ?? zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = size;
            box.enabled = true;
            var points = zone.GetComponent<CollisionPointsDetection>() ?? zone.AddComponent<CollisionPointsDetection>();
            points.aICarController = driver;
        }
    }
}
