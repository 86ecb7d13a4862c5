/*
 * Runs a ThirdPersonCamera inside a HeadlessHost and checks how near it stays to the walker and
 * which way it faces. Each test builds the same small world through Scene, changes the world or
 * the input, steps frames and then reads the camera's distance or yaw. Objects are created and
 * read through host.Invoke, and a change shows in the camera only after the next Step or
 * RunSeconds.
 */
using Avtopark.Characters;

namespace Avtopark.Vehicles.Tests.Characters;

public class CameraTests
{
    /// <summary>
    /// The fields are filled inside the Invoke callback, so the tuple is valid only after it has
    /// run. The walker stands at the origin, which lets a test take its later position as the path
    /// walked.
    /// </summary>
    private static (ThirdPersonCamera camera, ThirdPersonCharacter walker, DragField field) Scene(HeadlessHost host)
    {
        ThirdPersonCamera camera = null!;
        ThirdPersonCharacter walker = null!;
        DragField field = null!;
        host.Invoke(() =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            walker = new GameObject("Walker").AddComponent<ThirdPersonCharacter>();
            var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
            field = DragField.Create(canvas.transform);
            var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cameraObject.AddComponent<Camera>();
            camera = cameraObject.AddComponent<ThirdPersonCamera>();
            camera.target = walker.transform;
            camera.dragField = field;
        });
        // Lets the camera run before any test reads a starting yaw or distance from it.
        host.Step(2);
        return (camera, walker, field);
    }

    [Fact]
    public void AWallBetweenCameraAndDriverPullsTheCameraIn_AndItEasesBackWhenTheViewClears()
    {
        using var host = new HeadlessHost();
        var (camera, _, _) = Scene(host);
        Assert.Equal(camera.distance, host.Invoke(() => camera.currentDistance), 2);

        // The camera looks along +Z from behind the driver; a wall 2 m behind the driver blocks it.
        GameObject wall = null!;
        host.Invoke(() =>
        {
            wall = new GameObject("Wall");
            // Half of the 0.4 m thickness puts the face nearest the driver at z = -2.3 + 0.2 =
            // -2.1, the number checked below.
            wall.transform.position = new Vector3(0f, 1.5f, -2.3f);
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 3f, 0.4f);
        });
        host.Step();
        var lens = host.Invoke(() => camera.transform.position);
        // The lens has to stay a full collisionRadius on the driver's side of that face, less 1 cm
        // of tolerance.
        Assert.True(lens.Z > -2.1f + camera.collisionRadius - 0.01f, $"the camera is at {lens}, behind the wall");

        host.Invoke(() => Object.Destroy(wall));
        host.Step(2);
        float justAfter = host.Invoke(() => camera.currentDistance);
        // Two frames after the wall goes, the camera must still be at least 0.3 m short of its
        // full distance. A snap straight back would fail here, while the two seconds below let the
        // easing finish.
        Assert.InRange(justAfter, 2f, camera.distance - 0.3f);
        host.RunSeconds(2f);
        Assert.Equal(camera.distance, host.Invoke(() => camera.currentDistance), 2);
    }

    [Fact]
    public void DraggingTheFieldTurnsTheCamera_AndLiftingTheFingerStopsIt()
    {
        using var host = new HeadlessHost();
        var (camera, walker, _) = Scene(host);
        float before = host.Invoke(() => camera.yaw);

        var from = new Vector2(900f, 360f);
        host.PointerDown(from);
        host.Step();
        // Moves the finger 200 pixels in ten parts with a frame after each, so the camera sees a
        // continuous drag.
        for (int i = 1; i <= 10; i++)
        {
            host.PointerDown(from + new Vector2(20f * i, 0f));
            host.Step();
        }
        float turned = Mathf.DeltaAngle(before, host.Invoke(() => camera.yaw));
        Assert.InRange(turned, 20f, 90f);

        // The finger is still down but at rest, so the yaw must hold: only movement turns the
        // camera, not the offset from where the press began.
        host.Step(5);
        Assert.Equal(turned, Mathf.DeltaAngle(before, host.Invoke(() => camera.yaw)), 3);
        host.PointerUp();
        host.Step(5);
        Assert.Equal(turned, Mathf.DeltaAngle(before, host.Invoke(() => camera.yaw)), 3);

        // Keys now walk the driver along the turned view.
        host.HoldKey(KeyCode.W);
        host.RunSeconds(1f);
        var heading = host.Invoke(() => walker.transform.position);
        // The walker started at the origin, so its position is also its direction of travel;
        // Atan2(X, Z) measures that from +Z, as a yaw does.
        float walkedYaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        Assert.Equal(0f, Mathf.DeltaAngle(walkedYaw, before + turned), 0);
    }

    [Fact]
    public void The_gamepads_right_stick_turns_the_camera_at_its_rate()
    {
        using var host = new HeadlessHost();
        var (camera, _, _) = Scene(host);
        float before = host.Invoke(() => camera.yaw);
        host.Invoke(() => host.Context.Input.GamepadLookStick = new Vector2(1f, 0f));
        host.RunSeconds(0.5f);
        // A deflection of 0.1 is left on the stick instead of zero, so the 30 frames below show
        // that so small a value does not turn the camera.
        host.Invoke(() => host.Context.Input.GamepadLookStick = new Vector2(0.1f, 0f));
        float turned = Mathf.DeltaAngle(before, host.Invoke(() => camera.yaw));
        // Half a second at full deflection should give about 60 degrees, which is 120 degrees per
        // second, within 20 percent.
        Assert.InRange(turned, 0.8f * 60f, 1.2f * 60f);

        host.Step(30);
        Assert.Equal(turned, Mathf.DeltaAngle(before, host.Invoke(() => camera.yaw)), 2);
    }
}
