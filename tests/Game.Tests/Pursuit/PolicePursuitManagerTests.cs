/*
 * Checks the pursuit's running figures: level, timer, health, bonus money, credited police cars,
 * distance and saved records. The tests drive PolicePursuitManager directly through init,
 * passedLevel and finishGame, with no frames run, so every number follows from the calls alone.
 * PursuitFixture.Start supplies a table of seven level times and six bonuses for one car and must
 * run first, as init looks the selected car up in that table.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Game.Pursuit;

namespace Avtopark.Game.Tests.Pursuit;

public class PolicePursuitManagerTests
{
    [Fact]
    public void A_started_pursuit_is_at_level_0_with_the_first_timer_and_full_health()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var m = PursuitFixture.Start();
            // Health and level are disturbed first, so the check shows that init resets a used
            // manager, not just that a new one starts clean.
            m.carHealth = 12f;
            m.passedLevel();
            m.init();
            Assert.Equal((0, 60f, 100f, 0, 0f, 0f), (m.currentLevel, m.timerTime, m.carHealth, m.earnedMoney, m.passedTime, m.passedDistance));
            Assert.Equal("Lada Samara", m.currentCarName);
        });
    }

    [Fact]
    public void Passing_level_0_moves_to_level_1_and_pays_its_bonus_at_once()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var m = PursuitFixture.Start();
            PlayerModel.instance.money = 1000;
            int heard = 0;
            Action listener = () => heard++;
            // The action is static and would outlive this test, so the listener is taken off again
            // right after the call.
            GameScript.enterNewLevelAction += listener;
            m.passedLevel();
            GameScript.enterNewLevelAction -= listener;
            // Passing credits the full 60 s of level 0 whatever the timer showed, loads the 90 s
            // of level 1, and adds the 500 to both the pursuit's earnings and the player's 1000.
            Assert.Equal((1, 90f, 60f, 500, 1500, 1), (m.currentLevel, m.timerTime, m.passedTime, m.earnedMoney, PlayerModel.instance.money, heard));
        });
    }

    [Fact]
    public void The_endless_last_level_repeats_paying_the_last_bonus_and_counting_its_own_timer()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var m = PursuitFixture.Start();
            // Six passes use up every bonus: 500 + 700 + 900 + 1100 + 1300 + 1500 = 6000. Level 6
            // has a time of its own (150 s) but no bonus entry, so further passes pay the last
            // one, 1500, and leave the level at 6.
            for (int i = 0; i < 6; i++) m.passedLevel();
            Assert.Equal(6, m.currentLevel);
            Assert.Equal(6000, m.earnedMoney);
            float survived = m.passedTime;
            m.passedLevel();
            m.passedLevel();
            Assert.Equal(6, m.currentLevel);
            Assert.Equal(6000 + 2 * 1500, m.earnedMoney);
            Assert.Equal(150f, m.timerTime);
            Assert.Equal(survived + 2 * 150f, m.passedTime);
        });
    }

    /// <summary>
    /// The rows fit level + 1 for Easy, 2 × level + 1 for Normal and 3 × level + 4 for Hard, so
    /// Hard at level 2 gives 10. A difficulty outside the enum gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(Enums.PursuitType.Easy, 0, 1)]
    [InlineData(Enums.PursuitType.Normal, 0, 1)]
    [InlineData(Enums.PursuitType.Hard, 0, 4)]
    [InlineData(Enums.PursuitType.Hard, 2, 10)]
    [InlineData(Enums.PursuitType.Easy, 6, 7)]
    [InlineData(Enums.PursuitType.Normal, 6, 13)]
    [InlineData(Enums.PursuitType.Hard, 6, 22)]
    [InlineData((Enums.PursuitType)7, 3, 0)]
    public void Police_cars_credited_by_difficulty_and_level(Enums.PursuitType type, int level, int count)
        => Assert.Equal(count, PolicePursuitManager.PoliceCarsCount(type, level));

    [Fact]
    public void The_figures_of_a_pursuit_show_minutes_and_kilometres_and_record_kilometres()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var m = PursuitFixture.Start(Enums.PursuitType.Normal);
            m.passedLevel();
            m.passedDistance = 1000f;
            m.passedTime = 90f;
            m.carHealth = 37f;
            Assert.Equal(0.37f, m.CarHealthSlider, 5);
            var view = RecordsTests.View();
            m.registerRealTimeRecords(view);
            // 90 s shows as 1.5 minutes and as 1:30, the 3 cars are Normal at level 1, and a raw
            // distance of 1000 shows as 2.5 km.
            Assert.Equal(("1", "1.5 (1:30)", "3", "2.5", "500"), (view.level!.text, view.passedTime!.text, view.policeCarsCount!.text, view.passedDistance!.text, view.earnedMoney!.text));
            // A missing view must be accepted, as finishGame still has to store the record
            // afterwards.
            m.registerRealTimeRecords(null);
            m.finishGame();
            Assert.Equal(2.5f, PlayerPrefs.GetFloat("Lada Samara_Max_Passed_Distance_Normal"));
            Assert.Equal(2.5f, UnitConverter.distanceTo(1000f, Enums.SpeedType.KMH));
            Assert.Equal(1000f / 640f, UnitConverter.distanceTo(1000f, Enums.SpeedType.MILE));
        });
    }

    [Fact]
    public void A_car_without_a_level_table_gets_no_timer_and_says_so()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            PursuitFixture.Start();
            // Start has just loaded the other car's 60 s, so the timer of 0 below shows that a
            // failed lookup clears old values.
            PlayerModel.instance.SelectedCar = "Gaz-23";
            var m = PolicePursuitManager.Instance;
            m.init();
            Assert.Null(m.currentPursuitLevel);
            Assert.Equal(0f, m.timerTime);
            Assert.False(m.HasLevelsFor("Gaz-23"));
        });
        Assert.Contains(host.Errors, e => e.Contains("No pursuit levels for the car 'Gaz-23'"));
    }
}
