/*
 * Covers player input, the chase camera, the scene manager, drift handling and the info label.
 * Input and label tests use a bare HeadlessHost; the others use a FlatTrack, whose callback sets
 * up the car and scene before the run. Camera tests register the car with VehicleSceneManager, let
 * the camera settle, then measure its place in the car's own space, where negative Z is behind.
 * MobileControls, VehicleSettings and the scene manager are reached through static members, so
 * they are used inside the host's Invoke or the track's callbacks.
 */
namespace Avtopark.Vehicles.Tests;

public class ControlsAndCameraTests
{
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.6f)]
    [InlineData(2, -0.4f)]
    public void Each_steering_kind_feeds_the_same_steer_input(int kind, float expected)
    {
        using var host = new HeadlessHost();
        var steer = host.Invoke(() =>
        {
            var m = new GameObject("Controls").AddComponent<MobileControls>();
            MobileControls.steeringKind = kind;
            // All three sources are set at once to different values, so the result reveals which
            // one the kind selects. Tilt gives 0.3 / 0.5 = 0.6, the button gives 1 and the wheel
            // passes -0.4 through.
            m.rightButton = true;
            m.tiltSensitivity = 0.5f;
            m.steeringWheelInput = -0.4f;
            EngineContext.Current.Input.Acceleration = new Vector3(0.3f, 0f, -1f);
            // Read in the same callback that sets the fields, before a frame can change them.
            return MobileControls.Read().steer;
        });
        Assert.Equal(expected, steer, 3);
    }

    [Fact]
    public void Locked_on_screen_controls_do_nothing_but_the_keyboard_still_drives()
    {
        using var host = new HeadlessHost();
        MobileControls m = null!;
        host.Invoke(() =>
        {
            m = new GameObject("Controls").AddComponent<MobileControls>();
            m.gasButton = true;
            m.handbrakeButton = true;
            MobileControls.locked = true;
        });
        // Both buttons are held, yet the whole input is zero while locked.
        Assert.Equal(new DriverInput(0f, 0f, 0f, 0f, 0f), host.Invoke(MobileControls.Read));
        host.HoldKey(KeyCode.UpArrow);
        host.HoldKey(KeyCode.Space);
        host.Step();
        var input = host.Invoke(MobileControls.Read);
        Assert.Equal(1f, input.gas);
        Assert.Equal(1f, input.handbrake);
        host.Invoke(() => MobileControls.locked = false);
        host.ReleaseKey(KeyCode.UpArrow);
        host.ReleaseKey(KeyCode.Space);
        host.Step();
        // The gas button was never let go, so after unlocking and releasing the keys it is what
        // supplies the gas.
        Assert.Equal(1f, host.Invoke(MobileControls.Read).gas);
    }

    [Fact]
    public void Camera_follows_behind_switches_view_on_c_and_stays_out_of_walls()
    {
        VehicleCamera cam = null!;
        using var t = new FlatTrack(car =>
        {
            cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
            VehicleSceneManager.RegisterPlayerVehicle(car);
        });
        // No code here hands the camera to the manager, so it must have become the active one by
        // itself.
        Assert.Same(cam, t.Host.Invoke(() => VehicleSceneManager.Instance.activePlayerCamera));
        t.Run(1f);
        t.Host.Invoke(() =>
        {
            var local = t.Car.transform.InverseTransformPoint(cam.transform.position);
            Assert.True(local.Z < -4f && local.Y > 0.5f, $"camera at {local}");
            Assert.True(Vector3.Dot(cam.transform.forward, t.Car.transform.forward) > 0.8f);
        });

        // Holding C for one frame and then releasing it makes a single press, so the view moves on
        // by just one mode.
        t.Host.HoldKey(KeyCode.C);
        t.Host.Step();
        t.Host.ReleaseKey(KeyCode.C);
        t.Host.Step();
        Assert.Equal(CameraMode.FarChase, t.Host.Invoke(() => cam.cameraMode));

        // A wall right behind the car: the camera comes in front of it rather than behind it.
        t.Host.Invoke(() =>
        {
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(20f, 10f, 0.5f);
            // The wall's near face is 3.5 - 0.25 = 3.25 m behind the car, so a camera up to 3.3 m
            // back has not gone through to the far side.
            wall.transform.position = t.Car.transform.position - t.Car.transform.forward * 3.5f;
        });
        t.Run(1f);
        t.Host.Invoke(() =>
        {
            float behind = -t.Car.transform.InverseTransformPoint(cam.transform.position).Z;
            Assert.InRange(behind, 0.3f, 3.3f);
            Assert.True(cam.transform.position.Y > 0.25f);
        });
    }

    [Fact]
    public void A_thin_pole_that_hides_the_car_off_its_middle_line_brings_the_camera_in()
    {
        VehicleCamera cam = null!;
        using var t = new FlatTrack(car =>
        {
            cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
            VehicleSceneManager.RegisterPlayerVehicle(car);
        });
        t.Run(1f);
        // A lamp post behind the car and a little to its side: the line to the car's middle misses it.
        t.Host.Invoke(() =>
        {
            var pole = new GameObject("LampPost");
            pole.AddComponent<BoxCollider>().size = new Vector3(0.25f, 6f, 0.25f);
            // At 0.35 m to the side and 0.25 m wide, the pole covers 0.225 to 0.475 m from the
            // middle line. A single ray down the middle would miss it, so the camera must test
            // more than that.
            pole.transform.position = t.Car.transform.position - t.Car.transform.forward * 3f + t.Car.transform.right * 0.35f + Vector3.UnitY * 3f;
        });
        t.Run(1f);
        float behind = t.Host.Invoke(() => -t.Car.transform.InverseTransformPoint(cam.transform.position).Z);
        Assert.InRange(behind, 0.3f, 3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_right_behind_does_not_pull_the_camera_in(bool kinematic)
    {
        VehicleCamera cam = null!;
        using var t = new FlatTrack(car =>
        {
            cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
            VehicleSceneManager.RegisterPlayerVehicle(car);
            // A box van 2 m off the tail, taller than the line from the car to the camera (or an online
            // rival's van, moved by the network rather than by physics).
            var van = DemoCar.Build("Van", new Vector3(0f, 0f, -4.1f - 2f));
            var body = van.transform.Find("Body")!;
            body.GetComponent<BoxCollider>()!.size = new Vector3(1.8f, 3f, 4.1f);
            // With a height of 3 m, this centre puts the roof at 3.1 m.
            body.localPosition = new Vector3(0f, 1.6f, 0f);
            van.canControl = false;
            van.externalController = true;
            // Both kinds of body must be ignored, so telling cars from walls cannot rest on the
            // kinematic flag.
            van.rigid.isKinematic = kinematic;
        });
        t.Run(1.5f);
        t.Host.Invoke(() =>
        {
            var p = cam.transform.position;
            // This is the camera's usual distance, although the van fills the space from about 4
            // to 8 m behind the car.
            Assert.InRange(-t.Car.transform.InverseTransformPoint(p).Z, 5.7f, 6.3f);
            // It looks over the van's roof at the car.
            var toCar = t.Car.transform.position + Vector3.UnitY - p;
            // Whatever the ray to the car meets has to be part of the player's own car; a hit on
            // the van would mean that it blocks the view.
            Assert.All(Physics.RaycastAll(p, Vector3.Normalize(toCar), toCar.Length()), h => Assert.True(h.transform!.IsChildOf(t.Car.transform), $"{h.collider!.name} hides the car"));
        });
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.4f)]
    public void A_wall_behind_brings_the_camera_in_no_closer_than_its_minimum_and_it_eases_back_out(float gap)
    {
        VehicleCamera cam = null!;
        GameObject wall = null!;
        using var t = new FlatTrack(car =>
        {
            cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
            VehicleSceneManager.RegisterPlayerVehicle(car);
            wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(20f, 10f, 0.5f);
            // Half the car's length, the gap and half the wall's thickness add up so that the near
            // face lies exactly gap metres off the tail. With a gap of 2 the centre is at z =
            // -4.3.
            wall.transform.position = new Vector3(0f, 5f, -2.05f - gap - 0.25f);
        });
        t.Run(1.5f);
        // The minimum is a share of the chase distance, so it is read from the camera and follows
        // any change to either setting.
        float min = t.Host.Invoke(() => cam.chaseDistance * cam.minDistanceShare);
        t.Host.Invoke(() =>
        {
            var car = t.Car.transform;
            var pivot = car.position + Vector3.UnitY;
            var p = cam.transform.position;
            Assert.InRange(-car.InverseTransformPoint(p).Z, 0f, 2.05f + gap - 0.2f);
            // Measured in all three dimensions from a point 1 m above the car's origin, so the
            // camera's height counts towards the minimum as well as its distance back.
            Assert.True(Vector3.Distance(p, pivot) >= min - 0.05f, $"camera {Vector3.Distance(p, pivot)} m from the car, minimum {min}");
            // The car stays in the picture: the camera looks at it, not at the sky or the wall.
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(cam.transform.forward, Vector3.Normalize(pivot - p)), -1f, 1f)) * Mathf.Rad2Deg;
            Assert.True(off < 25f, $"car {off} degrees off the middle of the view");
        });

        float Behind() => t.Host.Invoke(() => -t.Car.transform.InverseTransformPoint(cam.transform.position).Z);
        float before = Behind();
        t.Host.Invoke(() => Object.Destroy(wall));
        t.Host.Step();
        // With the wall gone, one frame may move the camera back by less than 0.5 m. The three
        // seconds after it are enough to regain the full distance.
        Assert.True(Behind() < before + 0.5f, $"camera jumped from {before} to {Behind()} m behind in one frame");
        t.Run(3f);
        Assert.InRange(Behind(), 5.7f, 6.3f);
    }

    [Fact]
    public void Scene_manager_resets_the_players_car_and_forgets_it_when_destroyed()
    {
        using var t = new FlatTrack(car =>
        {
            // The car starts on its roof and without control. The reset must turn it upright but
            // leave canControl false, as it was registered.
            VehicleSceneManager.RegisterPlayerVehicle(car, canControl: false);
            car.transform.rotation = Quaternion.Euler(0f, 0f, 180f);
        });
        t.Run(2f);
        t.Host.Invoke(VehicleSceneManager.ResetActivePlayerVehicle);
        Assert.True(t.Get(c => c.transform.up.Y) > 0.99f);
        Assert.False(t.Get(c => c.canControl));
        t.Host.Invoke(() => Object.Destroy(t.Car.gameObject));
        // Destroy takes effect at the end of a frame, so the manager can only have dropped the car
        // after this step.
        t.Host.Step();
        Assert.Null(t.Host.Invoke(() => VehicleSceneManager.Instance.activePlayerVehicle));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public void Drift_preset_lets_the_rear_go_where_the_racing_preset_holds()
    {
        // Builds a fresh track for each preset, so neither run inherits speed or settings from the
        // other. Returns the largest side slip, in degrees either way, over 100 frames of the same
        // turn.
        float MaxSlip(BehaviorType preset)
        {
            using var t = new FlatTrack(c =>
            {
                VehicleSettings.Instance.presets = ShippedPresets.Read();
                VehicleSettings.SetBehavior(preset);
            });
            t.Do(c => c.gasInput = 1f);
            // Both presets must enter the turn at 60 or more, otherwise their slip angles could
            // not be compared; failing to get there in 20 seconds fails the test.
            Assert.NotNull(t.RunUntil(c => c.speed >= 60f, 20f));
            t.Do(c => { c.gasInput = 0.6f; c.steerInput = 0.7f; });
            float max = 0f;
            for (int i = 0; i < 100; i++)
            {
                t.Host.Step();
                max = MathF.Max(max, t.Get(c => MathF.Abs(c.SideSlipAngle()) * Mathf.Rad2Deg));
            }
            return max;
        }

        // Requires a margin of 3 degrees, so a tiny difference between the presets does not pass.
        Assert.True(MaxSlip(BehaviorType.Drift) > MaxSlip(BehaviorType.Racing) + 3f);
    }

    [Fact]
    public void Info_label_shows_a_message_for_a_few_seconds_and_logs_it()
    {
        using var host = new HeadlessHost();
        Text text = null!;
        host.Invoke(() =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
            var label = new GameObject("Label", typeof(RectTransform));
            label.transform.SetParent(canvas.transform, false);
            text = label.AddComponent<Text>();
            // InfoLabel sits on the canvas and not on the text's object, because that object is
            // switched off to hide the message and a component on it would stop updating.
            canvas.AddComponent<InfoLabel>().text = text;
        });
        host.Step();
        host.Invoke(() => InfoLabel.Show("Joined Lobby"));
        Assert.Equal("Joined Lobby", host.Invoke(() => text.text));
        Assert.True(host.Invoke(() => text.gameObject.activeSelf));
        host.RunSeconds(3.5f);
        Assert.False(host.Invoke(() => text.gameObject.activeSelf));
        // Hiding the label clears only the display; the last message stays readable.
        Assert.Equal("Joined Lobby", host.Invoke(() => InfoLabel.lastMessage));
    }
}
