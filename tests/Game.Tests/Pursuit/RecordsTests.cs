/*
 * Checks how pursuit records are formatted, defaulted, stored and compared. Results go in through
 * registerRecords, which keeps each of the five measures on its own, and come back through the
 * indexer, PlayerPrefs or the pop-up's texts. The difficulty is taken from GameManager's current
 * pursuitType, so a test must set it, directly or through PursuitFixture.Start, before it
 * registers or shows anything.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;
using static Avtopark.Game.Pursuit.RecordsScript;

namespace Avtopark.Game.Tests.Pursuit;

public class RecordsTests
{
    /// <summary>
    /// Builds Text components on new game objects, so it has to be called inside a host's invoke,
    /// as the tests here do.
    /// </summary>
    internal static Records View() => new()
    {
        level = Text("Level"), passedTime = Text("Time"), policeCarsCount = Text("Police"), passedDistance = Text("Distance"), earnedMoney = Text("Money"),
    };

    private static Text Text(string name) => new GameObject(name, ui: true).AddComponent<Text>();

    /// <summary>
    /// Fixes the order of the expected arrays: level, time, police cars, distance, money. This
    /// differs from the order of RecordType, where time comes before level.
    /// </summary>
    private static string[] Shown(Records r) => [r.level!.text, r.passedTime!.text, r.policeCarsCount!.text, r.passedDistance!.text, r.earnedMoney!.text];

    /// <summary>
    /// Both halves are rounded on their own: 59.7 s is 0.995 minutes, shown as 1, and 60 whole
    /// seconds, shown as 1:00. Minutes do not roll over into hours, so 3725 s gives 62.1 and 62:05.
    /// </summary>
    [Theory]
    [InlineData(83f, "0.##", "1.38 (1:23)")]
    [InlineData(59.7f, "0.##", "1 (1:00)")]
    [InlineData(5f, "0.0", "0.1 (0:05)")]
    [InlineData(3725f, "0.0", "62.1 (62:05)")]
    public void A_time_shows_decimal_minutes_with_minutes_and_seconds_beside_them(float seconds, string format, string shown)
        => Assert.Equal(shown, RecordsScript.MinutesText(seconds, format));

    [Theory]
    [InlineData(Enums.PursuitType.Easy, "1")]
    [InlineData(Enums.PursuitType.Hard, "4")]
    public void A_fresh_install_shows_the_defaults(Enums.PursuitType type, string police)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameManager.Instance.pursuitType = type;
            var view = View();
            Instance.initRecordsPopUp(view);
            Assert.Equal(["0", "0.0 (0:00)", police, "0.0", "0"], Shown(view));
            // The defined measures run from 0 to 4, so 5 is just past the end: reading it gives
            // -1, and writing it must not throw. The null view below must be tolerated too.
            Assert.Equal(-1, Instance[(RecordType)5, "Lada Samara"]);
            Instance[(RecordType)5, "Lada Samara"] = 3;
            Instance.initRecordsPopUp(null);
        });
    }

    [Fact]
    public void Records_keep_the_strictly_better_value_under_keys_of_the_car_and_difficulty()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            PursuitFixture.Start(Enums.PursuitType.Hard);
            // Four police cars is the hard default: not better, so not written.
            Instance.registerRecords(90f, 2, 4, 1.25f, 1200);
            Assert.False(PlayerPrefs.HasKey("Lada Samara_Max_Police_Cars_Count_Hard"));
            // The key is the car's name, the measure and the difficulty joined by underscores.
            // Changing any part would orphan the records players already have stored.
            Assert.Equal(90f, PlayerPrefs.GetFloat("Lada Samara_Max_Passed_Time_Hard"));
            Assert.Equal(2, PlayerPrefs.GetInt("Lada Samara_Max_Passed_Level_Hard"));
            Assert.Equal(1.25f, PlayerPrefs.GetFloat("Lada Samara_Max_Passed_Distance_Hard"));
            Assert.Equal(1200, PlayerPrefs.GetInt("Lada Samara_Max_Earned_Money_Hard"));

            // Worse or equal values leave each best alone; a better one replaces only its own.
            Instance.registerRecords(30f, 2, 7, 0.5f, 1200);
            // Only the police count moves, from the default 4 to 7. Time 30 and distance 0.5 are
            // worse, while level 2 and money 1200 are equal and so not strictly better.
            Assert.Equal((90f, 2, 7, 1.25f, 1200), ((float)Instance[RecordType.passedTime, "Lada Samara"], (int)Instance[RecordType.level, "Lada Samara"],
                (int)Instance[RecordType.policeCarsCount, "Lada Samara"], (float)Instance[RecordType.passedDistance, "Lada Samara"], (int)Instance[RecordType.money, "Lada Samara"]));

            var view = View();
            Instance.initRecordsPopUp(view);
            // 90 s becomes 1.5 minutes, and the distance 1.25 is rounded to one decimal for
            // display only; the stored value stays 1.25.
            Assert.Equal(["2", "1.5 (1:30)", "7", "1.3", "1200"], Shown(view));

            // Another difficulty has its own records.
            GameManager.Instance.pursuitType = Enums.PursuitType.Easy;
            // Switching the difficulty is enough to show the easy defaults, because the pop-up
            // reads pursuitType again on each call.
            Instance.initRecordsPopUp(view);
            Assert.Equal(["0", "0.0 (0:00)", "1", "0.0", "0"], Shown(view));
        });
    }
    [Theory]
    // Each measure on its own, from a best of (time 90, level 3, police 7, distance 2.5, money 1500): a worse
    // or an equal result keeps the best, a better one replaces it and only it.
    [InlineData(RecordType.passedTime, 60f, 90f)]
    [InlineData(RecordType.passedTime, 90f, 90f)]
    [InlineData(RecordType.passedTime, 91f, 91f)]
    [InlineData(RecordType.level, 2f, 3f)]
    [InlineData(RecordType.level, 3f, 3f)]
    [InlineData(RecordType.level, 4f, 4f)]
    [InlineData(RecordType.policeCarsCount, 5f, 7f)]
    [InlineData(RecordType.policeCarsCount, 8f, 8f)]
    [InlineData(RecordType.passedDistance, 1f, 2.5f)]
    [InlineData(RecordType.passedDistance, 3f, 3f)]
    [InlineData(RecordType.money, 700f, 1500f)]
    [InlineData(RecordType.money, 1600f, 1600f)]
    public void A_worse_result_never_overwrites_a_best(RecordType measure, float result, float kept)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            PursuitFixture.Start(Enums.PursuitType.Normal);
            // The array order matches both the parameters of registerRecords and the numeric
            // values of RecordType, which lets a measure serve as an index below.
            float[] best = [90f, 3f, 7f, 2.5f, 1500f];
            Instance.registerRecords(best[0], (int)best[1], (int)best[2], best[3], (int)best[4]);
            // Every other measure comes in worse than its best.
            float[] now = [10f, 0f, 1f, 0.1f, 0f];
            now[(int)measure] = result;
            Instance.registerRecords(now[0], (int)now[1], (int)now[2], now[3], (int)now[4]);
            best[(int)measure] = kept;
            // GetValues returns the measures in ascending numeric order, the same as best. Convert
            // brings the whole and the fractional measures to float so that one comparison covers
            // all five.
            float[] stored = Enum.GetValues<RecordType>().Select(t => Convert.ToSingle(Instance[t, "Lada Samara"], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(best, stored);
        });
    }
}
