/*
 * Flies a camera round a map by keyboard. Start reads yaw and pitch from the transform as it was
 * placed; from then on Update rebuilds the rotation from those two fields and moves along the new
 * direction. MapScenes sets the lighting after adding the component, and while it is null N does
 * nothing.
 */
namespace Avtopark.Content.Maps;

/// <summary>
/// A free camera for looking round a map: W/S/A/D fly, Q/E sink and rise, the arrow keys turn, N switches
/// between day and night.
/// </summary>
public sealed class MapViewCamera : Behaviour
{
    public float speed = 40f;
    public float turnSpeed = 60f;
    public MapLighting? lighting;

    private float yaw, pitch;

    protected override void Start()
    {
        var e = transform.eulerAngles;
        yaw = e.Y;
        // Angles above 180 become negative, so 350 is kept as -10; otherwise the clamp in Update
        // would throw a slightly raised view to 89.
        pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void Update()
    {
        // Unscaled time keeps the camera flying while game time is slowed or stopped.
        float dt = Time.unscaledDeltaTime;
        if (Input.GetKey(KeyCode.LeftArrow)) yaw -= turnSpeed * dt;
        if (Input.GetKey(KeyCode.RightArrow)) yaw += turnSpeed * dt;
        if (Input.GetKey(KeyCode.UpArrow)) pitch -= turnSpeed * dt;
        if (Input.GetKey(KeyCode.DownArrow)) pitch += turnSpeed * dt;
        pitch = Math.Clamp(pitch, -89f, 89f);
        transform.rotation = Quaternion.Euler(pitch, yaw, 0f);

        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) move += transform.forward;
        if (Input.GetKey(KeyCode.S)) move -= transform.forward;
        if (Input.GetKey(KeyCode.D)) move += transform.right;
        if (Input.GetKey(KeyCode.A)) move -= transform.right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        transform.position += move * speed * dt;

        if (lighting is not null && Input.GetKeyDown(KeyCode.N))
        {
            if (lighting.isNight) lighting.ApplyDay();
            else lighting.ApplyNight();
        }
    }
}
