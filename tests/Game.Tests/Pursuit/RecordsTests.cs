using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;
using static Avtopark.Game.Pursuit.RecordsScript;

namespace Avtopark.Game.Tests.Pursuit;

public class RecordsTests
{
    internal static Records View() => new()
    {
        level = Text("Level"), passedTime = Text("Time"), policeCarsCount = Text("Police"), passedDistance = Text("Distance"), earnedMoney = Text("Money"),
    };

    private static Text Text(string name) => new GameObject(name, ui: true).AddComponent<Text>();

    private static string[] Shown(Records r) => [r.level!.text, r.passedTime!.text, r.policeCarsCount!.text, r.passedDistance!.text, r.earnedMoney!.text];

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
            Assert.Equal(90f, PlayerPrefs.GetFloat("Lada Samara_Max_Passed_Time_Hard"));
            Assert.Equal(2, PlayerPrefs.GetInt("Lada Samara_Max_Passed_Level_Hard"));
            Assert.Equal(1.25f, PlayerPrefs.GetFloat("Lada Samara_Max_Passed_Distance_Hard"));
            Assert.Equal(1200, PlayerPrefs.GetInt("Lada Samara_Max_Earned_Money_Hard"));

            // Worse or equal values leave each best alone; a better one replaces only its own.
            Instance.registerRecords(30f, 2, 7, 0.5f, 1200);
            Assert.Equal((90f, 2, 7, 1.25f, 1200), ((float)Instance[RecordType.passedTime, "Lada Samara"], (int)Instance[RecordType.level, "Lada Samara"],
                (int)Instance[RecordType.policeCarsCount, "Lada Samara"], (float)Instance[RecordType.passedDistance, "Lada Samara"], (int)Instance[RecordType.money, "Lada Samara"]));

            var view = View();
            Instance.initRecordsPopUp(view);
            Assert.Equal(["2", "1.5 (1:30)", "7", "1.3", "1200"], Shown(view));

            // Another difficulty has its own records.
            GameManager.Instance.pursuitType = Enums.PursuitType.Easy;
            Instance.initRecordsPopUp(view);
            Assert.Equal(["0", "0.0 (0:00)", "1", "0.0", "0"], Shown(view));
        });
    }
}
