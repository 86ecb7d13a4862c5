namespace Avtopark.Game.Garage;

/// <summary>
/// Dresses the driver the garage shows: the shared character template walks in every scene, but only in
/// the garage does it carry the garage's buttons and a body that notices the circles beside the car.
/// </summary>
public static class GarageDriver
{
    /// <summary>Walking pace per frame and turn rate of the garage driver.</summary>
    public const float MoveSpeed = 0.045f;
    public const float TurnRate = 90f;

    public static void Dress(GameObject person)
    {
        if (person.GetComponent<GaragePlayerScript>() is null) person.AddComponent<GaragePlayerScript>();
        if (person.GetComponent<Rigidbody>() is null)
        {
            var body = person.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
        }
        if (person.GetComponent<Collider>() is null)
        {
            var capsule = person.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0f, 0.9f, 0f);
        }
        if (person.GetComponent<PlayerAnimation>() is null)
        {
            var walk = person.AddComponent<PlayerAnimation>();
            walk.animator = person.GetComponent<Animator>();
            walk.moveSpeed = MoveSpeed;
            walk.rotationRate = TurnRate;
            walk.roatationSpeed = 1f;
        }
    }
}
