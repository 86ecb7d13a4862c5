/*
 * Checks how the play scene turns time, health and distance into passed levels, failure, records
 * and health items. Levels starts a pursuit through PursuitFixture and adds a
 * RealTimePursuitLevelsManager, which works on the shared PolicePursuitManager. Two tests set the
 * timer and health by hand and call checkGame themselves, so its order of decisions can be seen in
 * a single call. The others let the host run frames, so that the countdown, the distance samples
 * and the minute-by-minute item sets happen on their own.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;

namespace Avtopark.Game.Tests.Pursuit;

/// <summary>The level manager of the play scene: passing a level before death, time survived, the distance, health items.</summary>
public class PursuitLevelsTests
{
    /// <summary>
    /// The pursuit is started before the component exists, so the manager it works on already has
    /// its level and timer. Setting pursuitLevelTimer is what lets the countdown and the death
    /// check run.
    /// </summary>
    private static RealTimePursuitLevelsManager Levels(Enums.PursuitType type = Enums.PursuitType.Easy)
    {
        PursuitFixture.Start(type);
        var levels = new GameObject("PursuitManager").AddComponent<RealTimePursuitLevelsManager>();
        levels.pursuitLevelTimer = true;
        return levels;
    }

    [Fact]
    public void A_timer_run_out_and_health_gone_in_one_frame_pass_and_pay_the_level_then_fail()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var levels = Levels();
            var m = PolicePursuitManager.Instance;
            PlayerModel.instance.money = 0;
            // Both endings are true at once: the time is up and the health is gone. Passing must
            // be handled first, or the player would lose a level that was survived to its end.
            m.timerTime = -0.01f;
            m.carHealth = 0f;
            levels.checkGame();
            // The 500 is paid and level 1 is reached, but passedTime stays at 60 because nothing
            // of the new level was survived. The failure then leaves the timer at 0, not at the 90
            // s of level 1.
            Assert.Equal((1, 500, 500, 60f, 0f), (m.currentLevel, m.earnedMoney, PlayerModel.instance.money, m.passedTime, m.timerTime));
            Assert.False(levels.pursuitLevelTimer);
            Assert.Equal(1, PlayerPrefs.GetInt("Lada Samara_Max_Passed_Level_Easy"));
        });
    }

    [Fact]
    public void Death_with_20_seconds_left_of_the_90_second_level_counts_60_plus_70()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var levels = Levels();
            var m = PolicePursuitManager.Instance;
            m.timerTime = -0.01f;
            levels.checkGame();
            // The first check has passed level 0 and loaded 90 s. Setting the timer to 20 means 70
            // s of level 1 were survived, so death makes the total 60 + 70 = 130.
            m.timerTime = 20f;
            m.carHealth = -5f;
            levels.checkGame();
            Assert.Equal(130f, m.passedTime, 3);
            Assert.Equal(130f, PlayerPrefs.GetFloat("Lada Samara_Max_Passed_Time_Easy"), 3);
        });
    }

    [Theory]
    // Game time: a paused pursuit (the in-game menu) stands still, slow motion counts slowly.
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_timer_counts_game_time_down_only_while_it_runs_and_death_waits_for_it(float timeScale, float counted)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            Levels();
            Time.timeScale = timeScale;
        });
        // This second is the host's own time and passes even at a time scale of 0; only the
        // pursuit timer follows the scale, as in 60 - 0.5 at half speed. The 0.05 allows for a few
        // frames either way.
        host.RunSeconds(1f);
        float left = host.Invoke(() => PolicePursuitManager.Instance.timerTime);
        Assert.InRange(left, 60f - counted - 0.05f, 60f - counted + 0.05f);
        host.Invoke(() =>
        {
            // Time is back to normal speed, so only the stopped timer can hold things still now.
            // The remaining time must stay exactly the same, and zero health must not bring up the
            // failure pop-up.
            Time.timeScale = 1f;
            RealTimePursuitLevelsManager.Instance!.pursuitLevelTimer = false;
            PolicePursuitManager.Instance.carHealth = 0f;
        });
        host.RunSeconds(1f);
        Assert.Equal(left, host.Invoke(() => PolicePursuitManager.Instance.timerTime));
        Assert.False(host.Invoke(() => PolicePursuitManager.Instance.failedPopUpSeen));
    }

    /// <summary>
    /// Opens the protected trigger method to the test, so a pickup can be caused directly without
    /// steering a car into the item.
    /// </summary>
    private sealed class Pickup : HealthItemScript
    {
        public void Enter(Collider other) => OnTriggerEnter(other);
    }

    [Fact]
    public void Distance_is_sampled_every_5_seconds_and_health_items_come_from_level_1_and_again_once_one_is_taken()
    {
        using var host = new HeadlessHost();
        var (car, arrow) = host.Invoke(() =>
        {
            var c = Play.PlayFixture.PlayerCar(Vector3.Zero);
            var levels = Levels();
            // A long level, so the first minute stays on level 0.
            PolicePursuitManager.Instance.timerTime = 1000f;
            levels.healthItemPrefab = new Prefab("HealthItem", () =>
            {
                var item = new GameObject("HealthItem");
                item.AddComponent<Pickup>();
                return item;
            });
            // The holder is found by its tag, and each of its five children is a place for one
            // item.
            var holder = new GameObject("RepairHolder") { tag = RealTimePursuitLevelsManager.RepairHolderTag };
            for (int i = 0; i < 5; i++) new GameObject("Point" + i).transform.SetParent(holder.transform, false);
            var pointers = new GameObject("Pointers");
            // The pointer holder stays inactive until its arrows and the Pursuit game type are
            // set, so it does not start up with neither in place.
            pointers.SetActive(false);
            var arrows = pointers.AddComponent<RepairItemPoinerHolderScript>();
            var a = new GameObject("Arrow");
            arrows.pointers = [a];
            GameManager.Instance.gameType = Enums.GameType.Pursuit;
            pointers.SetActive(true);
            return (c, a);
        });
        host.RunSeconds(1.1f);
        // One jump of 30 by 40 is a straight line of 50. The next sample, at most 5 s later, must
        // add exactly that.
        host.Invoke(() => car.transform.position = new Vector3(30f, 0f, 40f));
        host.RunSeconds(5f);
        Assert.Equal(50f, host.Invoke(() => PolicePursuitManager.Instance.passedDistance), 1);

        // Level 0 at the first minute: no items.
        host.RunSeconds(55f);
        // The search returns the holder itself and its five points, so taking off 6 leaves the
        // number of items.
        Assert.Equal(0, host.Invoke(() => GameObject.FindWithTag("RepairHolder")!.GetComponentsInChildren<Transform>().Length - 6));
        // The level is set directly, without passedLevel, so no bonus or new timer is involved;
        // the second minute then brings out the first set.
        host.Invoke(() => PolicePursuitManager.Instance.currentLevel = 1);
        host.RunSeconds(60f);
        host.Invoke(() =>
        {
            var holder = GameObject.FindWithTag("RepairHolder")!.transform;
            Assert.All(holder.Children, point => Assert.Equal(1, point.childCount));
            // The flag is false while a set is out, which is what holds back the next minute's
            // set.
            Assert.False(RealTimePursuitLevelsManager.Instance!.canInitHealthItem);
            Assert.True(GameObject.Find("Arrow") is not null);
        });
        // While a set is out the next minute adds nothing.
        host.RunSeconds(60f);
        host.Invoke(() => Assert.All(GameObject.FindWithTag("RepairHolder")!.transform.Children, point => Assert.Equal(1, point.childCount)));

        // The car takes one: the whole set goes, and the minute's set that has been waiting since comes out.
        var old = host.Invoke(() =>
        {
            PolicePursuitManager.Instance.carHealth = 50f;
            var items = GameObject.FindWithTag("RepairHolder")!.transform.Children.Select(point => point.GetChild(0).gameObject).ToList();
            // The collider's object carries the player tag, so the item treats it as the car. Only
            // the first of the five items is touched.
            items[0].GetComponent<Pickup>()!.Enter(new GameObject("Car") { tag = HealthItemScript.PlayerTag }.AddComponent<BoxCollider>());
            return items;
        });
        // Two frames cover both the removal of the old set and the arrival of the new one, with no
        // wait for another full minute.
        host.Step(2);
        host.Invoke(() =>
        {
            // One item gives 15 health, 50 to 65; the four that vanish untouched with it add
            // nothing.
            Assert.Equal(65f, PolicePursuitManager.Instance.carHealth);
            Assert.All(old, item => Assert.False(Object.Alive(item)));
            // Counting one item per point would also pass if the old set had stayed, so each item
            // is compared with the old list too.
            Assert.All(GameObject.FindWithTag("RepairHolder")!.transform.Children, point => Assert.True(point.childCount == 1 && !old.Contains(point.GetChild(0).gameObject)));
            Assert.False(RealTimePursuitLevelsManager.Instance!.canInitHealthItem);
            Assert.True(arrow.activeSelf);
        });
    }
}
