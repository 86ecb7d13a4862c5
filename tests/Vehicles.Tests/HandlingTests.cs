/*
 * Drives the demo car over flat ground in a headless game and holds its behaviour to numeric
 * limits. A test builds a FlatTrack, whose set-up callback runs before the first step, writes
 * inputs to the car through Do, advances time with Run, RunUntil or Host.Step, and reads the
 * result through Get. The track hands the car to an external controller, so the test plays the
 * driver, except in the engine-off test, which later gives control to the keyboard. Time moves
 * only when the host is stepped, 0.02 s a step. Speeds are in km/h and distances in metres, with
 * the car starting out along +Z.
 */
namespace Avtopark.Vehicles.Tests;

/// <summary>The demo car on flat ground against the handling every car must have.</summary>
public class HandlingTests
{
    [Fact]
    public void Reaches_hundred_within_eight_to_sixteen_seconds()
    {
        using var t = new FlatTrack(start: new Vector3(0f, 0f, -550f));
        t.Do(c => c.gasInput = 1f);
        // The time counts from the step after the gas opens, in 0.02 s steps. The 20 s timeout
        // lies beyond the 16 s limit, so a slightly slow car fails with its time, not with a null.
        var time = t.RunUntil(c => c.speed >= 100f, 20f);
        Assert.NotNull(time);
        Assert.InRange(time!.Value, 8f, 16f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(125f)]
    public void Top_speed_is_reached_and_held(float maxspeed)
    {
        // The longer ground leaves room for the whole run: 125 km/h is about 34.7 m/s, so 40 s of
        // timeout plus 5 s of sampling takes at most some 1,560 m of the 3,900 m ahead.
        using var t = new FlatTrack(c => c.physics = c.physics with { topSpeedKmh = maxspeed }, new Vector3(0f, 0f, -1900f), 4000f);
        t.Do(c => c.gasInput = 1f);
        Assert.NotNull(t.RunUntil(c => c.speed >= maxspeed - 1f, 40f));
        var samples = new List<float>();
        // Ten samples half a second apart cover 5 s at full gas, so a car that touches its top
        // speed and then overshoots or sags fails too.
        for (int i = 0; i < 10; i++)
        {
            t.Run(0.5f);
            samples.Add(t.Speed);
        }
        Assert.All(samples, s => Assert.InRange(s, maxspeed - 3f, maxspeed + 2f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stops_from_hundred_within_thirty_five_to_sixty_metres(bool abs)
    {
        using var t = new FlatTrack(c => c.ABS = abs, new Vector3(0f, 0f, -550f));
        t.Do(c => c.gasInput = 1f);
        Assert.NotNull(t.RunUntil(c => c.speed >= 100f, 20f));
        var start = t.Position;
        t.Do(c => { c.gasInput = 0f; c.brakeInput = 1f; });
        Assert.NotNull(t.RunUntil(c => c.speed < 0.5f, 10f));
        // From 100 km/h (27.8 m/s), v²/2d puts the mean deceleration between about 6.4 m/s² for 60
        // m and 11 m/s² for 35 m. The same band holds with and without ABS.
        Assert.InRange((t.Position - start).Length(), 35f, 60f);
    }

    [Fact]
    public void Automatic_box_shifts_up_and_down_while_the_semi_automatic_waits_for_the_driver()
    {
        using var t = new FlatTrack(start: new Vector3(0f, 0f, -550f));
        t.Do(c => c.gasInput = 1f);
        Assert.NotNull(t.RunUntil(c => c.gear >= 3, 20f));
        t.Do(c => { c.gasInput = 0f; c.brakeInput = 1f; });
        Assert.NotNull(t.RunUntil(c => c.gear == 1, 10f));

        using var semi = new FlatTrack(c => c.semiAutomaticGear = true, new Vector3(0f, 0f, -550f));
        semi.Do(c => c.gasInput = 1f);
        // Eight seconds at full gas would tempt an automatic box to shift; here the gear must
        // still be 1 until GearShiftUp is called.
        semi.Run(8f);
        Assert.Equal(1, semi.Get(c => c.gear));
        Assert.True(semi.Get(c => c.engineRPM) > 0.9f * semi.Get(c => c.physics.maxEngineRpm), "held in first, the engine should sit at the limiter");
        semi.Do(c => c.GearShiftUp());
        semi.Run(1f);
        Assert.Equal(2, semi.Get(c => c.gear));
    }

    [Fact]
    public void Full_throttle_for_a_kilometre_with_the_wheel_straight_holds_the_line()
    {
        using var t = new FlatTrack(start: new Vector3(0f, 0f, -600f), size: 1400f);
        // The car settles on its suspension first, so that movement is not counted as drift or as
        // a change of heading.
        t.Run(1f);
        var (start, heading) = t.Get(c => (c.transform.position, c.transform.eulerAngles.Y));
        t.Do(c => c.gasInput = 1f);
        Assert.NotNull(t.RunUntil(c => c.transform.position.Z - start.Z >= 1000f, 90f));
        var (end, endHeading) = t.Get(c => (c.transform.position, c.transform.eulerAngles.Y));
        Assert.True(MathF.Abs(end.X - start.X) < 5f, $"drifted {end.X - start.X:F2} m sideways over 1 km");
        // DeltaAngle takes the short way round, so a heading going from 359.5 to 0.5 degrees
        // counts as 1 degree and not 359.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(heading, endHeading)) < 2f, $"heading changed {Mathf.DeltaAngle(heading, endHeading):F2} degrees");
    }

    [Fact]
    public void A_car_whose_body_loses_its_numbers_is_stopped_instead_of_ending_the_game()
    {
        // A hard ram in the arena once left a car's velocity without a number: the wheels threw inside the physics step.
        using var t = new FlatTrack();
        t.Do(c => c.gasInput = 1f);
        Assert.NotNull(t.RunUntil(c => c.speed >= 30f, 10f));
        // The car is already rolling under gas, so the wheels are working when the NaN reaches
        // them. The next 2 s are 100 steps in which it could spread to the position.
        t.Do(c => c.GetComponent<Rigidbody>()!.velocity = new Vector3(float.NaN, 0f, float.NaN));
        t.Run(2f);
        // The controller's own frame may trip over the bad speed once; the physics step must not.
        var stepErrors = t.Host.Errors.Where(e => e.Contains("PhysicsWorld", StringComparison.Ordinal)).ToList();
        Assert.True(stepErrors.Count == 0, string.Join("\n", stepErrors));
        var p = t.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
        Assert.True(float.IsFinite(t.Speed), $"speed {t.Speed}");
    }

    [Fact]
    public void Parked_car_does_not_creep()
    {
        using var t = new FlatTrack();
        // Settling on the springs moves the body, so the start is taken a second later; after
        // that, 1 cm in 10 s is the limit.
        t.Run(1f);
        var start = t.Position;
        t.Run(10f);
        Assert.True((t.Position - start).Length() < 0.01f, $"moved {(t.Position - start).Length():F4} m");
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public void Cruising_on_the_flat_neither_bounces_nor_shakes()
    {
        using var t = new FlatTrack(start: new Vector3(0f, 0f, -550f));
        t.Do(c => c.gasInput = 1f);
        Assert.NotNull(t.RunUntil(c => c.speed >= 70f, 20f));
        var heights = new List<float>();
        float worstTurnRate = 0f;
        for (int i = 0; i < 100; i++)
        {
            // A simple two-step throttle holds the car near 70 km/h for 100 steps (2 s), so that
            // hard acceleration does not pitch the body and spoil the height and turn-rate
            // readings.
            t.Do(c => c.gasInput = c.speed < 70f ? 0.6f : 0.2f);
            t.Host.Step();
            heights.Add(t.Position.Y);
            worstTurnRate = MathF.Max(worstTurnRate, t.Get(c => c.rigid.angularVelocity.Length()));
        }
        Assert.True(heights.Max() - heights.Min() < 0.02f, $"height varies by {heights.Max() - heights.Min():F3} m");
        Assert.True(worstTurnRate < 0.1f, $"body turns at {worstTurnRate:F3} rad/s");
    }

    [Fact]
    public void Dropped_from_one_metre_settles_without_bouncing_more_than_twice()
    {
        using var t = new FlatTrack(start: new Vector3(0f, 1f, 0f));
        var heights = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            t.Host.Step();
            heights.Add(t.Position.Y);
        }
        int bounces = 0;
        // A bounce is a local peak more than 1 cm above ride height, leaving out the first few
        // steps. The strict test on one side counts a flat top once: in 0.50, 0.52, 0.52, 0.51
        // only the first 0.52 is a peak.
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1] && heights[i] > DemoCar.RideHeight + 0.01f && i > 5) bounces++;
        Assert.True(bounces <= 2, $"{bounces} bounces");
        Assert.InRange(heights[^1], DemoCar.RideHeight - 0.03f, DemoCar.RideHeight + 0.03f);
        Assert.True(t.Get(c => c.transform.up.Y) > 0.99f);
    }

    [Fact]
    public void Jump_from_ramp_lands_on_its_wheels()
    {
        using var t = new FlatTrack(start: new Vector3(0f, 0f, -300f));
        t.Host.Invoke(() =>
        {
            var ramp = new GameObject("Ramp");
            ramp.AddComponent<BoxCollider>().size = new Vector3(6f, 0.4f, 10f);
            // Minus 11 degrees about X lifts the far end. The 10 m box then spans about z = -155
            // to -145, and its upper face climbs from about 0.14 m to 2.05 m, low enough at the
            // near edge for the wheels to roll on.
            ramp.transform.SetPositionAndRotation(new Vector3(0f, 0.9f, -150f), Quaternion.Euler(-11f, 0f, 0f));
        });
        t.Do(c => c.gasInput = 1f);
        // The gas is eased about a metre before the ramp's near edge, so the run-up sets the
        // take-off speed and the drive on the ramp adds little.
        Assert.NotNull(t.RunUntil(c => c.transform.position.Z > -156f, 30f));
        t.Do(c => c.gasInput = 0.3f);
        Assert.NotNull(t.RunUntil(c => !c.isGrounded, 2f));
        var takeOff = t.Position;
        // Two wheels down end the flight, so one wheel brushing the ground does not cut the
        // measured distance short. Only the horizontal distance is counted.
        Assert.NotNull(t.RunUntil(c => c.allWheelColliders.Count(w => w.isGrounded) >= 2, 5f));
        float flight = new Vector2(t.Position.X - takeOff.X, t.Position.Z - takeOff.Z).Length();
        Assert.True(flight >= 10f, $"flew {flight:F1} m");
        t.Do(c => c.gasInput = 0f);
        t.Run(3f);
        Assert.True(t.Get(c => c.transform.up.Y) > 0.95f, "not on its wheels");
        Assert.Equal(4, t.Get(c => c.allWheelColliders.Count(w => w.isGrounded)));
    }

    [Fact]
    public void Steering_at_forty_drives_a_plausible_circle()
    {
        using var t = new FlatTrack();
        t.Do(c => c.gasInput = 0.5f);
        Assert.NotNull(t.RunUntil(c => c.speed >= 40f, 20f));
        // Full steer narrows with speed: at 40 km/h full lock is about 15 degrees, so this is about 10.
        t.Do(c => c.steerInput = 0.7f);
        // Sampling waits until the car has settled into the turn, because points from the entry
        // would lie off the circle.
        t.Run(3f);
        var points = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            t.Do(c => c.gasInput = c.speed < 40f ? 0.5f : 0.1f);
            t.Run(0.2f);
            points.Add(t.Position);
        }
        // The mean of the points is the centre only if they spread evenly round the circle. Forty
        // samples at 0.2 s are 8 s, or about 89 m at 40 km/h: one lap at a radius of 14 m.
        // Changing the speed, steer or sample count shifts this balance.
        var centre = points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Count;
        var radii = points.Select(p => new Vector2(p.X - centre.X, p.Z - centre.Z).Length()).ToList();
        Assert.InRange(radii.Average(), 8f, 40f);
        Assert.True(radii.Max() - radii.Min() < 4f, "the path is no circle");
    }

    [Fact]
    public void Hand_brake_at_sixty_makes_the_rear_slide()
    {
        using var t = new FlatTrack();
        t.Do(c => c.gasInput = 1f);
        Assert.NotNull(t.RunUntil(c => c.speed >= 60f, 20f));
        t.Do(c => { c.gasInput = 0f; c.handbrakeInput = 1f; c.steerInput = 0.3f; });
        float maxSlip = 0f;
        for (int i = 0; i < 75; i++)
        {
            t.Host.Step();
            // The largest angle over 75 steps (1.5 s) is kept, since the slide may build up and
            // die away within that time.
            maxSlip = MathF.Max(maxSlip, t.Get(RearSlipAngle));
        }
        Assert.True(maxSlip > 15f, $"rear slip {maxSlip:F1} degrees");
    }

    [Fact]
    public void Abs_keeps_the_car_steering_under_full_braking()
    {
        float TurnWhileBraking(bool abs)
        {
            // ESP is off in both runs, so the only difference between them is the ABS.
            using var t = new FlatTrack(c => { c.ABS = abs; c.ESP = false; }, new Vector3(0f, 0f, -550f));
            t.Do(c => c.gasInput = 1f);
            Assert.NotNull(t.RunUntil(c => c.speed >= 80f, 20f));
            float heading = t.Get(c => c.transform.eulerAngles.Y);
            t.Do(c => { c.gasInput = 0f; c.brakeInput = 1f; c.steerInput = 0.6f; });
            t.Run(1.2f);
            return MathF.Abs(Mathf.DeltaAngle(heading, t.Get(c => c.transform.eulerAngles.Y)));
        }

        float withAbs = TurnWhileBraking(true), locked = TurnWhileBraking(false);
        Assert.True(withAbs > 10f, $"turned {withAbs:F1} degrees with ABS");
        // The ratio shows that the ABS makes the difference: if the car without it turns 8
        // degrees, the car with it must turn more than 12.
        Assert.True(withAbs > locked * 1.5f, $"ABS {withAbs:F1}, locked {locked:F1}");
    }

    [Fact]
    public void Traction_control_tames_wheel_spin_of_a_powerful_car()
    {
        (float slip, float speed) Launch(bool tcs)
        {
            using var t = new FlatTrack(c => { c.TCS = tcs; c.physics = c.physics with { engineTorqueNm = 400f }; });
            t.Do(c => c.gasInput = 1f);
            float worst = 0f;
            for (int i = 0; i < 100; i++)
            {
                t.Host.Step();
                // This takes the worst forward slip among the driven wheels. A wheel off the
                // ground counts as 0, and negative slip cannot raise the maximum, which starts at
                // 0.
                worst = MathF.Max(worst, t.Get(c => c.allWheelColliders.Where(w => w.canPower).Max(w => w.wheelCollider.GetGroundHit(out var h) ? h.forwardSlip : 0f)));
            }
            return (worst, t.Speed);
        }

        var with = Launch(true);
        var without = Launch(false);
        Assert.True(with.slip < without.slip / 2f, $"slip {with.slip:F1} with, {without.slip:F1} without");
        // Less slip alone could come from simply cutting the power, so the controlled car must
        // also be faster after the same 2 s.
        Assert.True(with.speed > without.speed, $"{with.speed:F1} km/h with, {without.speed:F1} without");
    }

    [Theory]
    [InlineData(WheelType.RWD, false, true)]
    [InlineData(WheelType.FWD, true, false)]
    [InlineData(WheelType.AWD, true, true)]
    [InlineData(WheelType.BIASED, true, true)]
    public void Drive_type_chooses_the_wheels_that_get_torque(WheelType type, bool front, bool rear)
    {
        using var t = new FlatTrack(c => c.SetDriveType(type));
        t.Do(c => c.gasInput = 1f);
        t.Run(0.5f);
        t.Do(c =>
        {
            // Undriven wheels are checked as well: with RWD the rear wheels must carry more than 1
            // and the front ones must not.
            foreach (var w in c.allWheelColliders)
                Assert.Equal(w.isFront ? front : rear, w.wheelCollider.motorTorque > 1f);
        });
        t.Run(2f);
        Assert.True(t.Speed > 10f);
    }

    [Fact]
    public void Fuel_use_follows_engine_speed_and_throttle_and_an_empty_tank_stops_the_engine()
    {
        using var t = new FlatTrack(c => { c.useFuelConsumption = true; c.fuelTank = 1f; c.fuelConsumptionRate = 20f; });
        t.Run(1f);
        // The rate is the use in decilitres a second at full throttle with the engine at its maximum speed.
        float flatOut = t.Get(c =>
        {
            // Engine speed and gas are forced to full, the flow is read, and the engine speed is
            // put back with the gas at 0, all in one call. No step runs in between, so the
            // simulation never acts on the forced values.
            float rpm = c.engineRPM;
            c.engineRPM = c.physics.maxEngineRpm;
            c.gasInput = 1f;
            float flow = c.fuelFlow;
            c.engineRPM = rpm;
            c.gasInput = 0f;
            return flow;
        });
        // The rate of 20 decilitres a second is 2 litres a second.
        Assert.Equal(2f, flatOut, 4);
        // Idling: a tenth of the full-throttle use per engine turn, at the idle speed.
        Assert.Equal(2f * 0.1f * t.Get(c => c.engineRPM / c.physics.maxEngineRpm), t.Get(c => c.fuelFlow), 4);

        float tank = t.Get(c => c.fuelTank);
        t.Do(c => c.KillEngine());
        t.Run(1f);
        Assert.Equal(0f, t.Get(c => c.fuelFlow));
        Assert.Equal(tank, t.Get(c => c.fuelTank));

        t.Do(c => { c.StartEngine(); c.gasInput = 1f; });
        // The tank started at 1 and the flow peaks at 2 a second, so it lasts at least half a
        // second at full throttle; 6 s leaves room for the engine to rev up.
        Assert.NotNull(t.RunUntil(c => !c.engineRunning, 6f));
        Assert.Equal(0f, t.Get(c => c.fuelTank));
        float speedAtStop = t.Speed;
        t.Run(4f);
        Assert.True(t.Speed < speedAtStop, "the car kept pulling without fuel");
        t.Do(c => c.StartEngine());
        Assert.False(t.Get(c => c.engineRunning));
        Assert.Equal("No fuel", t.Host.Invoke(() => InfoLabel.lastMessage));
    }

    [Fact]
    public void Engine_off_or_no_control_gives_no_drive()
    {
        using var t = new FlatTrack(c => c.KillEngine());
        t.Do(c => c.gasInput = 1f);
        t.Run(3f);
        Assert.True(t.Speed < 1f);
        t.Do(c => { c.StartEngine(); c.externalController = false; c.canControl = false; });
        t.Host.HoldKey(KeyCode.W);
        t.Run(2f);
        Assert.True(t.Speed < 1f);
        // W is still held from before, so control is the only thing that changes between standing
        // still and driving off.
        t.Do(c => c.canControl = true);
        t.Run(2f);
        Assert.True(t.Speed > 10f, "keyboard gas did not drive the controllable car");
    }

    [Fact]
    public void Reset_puts_an_overturned_car_back_on_its_wheels()
    {
        using var t = new FlatTrack(c => c.transform.rotation = Quaternion.Euler(0f, 30f, 170f));
        t.Run(2f);
        Assert.True(t.Get(c => c.isOverturned));
        t.Do(c => c.ResetCar());
        // No step is run after ResetCar, so the upright pose, the lift and the zero velocity must
        // be in place at once. The car then drops, which is why the wheels are checked only 3 s
        // later.
        t.Do(c =>
        {
            Assert.True(c.transform.up.Y > 0.99f);
            Assert.True(c.transform.position.Y > 0.9f);
            Assert.Equal(Vector3.Zero, c.rigid.velocity);
        });
        t.Run(3f);
        Assert.False(t.Get(c => c.isOverturned));
        Assert.Equal(4, t.Get(c => c.allWheelColliders.Count(w => w.isGrounded)));
    }

    [Theory]
    [InlineData(90f)]   // nose up, roof against the wall
    [InlineData(-90f)]  // nose down
    public void Reset_puts_a_car_standing_on_its_end_against_a_wall_back_on_its_wheels_clear_of_the_wall(float pitch)
    {
        // A wall across the track 3 m tall, its face at z = 2; the car leans on it on one end.
        using var t = new FlatTrack(c =>
        {
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(0f, 1.5f, 2.5f);
            wall.AddComponent<BoxCollider>().size = new Vector3(12f, 3f, 1f);
            // The right-hand rotation applies first: the car is turned to face away from the wall,
            // then tipped a quarter turn about the world X axis, one way or the other by the sign
            // of pitch.
            c.transform.SetPositionAndRotation(new Vector3(0f, 2.3f, 1.2f), Quaternion.Euler(-pitch, 0f, 0f) * Quaternion.Euler(0f, 180f, 0f));
        });
        t.Run(2f);
        t.Do(c => c.ResetCar());
        t.Run(3f);
        t.Do(c =>
        {
            Assert.True(c.transform.up.Y > 0.95f, $"the car's up is {c.transform.up} after the reset");
            Assert.Equal(4, c.allWheelColliders.Count(w => w.isGrounded));
            Assert.True(c.rigid.velocity.Length() < 0.5f, $"the car still moves at {c.rigid.velocity.Length():0.00} m/s");
        });
    }

    private static float RearSlipAngle(CarController c)
    {
        // The velocity is taken at the rear axle and not at the body's centre, so it includes the
        // sideways swing that yaw gives the tail.
        var rear = c.transform.TransformPoint(new Vector3(0f, 0f, DemoCar.RearAxle));
        var v = c.rigid.GetPointVelocity(rear);
        v.Y = 0f;
        // Below 1 m/s the direction of travel means little and could give a large false angle, so
        // it counts as no slip.
        if (v.Length() < 1f) return 0f;
        var f = c.transform.forward;
        f.Y = 0f;
        // The angle has no sign, so a slide to either side counts. With 10 m/s forward and 3 m/s
        // sideways it is about 16.7 degrees.
        return Vector3.AngleBetween(v, f);
    }
}
