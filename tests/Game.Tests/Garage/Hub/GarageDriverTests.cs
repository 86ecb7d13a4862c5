/*
 * Walks the driver through the opened garage with real stick and key input and checks where he
 * ends up. He starts inside the circle by the car, so walking forward takes him out and walking
 * back brings him in again, and the car arrows follow. Positions are read before and after a timed
 * walk and compared as distances with some room, not as exact points.
 */
using Avtopark.Characters;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Hub;

/// <summary>The driver walking in the garage: the stick and the keys move him, he animates, the camera follows, the circles notice him.</summary>
public class GarageDriverTests
{
    /// <summary>
    /// Reads live game state, so use it inside host.Invoke or host.Get.
    /// </summary>
    private static MainMenuManager Hub => MainMenuManager.Instance;

    private static Vector2 StickCentre(HeadlessHost host) => host.Get(() =>
    {
        UIScreen.TryGetScreenCenter(Object.FindObjectOfType<Joystick>()!.gameObject, out var c);
        return c;
    });

    /// <summary>Holds the stick pushed by <paramref name="push"/> (-1..1 of its radius, y forward) for a while, then lets go.</summary>
    private static void Walk(HeadlessHost host, Vector2 push, float seconds)
    {
        var radius = host.Get(() => Object.FindObjectOfType<Joystick>()!.background!.GetScreenRect().width / 2f);
        // With a radius of 100 pixels, a push of (0, -1) presses 90 pixels below the centre; the
        // factor 0.9 keeps a full push inside the rim.
        host.PointerDown(StickCentre(host) + push * radius * 0.9f);
        host.RunSeconds(seconds);
        host.PointerUp();
        // The arrows are updated after the release, so callers can check them only after these
        // steps.
        host.Step(2);
    }

    [Fact]
    public void The_stick_walks_the_driver_out_of_the_circle_and_back_and_the_arrows_follow_on_release()
    {
        using var host = GarageRun.Open();
        host.Step(5);
        var driver = host.Get(() => Hub.person!);
        var script = host.Get(() => driver.GetComponent<GaragePlayerScript>()!);
        var start = host.Get(() => driver.transform.position);
        Assert.True(host.Get(() => script.isInCirlce));
        Assert.True(host.Get(() => Hub.changeCarsUI!.activeSelf));

        // The stick is pressed by hand here and not through Walk, because the walking animation
        // and the hidden arrows have to be checked while it is still held.
        var radius = host.Get(() => Object.FindObjectOfType<Joystick>()!.background!.GetScreenRect().width / 2f);
        host.PointerDown(StickCentre(host) + new Vector2(0f, radius * 0.9f));
        host.RunSeconds(1.2f);
        host.Invoke(() =>
        {
            // Forward on the stick is forward for the camera, and the walk shows in the legs.
            var moved = driver.transform.position - start;
            var view = Camera.main!.transform.forward with { Y = 0f };
            // The dot product counts only the part of the move that goes along the view. The view
            // is flattened first, so the camera's tilt does not shorten it.
            Assert.True(Vector3.Dot(moved, Vector3.Normalize(view)) > 1.2f, $"moved {moved}");
            Assert.Equal(DriverAnimation.WalkState, driver.GetComponent<Animator>()!.currentState);
            Assert.False(Hub.changeCarsUI!.activeSelf);
        });
        host.PointerUp();
        host.Step(2);
        Assert.False(host.Get(() => script.isInCirlce));
        Assert.False(host.Get(() => Hub.changeCarsUI!.activeSelf));

        // The same time in the opposite direction brings him back into the circle.
        Walk(host, new Vector2(0f, -1f), 1.2f);
        Assert.True(host.Get(() => script.isInCirlce), $"driver at {host.Get(() => driver.transform.position)}");
        Assert.True(host.Get(() => Hub.changeCarsUI!.activeSelf));
    }

    [Fact]
    public void The_walking_camera_keeps_the_driver_in_view_and_stays_behind_him()
    {
        using var host = GarageRun.Open();
        host.Step(5);
        // The keys are held one after the other, so the driver turns on the way and the camera has
        // to follow him round; the extra second lets it settle.
        host.HoldKey(KeyCode.A, 1f);
        host.HoldKey(KeyCode.W, 1f);
        host.RunSeconds(1f);
        host.Invoke(() =>
        {
            var cam = Camera.main!;
            var driver = Hub.person!.transform;
            Assert.True(CameraController.Instance!.thirdPersonCamera!.enabled);
            // The point 1.6 above his position stands for the head. A positive Z is checked too,
            // since a point behind the camera can also project into the screen's bounds.
            var head = cam.WorldToScreenPoint(driver.position + new Vector3(0f, 1.6f, 0f));
            Assert.True(head.Z > 0f && head.X > 0f && head.X < Screen.width && head.Y > 0f && head.Y < Screen.height, $"head at {head}");
            // Measures the gap on the ground only, so the camera's height does not count.
            float gap = new Vector2(cam.transform.position.X - driver.position.X, cam.transform.position.Z - driver.position.Z).Length();
            Assert.InRange(gap, 1.5f, 6f);
        });
    }

    /// <summary>
    /// Both cases hold the same key for the same second, so the open overlay is the only
    /// difference. Behind it he must not move at all, to three decimals.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keys_walk_the_driver_but_not_behind_an_overlay(bool overlayOpen)
    {
        using var host = GarageRun.Open();
        host.Step(5);
        if (overlayOpen) Assert.True(host.Tap("Start_Button"));
        var before = host.Get(() => Hub.person!.transform.position);
        host.HoldKey(KeyCode.W, 1f);
        float walked = Vector3.Distance(before, host.Get(() => Hub.person!.transform.position));
        if (overlayOpen) Assert.Equal(0f, walked, 3);
        else Assert.InRange(walked, 1f, 2.5f);
    }
}
