using Avtopark.Content.Maps;
using Avtopark.Content.Pursuit;
using Avtopark.Game.Garage;
using Avtopark.Game.Pursuit;

namespace Avtopark.Game.Tests.Pursuit;

public class PursuitLevelFileTests
{
    private static readonly string[] Cars = ["Lada Samara", "Gaz-23"];

    private static string File(string samara = "\"levelTimes\": [50, 60, 70, 80, 90, 100, 120], \"moneyBonuses\": [1, 2, 3, 4, 5, 6]",
        string scenes = "\"PursuitEasy\", \"PursuitNormal\", \"PursuitHard\"", string extra = "") => $$"""
        { "scenes": [{{scenes}}]{{extra}}, "levels": [
          { "carName": "Lada Samara", "level": { {{samara}} } },
          { "carName": "Gaz-23", "level": { "levelTimes": [1, 2, 3, 4, 5, 6, 7], "moneyBonuses": [1, 2, 3, 4, 5, 6] } } ] }
        """;

    [Fact]
    public void The_shipped_file_has_a_full_table_for_every_garage_car_and_a_map_per_difficulty()
    {
        var data = PursuitLevelFile.Load();
        Assert.Equal(MapNames.Pursuit, data.scenes);
        foreach (var car in CarDataHolder.CreateCarTable().Keys)
        {
            var table = data[car]!;
            Assert.True(table.levelTimes.Length >= PursuitLevelData.MaxLevel + 1, car);
            Assert.True(table.moneyBonuses.Length >= PursuitLevelData.MaxLevel, car);
            Assert.InRange(table.levelTimes[0], 45f, 60f);
        }
        Assert.Equal("PursuitHard", data.getSceneName(2));
    }

    [Theory]
    [InlineData("\"levelTimes\": [50, 60, 70, 80, 90, 100], \"moneyBonuses\": [1, 2, 3, 4, 5, 6]", "\"Lada Samara\"): \"levelTimes\" needs 7 timers")]
    [InlineData("\"levelTimes\": [50, 60, 70, 80, 90, 100, 120], \"moneyBonuses\": [1, 2, 3, 4, 5]", "\"Lada Samara\"): \"moneyBonuses\" needs 6 bonuses")]
    [InlineData("\"levelTimes\": [50, 60, 0, 80, 90, 100, 120], \"moneyBonuses\": [1, 2, 3, 4, 5, 6]", "\"Lada Samara\"): levelTimes[2] must be a number of seconds above 0")]
    [InlineData("\"levelTimes\": [50, 60, 70, 80, 90, 100, 120], \"moneyBonuses\": [1, 2, -3, 4, 5, 6]", "moneyBonuses[2] must be a whole amount")]
    [InlineData("\"levelTimes\": [50, 60, 70, 80, 90, 100, 120]", "\"moneyBonuses\" is missing")]
    [InlineData("\"levelTimes\": [50, 60, 70, 80, 90, 100, 120], \"moneyBonuses\": [1, 2, 3, 4, 5, 6], \"bonus\": 1", "unknown field \"bonus\"")]
    public void A_car_table_the_pursuit_could_not_play_is_refused_naming_the_car_and_field(string samara, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => PursuitLevelFile.Parse(File(samara), "test.json", Cars, MapNames.All));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("test.json", e.Message);
    }

    [Theory]
    [InlineData("\"PursuitEasy\", \"PursuitNormal\"", "", "needs 3 maps")]
    [InlineData("\"PursuitEasy\", \"PursuitNormal\", \"Moon\"", "", "scenes[2] \"Moon\" is not a map")]
    [InlineData("\"PursuitEasy\", \"PursuitNormal\", \"PursuitHard\"", ", \"extra\": 1", "unknown field \"extra\"")]
    public void The_maps_must_be_three_maps_of_the_game(string scenes, string extra, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => PursuitLevelFile.Parse(File(scenes: scenes, extra: extra), "test.json", Cars, MapNames.All));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_garage_car_without_an_entry_is_refused_at_load()
    {
        var e = Assert.Throws<InvalidDataException>(() => PursuitLevelFile.Parse(File(), "test.json", [.. Cars, "Uaz 390995"], MapNames.All));
        Assert.Contains("the car \"Uaz 390995\" has no level entry", e.Message);
        Assert.Throws<InvalidDataException>(() => PursuitLevelFile.Parse("{ \"scenes\": [", "test.json", Cars, MapNames.All));
    }

    [Fact]
    public void The_first_entry_of_a_name_wins_and_letter_case_counts()
    {
        var first = new PursuitLevel();
        var data = new PursuitLevelData();
        data.levels.Add(new CarPursuitLevel { carName = "Lada Samara", level = first });
        data.levels.Add(new CarPursuitLevel { carName = "Lada Samara", level = new PursuitLevel() });
        Assert.Same(first, data["Lada Samara"]);
        Assert.Null(data["lada samara"]);
    }
}
