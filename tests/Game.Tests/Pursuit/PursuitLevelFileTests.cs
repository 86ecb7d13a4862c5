/*
 * Checks the shipped pursuit level file and the loader's refusal of broken versions of it. The
 * refusal tests pass an edit to Refused, which applies it to the parsed shipped JSON, loads all
 * content with that one file replaced and returns the exception for its message to be compared.
 * Starting from the real file means that a single edit is the only difference from data that
 * loads. The last test builds its data in memory and covers lookup by car name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Avtopark.Content.Data;
using Avtopark.Game.Pursuit;

namespace Avtopark.Game.Tests.Pursuit;

public class PursuitLevelFileTests
{
    [Fact]
    public void The_shipped_file_has_a_full_table_for_every_garage_car_and_a_map_per_difficulty()
    {
        var data = ContentData.Shipped.pursuit;
        Assert.Equal(["PursuitEasy", "PursuitNormal", "PursuitHard"], data.scenes);
        foreach (var car in ContentData.Shipped.cars.garageOrder)
        {
            var table = data[car]!;
            // There is one more timer than there are bonuses, because the last level repeats with
            // its own timer but pays the last bonus again.
            Assert.True(table.levelTimes.Length >= PursuitLevelData.MaxLevel + 1, car);
            Assert.True(table.moneyBonuses.Length >= PursuitLevelData.MaxLevel, car);
            Assert.InRange(table.levelTimes[0], 45f, 60f);
        }
        Assert.Equal("PursuitHard", data.getSceneName(2));
    }

    /// <summary>
    /// Messages are compared by their start, so a row may stop early, as "expected 0 to " does
    /// before its upper limit.
    /// </summary>
    [Theory]
    [InlineData("levelTimes", "[50, 60, 70, 80, 90, 100]", "field \"level.levelTimes\": has 6 timers, expected at least 7")]
    [InlineData("moneyBonuses", "[1, 2, 3, 4, 5]", "field \"level.moneyBonuses\": has 5 bonuses, expected at least 6")]
    [InlineData("levelTimes", "[50, 60, 0, 80, 90, 100, 120]", "field \"level.levelTimes[2]\": is 0, expected 0.1 to 86400")]
    [InlineData("moneyBonuses", "[1, 2, -3, 4, 5, 6]", "field \"level.moneyBonuses[2]\": is -3, expected 0 to ")]
    [InlineData("moneyBonuses", null, "field \"level.moneyBonuses\": missing")]
    [InlineData("bonus", "1", "field \"level.bonus\": unknown field")]
    public void A_car_table_the_pursuit_could_not_play_is_refused_naming_the_car_and_field(string field, string? value, string message)
    {
        var e = Refused(root =>
        {
            var level = root["levels"]![0]!["level"]!.AsObject();
            // A null value stands for a missing field; any other value is parsed as JSON and
            // replaces the field, or adds it when the name is new, as with "bonus".
            if (value is null) level.Remove(field);
            else level[field] = JsonNode.Parse(value);
        });
        Assert.StartsWith("PursuitLevelData.json: levels[0] \"Lada Samara\": " + message, e.Message);
    }

    [Theory]
    [InlineData("[\"PursuitEasy\", \"PursuitNormal\"]", "field \"scenes\": has 2 entries, expected 3")]
    [InlineData("[\"PursuitEasy\", \"PursuitNormal\", \"Moon\"]", "field \"scenes[2]\": \"Moon\" is not a map of maps.json")]
    [InlineData("[\"PursuitEasy\", 2, \"PursuitHard\"]", "field \"scenes[1]\": expected a text, found 2")]
    public void The_maps_must_be_three_maps_of_the_game(string scenes, string message)
    {
        var e = Refused(root => root["scenes"] = JsonNode.Parse(scenes));
        Assert.StartsWith("PursuitLevelData.json: " + message, e.Message);
    }

    [Fact]
    public void A_garage_car_without_an_entry_is_refused_at_load()
    {
        // Index 3 has to be the entry of "Uaz 390995", the car named in the expected message, so
        // reordering the shipped levels breaks this test.
        var e = Refused(root => root["levels"]!.AsArray().RemoveAt(3));
        Assert.Equal("PursuitLevelData.json: field \"levels\": the garage car \"Uaz 390995\" has no level entry", e.Message);
    }

    [Fact]
    public void The_first_entry_of_a_name_wins_and_letter_case_counts()
    {
        var first = new PursuitLevel();
        var data = new PursuitLevelData();
        data.levels.Add(new CarPursuitLevel { carName = "Lada Samara", level = first });
        data.levels.Add(new CarPursuitLevel { carName = "Lada Samara", level = new PursuitLevel() });
        // Both entries hold equal empty levels, so only a comparison by reference can tell which
        // one was returned.
        Assert.Same(first, data["Lada Samara"]);
        Assert.Null(data["lada samara"]);
    }

    /// <summary>
    /// Fails the calling test if the edited file loads or throws any other exception type.
    /// </summary>
    private static DataFileException Refused(Action<JsonNode> edit)
    {
        // JsonNode rejects comments by default, so they are skipped here; the text written back no
        // longer contains them.
        var root = JsonNode.Parse(ContentData.ReadShipped(ContentData.PursuitLevels)!, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        edit(root);
        var text = root.ToJsonString();
        // Load asks for each file by name, so only the pursuit levels are swapped and cross-checks
        // against cars and maps still run on shipped data.
        return Assert.Throws<DataFileException>(() => ContentData.Load(f => f == ContentData.PursuitLevels ? text : ContentData.ReadShipped(f)));
    }
}
