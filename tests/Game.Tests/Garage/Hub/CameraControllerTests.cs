/*
 * Drives the garage camera and the on-screen drag field through a headless host and checks what
 * taps, drags and glides leave behind. All but the last test open the garage scene; the last
 * builds its own small canvas on a bare host. Game objects are read and changed inside host.Invoke
 * or host.Get, while pointer changes are made from outside and followed by host.Step, so that a
 * frame can see them. Tests that need tappable markers call DriverToCar first, because the markers
 * show only with the driver near an owned car.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Hub;

public class CameraControllerTests
{
    /// <summary>
    /// Projects the marker through the main camera and drops the depth. The result holds only for
    /// the camera's present pose, so take it again after anything that moves the camera. Callers
    /// wrap it in host.Get, as it touches live objects.
    /// </summary>
    private static Vector2 ScreenOf(string marker)
    {
        var p = Camera.main!.WorldToScreenPoint(GameObject.Find(marker)!.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The second row presses on one marker and lets go on another: neither may count, so the
    /// overlay stays closed and the menu name stays "NONE".
    /// </summary>
    [Theory]
    [InlineData("Wheels_customize", "Wheels_customize", true)]
    [InlineData("Wheels_customize", "Color_customize", false)]
    public void A_marker_tap_counts_only_when_it_ends_on_the_marker_it_began_on(string pressOn, string releaseOn, bool registered)
    {
        using var host = GarageRun.Open();
        host.DriverToCar();
        host.PointerDown(host.Get(() => ScreenOf(pressOn)));
        host.Step();
        // A second PointerDown without a PointerUp moves the held pointer; it does not start a new
        // press.
        host.PointerDown(host.Get(() => ScreenOf(releaseOn)));
        host.Step();
        host.PointerUp();
        host.Step();
        // The marker itself takes a registered tap and opens the customisation overlay with it.
        host.Step();
        host.Invoke(() =>
        {
            Assert.Equal(registered, MainMenuManager.Instance.customizeCarCanvas!.activeSelf);
            // False in both rows for different reasons: after a good tap the marker has already
            // used up the touch, and after a bad one there was none to use.
            Assert.False(InputManager.getTouchBool(releaseOn));
            Assert.Equal(registered ? pressOn : "NONE", CameraController.Instance!.customizeMenuName);
        });
    }

    [Fact]
    public void Marker_taps_are_ignored_while_an_overlay_blocks_them()
    {
        using var host = GarageRun.Open();
        host.DriverToCar();
        // Only the flag is set and no overlay is opened, so the flag alone must be enough to stop
        // the tap.
        host.Invoke(() => GameManager.Instance.blockRaycast = true);
        host.Click(host.Get(() => ScreenOf("Wheels_customize")));
        Assert.False(host.Get(() => InputManager.getTouchBool("Wheels_customize")));
    }

    /// <summary>
    /// The array lists the buttons to tap, in order, to reach the overlay. An empty array means
    /// that the test switches the name entry on directly.
    /// </summary>
    [Theory]
    [InlineData("ChooseFreeRideSceneCanvas", new[] { "Play_Button" })]
    [InlineData("ChooseLightModeCanvas", new[] { "Play_Button", "StartGame" })]
    [InlineData("PlayerNameCanvas", new string[0])]
    public void A_click_inside_an_open_overlay_never_reaches_a_marker_behind_it(string overlay, string[] taps)
    {
        using var host = GarageRun.Open();
        host.DriverToCar();
        foreach (var tap in taps)
        {
            Assert.True(host.Tap(tap), tap);
            host.Step();
        }
        if (taps.Length == 0) host.Invoke(() => MainMenuManager.Instance.playerNameCanvas!.SetActive(true));
        host.Step();
        Assert.True(host.Active(overlay));
        // Counts the markers really clicked. Without it the test would pass having checked nothing
        // if the loop skipped each marker as lying under a button.
        int clicked = 0;
        foreach (var marker in new[] { "Wheels_customize", "Color_customize", "Tuning_customize" })
        {
            var at = host.Get(() => ScreenOf(marker));
            // Where the overlay's own button lies over the marker, the click is that button's.
            if (host.Get(() => EventSystem.current.RaycastTopmost(at)?.GetComponentInParent<Selectable>() is { } b && b.gameObject.name != "CloseTypeNameBg")) continue;
            host.Click(at);
            host.Step();
            clicked++;
            host.Invoke(() =>
            {
                Assert.False(InputManager.getTouchBool(marker), marker);
                Assert.False(MainMenuManager.Instance.customizeCarCanvas!.activeSelf, marker);
            });
            // The name entry's backdrop closes it, as a tap outside its panel should; it opens again for the next try.
            if (taps.Length == 0) host.Invoke(() => MainMenuManager.Instance.playerNameCanvas!.SetActive(true));
        }
        Assert.True(clicked > 0, "every marker lay under a button of the overlay");
    }

    /// <summary>
    /// Both conditions are needed: each row that expects hidden markers takes away just one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Tuning_markers_show_only_on_an_owned_car_while_the_driver_is_near(bool owned, bool near, bool shown)
    {
        // The Izh is for sale; the Samara is the player's from the start.
        using var host = GarageRun.Open(profile: () => PlayerModel.instance.SelectedCarIndexInMenu = owned ? 0 : 1);
        // The far case runs for the same half second that DriverToCar does, so both cases have
        // equal time to settle.
        if (near) host.DriverToCar();
        else host.RunSeconds(0.5f);
        foreach (var marker in new[] { "Wheels_customize", "Color_customize", "Tuning_customize" })
        {
            host.Invoke(() =>
            {
                // Hiding a marker turns off its renderer and collider but leaves the object in the
                // scene, so it is found in the hidden rows too.
                var go = GameObject.Find(marker)!;
                Assert.Equal(shown, go.GetComponent<Renderer>()!.enabled);
                Assert.Equal(shown, go.GetComponent<Collider>()!.enabled);
            });
            host.Click(host.Get(() => ScreenOf(marker)));
            host.Step();
            Assert.Equal(shown, host.Get(() => MainMenuManager.Instance.customizeCarCanvas!.activeSelf));
            // Goes back to the garage before the next marker is tried. It taps nothing if the
            // overlay never opened, and the limit of three keeps an overlay that stays open from
            // looping for ever.
            for (int i = 0; i < 3 && host.Get(() => MainMenuManager.Instance.customizeCarCanvas!.activeSelf); i++) Assert.True(host.Tap("Back"));
            host.RunSeconds(0.5f);
        }
    }

    /// <summary>
    /// The pointer starts at height 200, so a drag of 60 ends at 260 and one of -60 at 140. The
    /// first value is the vertical orbit angle the camera starts from.
    /// </summary>
    [Theory]
    [InlineData(15f, 60f)]
    [InlineData(-10f, 60f)]
    [InlineData(-25f, -60f)]
    public void The_orbit_stays_above_the_floor_and_outside_the_car_and_stops_a_glide(float vertical, float drag)
    {
        using var host = GarageRun.Open();
        host.Invoke(() =>
        {
            var cam = CameraController.Instance!;
            cam.target = MainMenuManager.Instance.currentCar!.transform;
            cam.input = new Vector2(30f, vertical);
            // Sets a glide going, so that the null found after the drag shows that the drag ended
            // it.
            cam.goToTransform = cam.cameraHolder;
            InputManager.registerTouch("OrbitCameraSlide");
        });
        host.PointerDown(new Vector2(640f, 200f));
        host.Step();
        host.PointerDown(new Vector2(640f, 200f + drag));
        host.Step();
        host.Invoke(() =>
        {
            var cam = CameraController.Instance!;
            Assert.InRange(cam.input.Y, cam.topButtom[0], cam.topButtom[1]);
            Assert.Null(cam.goToTransform);
            // The empty box is only a placeholder. The first renderer replaces it, since growing
            // it instead would always take the car's origin into the box.
            var box = new Bounds(cam.target!.position, Vector3.Zero);
            bool first = true;
            foreach (var r in cam.target.GetComponentsInChildren<Renderer>())
            {
                if (first) { box = r.bounds; first = false; }
                else box.Encapsulate(r.bounds);
            }
            var p = cam.transform.position;
            // Never under the turntable, never inside the car: the drag that looked up from below stops at the floor.
            Assert.True(p.Y >= box.min.Y + cam.minOrbitHeight - 1e-3f, $"camera at {p} below the floor at {box.min.Y}");
            Assert.False(box.Contains(p), $"camera at {p} inside the car {box.min} to {box.max}");
            // And it looks at the car's middle.
            var toCentre = Vector3.Normalize(box.center - p);
            // The camera looks along its own Z axis. A dot product above 0.999 allows it to be
            // about 2.5 degrees off the car's middle.
            Assert.True(Vector3.Dot(toCentre, Vector3.Transform(Vector3.UnitZ, cam.transform.rotation)) > 0.999f);
            // A drag down to look from above keeps its own angle.
            if (drag < 0f) Assert.Equal(-cam.input.Y, cam.transform.eulerAngles.X, 1);
        });
    }

    [Fact]
    public void A_glide_reaches_its_spot_and_the_default_position_hands_back_to_the_walking_camera()
    {
        using var host = GarageRun.Open();
        host.Invoke(() =>
        {
            var spot = new GameObject("Spot");
            spot.transform.position = new Vector3(1f, 2f, -3f);
            spot.transform.rotation = Quaternion.Euler(10f, 40f, 0f);
            CameraController.Instance!.callChangeCameraPositionCorutine(spot.transform);
        });
        // The glide takes many frames; eight seconds is the time it gets to come within a
        // thousandth of the spot.
        host.RunSeconds(8f);
        host.Invoke(() =>
        {
            var cam = CameraController.Instance!;
            Assert.True(cam.transform.position.ApproximatelyEquals(new Vector3(1f, 2f, -3f), 1e-3f));
            cam.changeCameraToDefaultPosition();
            Assert.Null(cam.goToTransform);
            // Measured in local coordinates: the default place is 0.8 above the camera's parent,
            // wherever that parent stands in the garage.
            Assert.Equal(new Vector3(0f, 0.8f, 0f), cam.transform.localPosition);
        });
    }

    [Fact]
    public void The_drag_field_measures_from_the_press_while_held_and_drops_to_zero_when_let_go()
    {
        using var host = new HeadlessHost();
        GameObject dragArea = null!;
        host.Invoke(() =>
        {
            var canvas = Content.UI.Ui.Canvas("Canvas");
            dragArea = Content.UI.Ui.Image(canvas, "Drag", Color.white, 400f, 400f, raycastTarget: true).gameObject;
            dragArea.AddComponent<Button>();
            dragArea.AddComponent<DragTouchItem>();
        });
        host.Step();
        var centre = host.Get(() => { UIScreen.TryGetScreenCenter(dragArea, out var c); return c; });
        host.PointerDown(centre);
        host.Step();
        host.PointerDown(centre + new Vector2(30f, -12f));
        // Two frames with the pointer at rest tell a distance from the press apart from a movement
        // per frame, which would be back at zero by the second.
        host.Step(2);
        Assert.Equal(new Vector2(30f, -12f), host.Get(() => DragTouchItem.TouchDist));
        host.PointerUp();
        host.Step(2);
        Assert.Equal(Vector2.Zero, host.Get(() => DragTouchItem.TouchDist));
    }
}
