namespace Avtopark.Vehicles;

/// <summary>How the vehicle camera frames this car: chase distance and height, and the bumper view's seat.</summary>
public sealed class CameraConfig : Behaviour
{
    public float distance = 6f;
    public float height = 2f;
    public Vector3 bumperOffset = new(0f, 0.8f, 1.6f);
    public float orbitDistance = 7f;

    /// <summary>Gives the active player camera these values once this car becomes the player's.</summary>
    public bool automatic = true;
}
