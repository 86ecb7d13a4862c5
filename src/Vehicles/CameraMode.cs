namespace Avtopark.Vehicles;

/// <summary>The views of the vehicle camera, in the order the next-view switch goes through them.</summary>
public enum CameraMode
{
    Chase,
    FarChase,
    Bumper,
    Orbit,
}
