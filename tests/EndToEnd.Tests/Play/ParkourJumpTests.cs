/*
 * Drives one jump run and checks the money gained against rewards worked out separately. The
 * profile already names the map and light, so the play scene starts the ride without the garage.
 * After each frame the watcher compares the jump and air states with those of the frame before,
 * and adds a reward at each landing.
 */
using Avtopark.EndToEnd.Tests.Support;
using Avtopark.Game.Core;
using Avtopark.Game.Play;

namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>The jump park pays a jump twice over: the car's own jump reward and the park's pay for frames in the air.</summary>
public sealed class ParkourJumpTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-parkour-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Driving_over_the_first_ramp_pays_both_the_jump_and_the_air_time()
    {
        PlayRun.Profile(folder, prefs =>
        {
            prefs.SetString("saved_scene_name_1", "Parkour");
            prefs.SetString("selectedLightMode", "DayLight");
        });

        // Both rewards worked out from what the two components saw, landing by landing.
        int jumpPaid = 0, airPaid = 0, moneyBefore = -1, moneyAfter = -1, coinsBefore = -1, coinsAfter = -1;
        bool lined = false, wasJumping = false, wasInTheAir = false;
        float jumpStart = 0f, airTime = 0f;
        void Watch(EngineHost host) => host.FrameEnded += () =>
        {
            var car = GameManager.Instance.gameScript?.playerCar;
            var park = Object.FindObjectOfType<ParkourModeScript>();
            if (car is null || !car.IsAlive || !car.activeInHierarchy || park is null) return;
            if (!lined)
            {
                // The start point is beside the jump line: put the car on it, square to the first ramp 28 m ahead.
                var p = car.transform.position;
                car.transform.position = new Vector3(0f, p.Y, p.Z);
                // Done once; returning here leaves the money and coin baselines to a later frame,
                // after the move.
                lined = true;
                return;
            }
            var script = car.GetComponent<VehicleScript>()!;
            int coins = Object.FindObjectsOfType<CoinScript>().Length;
            if (moneyBefore < 0) { moneyBefore = PlayerModel.instance.money; coinsBefore = coins; }
            // The timeInTheAir read from the car is used as the moment the jump began, not a
            // length. A jump from 10 s to 11.234 s gives 123.4, rounded up to 124.
            if (wasJumping && !script.isJumping) jumpPaid += (int)MathF.Ceiling(100f * (Time.time - jumpStart));
            // Here the park's value is a length, cut down: 0.456 s pays 45. It comes from the
            // frame before, so a reset on landing can't lose it.
            if (wasInTheAir && !park.wasInTheAir) airPaid += (int)(airTime * 100f);
            // Must follow the comparisons above, or old and new states would be equal and no
            // landing would count.
            wasJumping = script.isJumping;
            jumpStart = script.timeInTheAir;
            wasInTheAir = park.wasInTheAir;
            airTime = park.timeInTheAir;
            moneyAfter = PlayerModel.instance.money;
            coinsAfter = coins;
        };

        var report = PlayRun.Run(folder, """
            wait-object Pause 60
            wait 2
            key W 5
            wait 3
            quit
            """, scene: "game", watch: Watch);

        Assert.Equal(new[] { "game", "Parkour" }, report.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
        // Without this and the next check, a run with no jump would meet the sum below with zeros.
        Assert.True(jumpPaid > 0, "the car's jump reward paid nothing");
        Assert.True(airPaid > 0, "the park paid nothing for the air time");
        // Coins gone from the scene count as collected, so three fewer make 600.
        int coinPay = 200 * (coinsBefore - coinsAfter);
        // A lower bound, so income from elsewhere doesn't fail the test.
        Assert.True(moneyAfter - moneyBefore >= jumpPaid + airPaid + coinPay,
            $"gained {moneyAfter - moneyBefore}: jumps {jumpPaid}, air {airPaid}, coins {coinPay}");
        Assert.Equal(moneyAfter, report.GetProperty("prefs").GetProperty("money").GetInt32());
    }
}
