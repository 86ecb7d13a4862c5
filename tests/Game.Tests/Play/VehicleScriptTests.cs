/*
 * Checks what the player's car earns and how it behaves when it is placed, repaired, left and
 * entered again. Apart from the two tests of pure static rules, each test opens its own
 * HeadlessHost, changes and reads game state inside Invoke, and lets time pass with Step,
 * RunSeconds or RunUntil between those calls. Pay is measured as the difference in
 * PlayerModel.instance.money, so the starting balance does not matter. Tests about jumps and
 * drifts mostly begin with GroundedCar, because a car must have had its first touch-down and come
 * to rest before a lift or slide is measured.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>Stunt pay, the drift rule's exact edges, the repair-point move and getting out and back in.</summary>
public class VehicleScriptTests
{
    /// <summary>
    /// The pay is seconds times multiple, rounded up to a whole unit: 0.004 s at 100 is 0.4 and
    /// pays 1, 0.26 s at 20 is 5.2 and pays 6. Products that are already whole, such as 1.5 s at
    /// 100, must not gain an extra unit.
    /// </summary>
    [Theory]
    [InlineData(0.004f, 100, 1)]
    [InlineData(0.01f, 100, 1)]
    [InlineData(1.5f, 100, 150)]
    [InlineData(1f, 20, 20)]
    [InlineData(0.26f, 20, 6)]
    public void Stunts_pay_the_whole_money_up(float seconds, int multiple, int paid)
    {
        using var host = new HeadlessHost();
        int gained = host.Invoke(() =>
        {
            var script = new GameObject("Car").AddComponent<VehicleScript>();
            int before = PlayerModel.instance.money;
            script.getRewardFor(seconds, multiple);
            return PlayerModel.instance.money - before;
        });
        Assert.Equal(paid, gained);
    }

    /// <summary>
    /// Each edge has a row on both sides. The angle includes 15 and excludes 60, the speed must be
    /// above 12 (12 fails, 12.01 passes), and the rise only has to be above zero. The 12 is
    /// therefore a bound on speed, not on the rise. The last row meets every other condition and
    /// fails on jumping alone.
    /// </summary>
    [Theory]
    [InlineData(15f, 1f, 20f, false, true)]
    [InlineData(14.9f, 1f, 20f, false, false)]
    [InlineData(59.9f, 1f, 20f, false, true)]
    [InlineData(60f, 1f, 20f, false, false)]
    [InlineData(30f, 1f, 12f, false, false)]
    [InlineData(30f, 1f, 12.01f, false, true)]
    [InlineData(30f, 0f, 20f, false, false)]
    [InlineData(30f, -0.5f, 20f, false, false)]
    [InlineData(30f, 1f, 20f, true, false)]
    public void A_drift_is_15_to_under_60_degrees_rising_faster_than_12_and_not_jumping(float angle, float rise, float speed, bool jumping, bool drifts)
        => Assert.Equal(drifts, VehicleScript.IsDrift(angle, rise, speed, jumping));

    /// <summary>
    /// Only directions count, so the three motions have very different lengths: 5, about 42 and
    /// 0.2. The last one shows that a slow roll straight backwards still gives a full 180 degrees
    /// and is not treated as standing still.
    /// </summary>
    [Fact]
    public void The_drift_angle_is_between_the_motion_and_the_nose_whatever_the_speed()
    {
        Assert.Equal(90f, VehicleScript.AngleBetween(new Vector3(5f, 0f, 0f), Vector3.UnitZ), 3);
        Assert.Equal(45f, VehicleScript.AngleBetween(new Vector3(30f, 0f, 30f), Vector3.UnitZ), 3);
        Assert.Equal(180f, VehicleScript.AngleBetween(new Vector3(0f, 0f, -0.2f), Vector3.UnitZ), 3);
    }

    [Fact]
    public void The_repair_move_takes_the_first_of_two_equally_near_points_and_frees_the_car_after_a_tenth_of_a_second()
    {
        using var host = new HeadlessHost();
        var car = host.Invoke(() =>
        {
            // First and Second are both exactly 10 away from the car at the origin, so only the
            // order in which they were made can decide between them. Far, at 50, must lose to
            // both.
            PlayFixture.RepairPoint("First", new Vector3(10f, 0f, 0f));
            PlayFixture.RepairPoint("Second", new Vector3(-10f, 0f, 0f));
            PlayFixture.RepairPoint("Far", new Vector3(50f, 0f, 0f));
            return PlayFixture.PlayerCar(Vector3.Zero);
        });
        host.Step();
        host.Invoke(() => car.GetComponent<VehicleScript>()!.goToNearChechkpoint());
        host.Invoke(() =>
        {
            // The car is put 3 above the chosen point, not on it, and is kinematic at this moment,
            // so physics cannot move it yet.
            Assert.Equal(new Vector3(10f, 3f, 0f), car.transform.position);
            Assert.True(car.rigid.isKinematic);
        });
        // The hold lasts a tenth of a second; 0.15 s goes past it with a few frames to spare.
        host.RunSeconds(0.15f);
        Assert.False(host.Invoke(() => car.rigid.isKinematic));
    }

    /// <summary>A wheeled car standing on flat ground as the player's, past its first touch-down.</summary>
    private static VehicleScript GroundedCar(HeadlessHost host)
    {
        // Order matters for callers: the ground exists before the car, and the car is made known
        // both to GameManager and to VehicleSceneManager before any frame runs.
        var script = host.Invoke(() =>
        {
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.size = new Vector3(400f, 1f, 400f);
            // The box is 1 thick and centred at -0.5, so its upper face lies at height 0, where
            // the car is built.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            var car = DemoCar.Build("PlayerCar", Vector3.Zero);
            var vehicle = VehicleScript.Attach(car.gameObject);
            GameManager.Instance.playerCarController = car;
            VehicleSceneManager.RegisterPlayerVehicle(car);
            return vehicle;
        });
        // The first touch-down is waited for so that the drop from building the car cannot be
        // mistaken for a jump in the test that follows; the half second after it lets the
        // suspension settle.
        Assert.True(host.RunUntil(() => script.carFirstGrounded, 3f));
        host.RunSeconds(0.5f);
        return script;
    }

    /// <summary>
    /// The car is lifted 1.5 and falls back. The test takes both ends of the jump from the script's
    /// own state and works out the pay from them, so it does not depend on how the suspension
    /// shapes the landing. The arena runs the same jump, and must be seen to take off and land,
    /// before zero pay is accepted.
    /// </summary>
    [Theory]
    [InlineData(Enums.GameType.Local)]
    [InlineData(Enums.GameType.Arena)]
    public void A_jump_pays_100_a_second_of_air_time_rounded_up_but_nothing_in_the_arena(Enums.GameType game)
    {
        using var host = new HeadlessHost();
        host.Invoke(() => GameManager.Instance.gameType = game);
        var script = GroundedCar(host);
        int before = host.Invoke(() => PlayerModel.instance.money);
        host.Invoke(() => script.transform.position += new Vector3(0f, 1.5f, 0f));
        // -1 means "not seen yet" for both times. The loop ends at the first landing, so a later
        // bounce cannot overwrite it.
        float takeOff = -1f, landing = -1f;
        for (int frame = 0; frame < 180 && landing < 0f; frame++)
        {
            host.Step();
            host.Invoke(() =>
            {
                // Despite its name, timeInTheAir is used here as the clock time of the take-off:
                // the air time is the landing's Time.time minus this value.
                if (takeOff < 0f && script.isJumping) takeOff = script.timeInTheAir;
                if (takeOff >= 0f && !script.isJumping) landing = Time.time;
            });
        }
        Assert.True(takeOff >= 0f && landing > takeOff, "the car never took off and landed");
        int paid = host.Invoke(() => PlayerModel.instance.money) - before;
        if (game == Enums.GameType.Arena)
        {
            Assert.Equal(0, paid);
            return;
        }
        Assert.Equal((int)MathF.Ceiling(100f * (landing - takeOff)), paid);
        // A second check that does not rest on the script's clock. A free fall of 1.5 takes about
        // 0.55 s, or roughly 55 in pay, so a take-off time that is badly off would fall outside 40
        // to 80.
        Assert.InRange(paid, 40, 80);
    }

    [Fact]
    public void A_drift_pays_20_a_second_rounded_up_when_it_ends()
    {
        using var host = new HeadlessHost();
        var script = GroundedCar(host);
        var car = host.Invoke(() => script.GetComponent<CarController>()!);
        int before = host.Invoke(() => PlayerModel.instance.money);
        // Sliding at 30 degrees off the nose, 36 km/h, rising a little: a drift, held for 1.5 s.
        // The car is held at its ride height with the slide given anew each frame, whatever the tyres do to it.
        float rideHeight = host.Invoke(() =>
        {
            car.rigid.useGravity = false;
            return car.transform.position.Y;
        });
        // The sideways 5 and forward 8.66 give a speed of 10 and an angle of 30 degrees, well
        // inside the drift range. The 0.01 upwards is needed because a rise of zero is no drift.
        var slide = new Vector3(5f, 0.01f, 8.66f);
        float started = -1f;
        // Must be called before each Step. It keeps X and Z, puts height and rotation back, and
        // sets both velocities, so the nose stays along +Z and the angle to the slide stays at 30
        // degrees.
        void Hold(Vector3 velocity) => host.Invoke(() =>
        {
            var p = car.transform.position;
            car.transform.SetPositionAndRotation(new Vector3(p.X, rideHeight, p.Z), Quaternion.Identity);
            car.rigid.velocity = velocity;
            car.rigid.angularVelocity = Vector3.Zero;
        });
        for (int frame = 0; frame < 90; frame++)
        {
            Hold(slide);
            host.Step();
            host.Invoke(() =>
            {
                // driftTimer holds the clock time at which the drift began, not its length. It is
                // copied on the first drifting frame so that it can be compared with Time.time at
                // the end.
                if (started < 0f && script.isDrifting) started = script.driftTimer;
            });
        }
        Assert.True(started >= 0f, "the slide was never a drift: " + host.Invoke(() => $"air {script.isOnAir()} jumping {script.isJumping} v {car.rigid.velocity} speed {car.speed} fwd {car.transform.forward}"));
        // Straight along the nose again: the drift ends and is paid.
        Hold(new Vector3(0f, 0.01f, 10f));
        host.Step();
        var (drifting, ended, money) = host.Invoke(() => (script.isDrifting, Time.time, PlayerModel.instance.money));
        Assert.False(drifting);
        // The first check follows the times actually recorded; the next one fixes the amount
        // itself, since 90 held frames are 1.5 s and 20 times 1.5 is 30.
        Assert.Equal((int)MathF.Ceiling(20f * (ended - started)), money - before);
        Assert.Equal(30, money - before);
    }

    /// <summary>
    /// One press and five presses take different paths: five end with the car dropped from above
    /// the repair point, one does not reach that lift. Neither may leave a jump or any pay behind.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_drop_after_a_refresh_is_no_jump_even_once_the_refresh_is_over(int presses)
    {
        using var host = new HeadlessHost();
        var (script, menu) = host.Invoke(() =>
        {
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.size = new Vector3(200f, 1f, 200f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            PlayFixture.RepairPoint("Repair", new Vector3(30f, 0f, 0f));
            // A car of the game: it bounces when it lands from the 3 m drop.
            new Content.Models.ModelRegistrar().Register();
            var go = Object.Instantiate(Resources.Load<Prefab>("Vehicles/Lada Samara")!);
            go.SetActive(true);
            var car = go.GetComponent<CarController>()!;
            var vehicle = go.GetComponent<VehicleScript>()!;
            GameManager.Instance.playerCarController = car;
            VehicleSceneManager.RegisterPlayerVehicle(car);
            return (vehicle, PlayFixture.Hud());
        });
        Assert.True(host.RunUntil(() => script.carFirstGrounded, 3f));
        host.RunSeconds(1f);
        int before = host.Invoke(() => PlayerModel.instance.money);

        // The fifth press inside one window lifts the car 3 m over the repair point and closes the
        // window at once, so the car is still falling when the refresh ends.
        for (int i = 0; i < presses; i++)
        {
            host.Invoke(() => InputManager.registerTouch("Refresh"));
            host.RunSeconds(presses == 1 ? 0.1f : 1.5f);
        }
        // Long enough for the refresh to end and for the car to fall, bounce and come to rest, so
        // that a late payment would show in the checks below.
        host.RunSeconds(6f);
        host.Invoke(() =>
        {
            Assert.False(menu.isRefreshing);
            Assert.False(script.placementFall);
            Assert.False(script.isJumping);
            Assert.Equal(before, PlayerModel.instance.money);
            // The HUD is checked as well as the balance, since the text could show a reward even
            // when the money is right.
            Assert.Equal($"{before} $", menu.moneyText!.text);
        });
    }

    [Fact]
    public void A_car_put_back_in_the_middle_of_a_fall_is_paid_nothing_for_the_air_time_before()
    {
        using var host = new HeadlessHost();
        var script = GroundedCar(host);
        int before = host.Invoke(() => PlayerModel.instance.money);
        // A long way up: a second of falling is 100 if it counted.
        host.Invoke(() => script.transform.position += new Vector3(0f, 8f, 0f));
        // The fall must already count as a jump before the car is marked as placed; otherwise
        // there would be no earlier air time to throw away.
        Assert.True(host.RunUntil(() => script.isJumping, 1f));
        host.RunSeconds(1f);
        // A free fall from 8 takes about 1.3 s, so after 1 s the car is still in the air. Marking
        // it now must cancel the running jump, not just guard the next one.
        host.Invoke(script.MarkPlaced);
        Assert.True(host.RunUntil(() => !script.placementFall, 6f));
        Assert.Equal(before, host.Invoke(() => PlayerModel.instance.money));
    }

    /// <summary>
    /// Two scripts watch the same car and pay separately: VehicleScript for its jump and
    /// ParkourModeScript for its own. A placement drop must silence both, and the mark must wear
    /// off at landing so that the next drop pays again.
    /// </summary>
    [Fact]
    public void Neither_the_car_nor_the_jump_park_pays_a_placement_drop_but_both_pay_the_next_real_one()
    {
        using var host = new HeadlessHost();
        var script = GroundedCar(host);
        var park = host.Invoke(() => new GameObject("ParkourMode").AddComponent<ParkourModeScript>());
        // The park has to find the car's wheels first; without this wait its silence in the first
        // drop would prove nothing.
        Assert.True(host.RunUntil(() => park.wheelsAreFound, 1f));
        int before = host.Invoke(() => PlayerModel.instance.money);
        host.Invoke(() =>
        {
            script.MarkPlaced();
            script.transform.position += new Vector3(0f, 2f, 0f);
        });
        Assert.True(host.RunUntil(() => !script.placementFall, 4f));
        Assert.Equal(before, host.Invoke(() => PlayerModel.instance.money));

        // The same lift as before but without MarkPlaced, which makes it a real jump.
        host.Invoke(() => script.transform.position += new Vector3(0f, 2f, 0f));
        float jumpStart = -1f, jumpEnd = -1f;
        // Runs all its frames without stopping at the landing, which leaves time for the park's
        // pay to arrive as well.
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            host.Invoke(() =>
            {
                if (jumpStart < 0f && script.isJumping) jumpStart = script.timeInTheAir;
                if (jumpStart >= 0f && jumpEnd < 0f && !script.isJumping) jumpEnd = Time.time;
            });
        }
        int carPay = (int)MathF.Ceiling(100f * (jumpEnd - jumpStart));
        int gained = host.Invoke(() => PlayerModel.instance.money) - before;
        Assert.True(carPay > 0, "the car never jumped");
        // The car's share is known exactly from its times, so anything above it must come from the
        // park. How much the park pays is left open.
        Assert.True(gained > carPay, $"gained {gained}, the car's own pay alone is {carPay}: the park paid nothing");
    }

    [Fact]
    public void Getting_out_leaves_only_the_walking_controls_and_a_still_car_and_getting_back_in_restores_both()
    {
        using var host = new HeadlessHost();
        var (script, game, menu) = host.Invoke(() =>
        {
            var controller = new GameObject("GameScript");
            // Kept inactive while its cameras and canvases are filled in, and switched on below
            // only after the game type is set.
            controller.SetActive(false);
            var g = controller.AddComponent<GameScript>();
            g.driveCamera = new GameObject("Drive");
            g.charCamera = new GameObject("Walk");
            g.charCamera.SetActive(false);
            g.joystickCanvas = new GameObject("Joystick");
            g.joystickCanvas.SetActive(false);
            g.controls = new GameObject("Pedals");
            var hud = PlayFixture.Hud();
            hud.uiPanel = new GameObject("UIPanel");
            hud.pausedPanel = new GameObject("Paused");
            var car = PlayFixture.PlayerCar(Vector3.Zero);
            return (car.GetComponent<VehicleScript>()!, g, hud);
        });
        host.Invoke(() =>
        {
            GameManager.Instance.gameType = Enums.GameType.Local;
            game.gameObject.SetActive(true);
            game.dynamicCharacter = new Prefab("Walker", () => new GameObject("Walker"));
        });
        host.Step();
        var car = host.Invoke(() => script.GetComponent<CarController>()!);
        // What shows, in order: driving camera, walking camera, joystick, pedals, driving HUD; then the car's engine and controls.
        (bool, bool, bool, bool, bool, bool, bool) Seen() => host.Invoke(() => (game.driveCamera!.activeSelf, game.charCamera!.activeSelf,
            game.joystickCanvas!.activeSelf, game.controls!.activeSelf, menu.uiPanel!.activeSelf, car.engineRunning, car.canControl));

        // The same touch name serves both ways: here it takes the driver out, and the second one
        // further down puts him back in.
        host.Invoke(() => InputManager.registerTouch("Walk"));
        host.Step();
        Assert.True(host.Invoke(() => script.walkBool && Object.Alive(script.character)));
        Assert.Equal((false, true, true, false, false, false, false), Seen());

        // A pause on foot gives the driving HUD no way back.
        host.Invoke(() => menu.Pause(true));
        host.Invoke(() => menu.Pause(false));
        Assert.Equal((false, true, true, false, false, false, false), Seen());

        host.Invoke(() => InputManager.registerTouch("Walk"));
        // By the end of these frames the walker must be gone from the scene, not merely hidden by
        // the camera change.
        host.Step(2);
        Assert.False(host.Invoke(() => script.walkBool));
        Assert.Null(host.Invoke(() => GameObject.Find("Walker(Clone)")));
        // The exact opposite of the walking state in all seven values, so engine and controls come
        // back together with the view.
        Assert.Equal((true, false, false, true, true, true, true), Seen());
    }
}
