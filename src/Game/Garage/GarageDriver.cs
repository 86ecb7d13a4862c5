using Avtopark.Characters;

namespace Avtopark.Game.Garage;

/// <summary>
/// Dresses the driver the garage shows: the shared character template walks in every scene, but only in
/// the garage does it carry the garage's buttons, walk with the garage's stick and notice the circles
/// beside the car.
/// </summary>
public static class GarageDriver
{
    /// <summary>
    /// The driver walks through the switching circles and the tuning markers, and the walking camera sees
    /// past them: they are places to stand and things to tap, not walls.
    /// </summary>
    public const int WalkThroughLayers = (1 << GaragePlayerScript.CircleLayer) | (1 << CameraController.MarkerLayer);

    /// <summary>Walking pace in the garage (m/s): a stroll round the car rather than a run.</summary>
    public const float WalkSpeed = 1.8f;

    /// <summary>Gives <paramref name="person"/> the garage's walker, driven by <paramref name="joystick"/> and the keys relative to <paramref name="view"/>.</summary>
    public static void Dress(GameObject person, Joystick? joystick, Transform? view)
    {
        var walker = person.GetComponent<ThirdPersonCharacter>() ?? person.AddComponent<ThirdPersonCharacter>();
        walker.joystick = joystick;
        walker.cameraTransform = view;
        walker.walkSpeed = WalkSpeed;
        walker.collisionMask &= ~WalkThroughLayers;
        if (person.GetComponent<GaragePlayerScript>() is null) person.AddComponent<GaragePlayerScript>();
    }
}
