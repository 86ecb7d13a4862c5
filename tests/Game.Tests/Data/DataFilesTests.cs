/*
 * Checks the loading of the content data, both as shipped and after deliberate damage.
 * ContentData.Load gets its text through a reader function, so LoadWith can swap a single file and
 * leave the rest as shipped, which keeps the checks between files working. The fault test takes an
 * entry of Faults by name, edits the parsed shipped file and expects a DataFileException whose
 * message starts with the given text. Other tests cover text that is not a proper data file, the
 * leniency of the format and the handover to a running game.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Avtopark.Content.Data;
using Avtopark.Content.Maps;

namespace Avtopark.Game.Tests.Data;

/// <summary>
/// The designer data files: the shipped ones load and agree with each other, and a broken one is refused
/// with one line naming the file, the record and the field (the same line the game prints at start).
/// </summary>
public class DataFilesTests
{
    [Fact]
    public void Every_shipped_data_file_loads_and_agrees_with_the_others()
    {
        var data = ContentData.Load(ContentData.ReadShipped);
        Assert.Equal(["Lada Samara", "Izh-2125", "Gaz-23", "Uaz 390995", "Lada Niva"], data.cars.garageOrder);
        // Comparing a tuple checks both catalogue sizes in one assertion.
        Assert.Equal((44, 6), (data.wheels.disks.Length, data.wheels.tyres.Length));
        Assert.Equal(["PursuitEasy", "PursuitNormal", "PursuitHard"], data.pursuit.scenes);
        Assert.Equal(["ModernCity", "SanFrancisco", "GTA", "Winterpark", "Parkour"], data.maps.freeRide.Select(m => m.scene));
        // Every file the content ships is one the game reads.
        var shipped = typeof(ContentData).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Data/", StringComparison.Ordinal)).Select(n => n[5..]);
        // Cutting five characters removes the Data/ prefix, so resource names can be compared with
        // the loader's list. DefaultPlayerNames.json is added by hand because that list does not
        // contain it; another shipped file missing from the list would fail here.
        Assert.Empty(shipped.Except([.. ContentData.Files, "DefaultPlayerNames.json"]));
    }

    [Fact]
    public void Presets_and_quality_levels_reach_a_registered_game()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            new DataRegistrar().Register();
            Assert.Equal(0.65f, Avtopark.Vehicles.VehicleSettings.Instance.presets.drift.sideStiffnessRearUnderPower);
            // The position in the list matters: index 3 is High and index 1 is Low, the same
            // numbers that Enums.Quality uses.
            Assert.Equal("High", QualitySettings.levels[3].name);
            Assert.Equal(ShadowQuality.Disable, QualitySettings.levels[1].shadows);
        });
    }

    /// <summary>
    /// Each entry names the file to damage, the edit and the start of the expected message. Indexes
    /// follow the order inside the file, not the garage order: cars[0] is Lada Niva although the
    /// garage begins with Lada Samara. An edit may break a rule between two values:
    /// defaultTyreIndex 9 needs per-tyre lists of 10 entries, and the car has 9. Removing index 3
    /// three times takes the fourth to sixth quality levels and leaves 3, one below the minimum.
    /// </summary>
    private static readonly Dictionary<string, (string File, Action<JsonNode> Edit, string Message)> Faults = new()
    {
        ["unknown field"] = (ContentData.Cars, r => r["cars"]![0]!["pricee"] = 5,
            "cars.json: cars[0] \"Lada Niva\": field \"pricee\": unknown field (known here: carName, price, "),
        ["missing field"] = (ContentData.Cars, r => r["cars"]![1]!["physics"]!.AsObject().Remove("massKg"),
            "cars.json: cars[1] \"Gaz-23\": field \"physics.massKg\": missing"),
        ["wrong type"] = (ContentData.Wheels, r => r["disks"]![3]!["price"] = "cheap",
            "wheels.json: disks[3] \"3\": field \"price\": expected a whole number, found the text \"cheap\""),
        ["fraction for a whole number"] = (ContentData.Cars, r => r["cars"]![2]!["price"] = 0.5,
            "cars.json: cars[2] \"Lada Samara\": field \"price\": expected a whole number, found 0.5"),
        ["out of range"] = (ContentData.Cars, r => r["cars"]![2]!["wheelColliderSize"]![3] = 9,
            "cars.json: cars[2] \"Lada Samara\": field \"wheelColliderSize[3]\": is 9, expected 0.05 to 2"),
        ["a whole number above its maximum"] = (ContentData.Cars, r => r["cars"]![0]!["camberMinMaxValues"] = new JsonArray(-10, 46),
            "cars.json: cars[0] \"Lada Niva\": field \"camberMinMaxValues[1]\": is 46, expected -45 to 45"),
        ["a list longer than its most"] = (ContentData.Cars, r => r["cars"]![0]!["camberMinMaxValues"] = new JsonArray(-10, 0, 10),
            "cars.json: cars[0] \"Lada Niva\": field \"camberMinMaxValues\": has 3 entries, expected 2"),
        ["a suspension without travel"] = (ContentData.Cars, r => r["cars"]![4]!["physics"]!["suspensionTravelM"] = 0,
            "cars.json: cars[4] \"Uaz 390995\": field \"physics.suspensionTravelM\": is 0, expected 0.05 to 1"),
        ["unknown name of a choice"] = (ContentData.Cars, r => r["cars"]![0]!["physics"]!["wheelDrive"] = "4WD",
            "cars.json: cars[0] \"Lada Niva\": field \"physics.wheelDrive\": expected one of \"FWD\", \"RWD\", \"AWD\""),
        ["a car naming a missing wheel"] = (ContentData.Cars, r => r["cars"]![0]!["defaultDiskIndex"] = 52,
            "cars.json: cars[0] \"Lada Niva\": field \"defaultDiskIndex\": wheel template Disk_52 is not in wheels.json (catalogue 0 to 43, stock 44, 45, 46, 47, 48)"),
        ["per-tyre figures short of the stock tyre"] = (ContentData.Cars, r => r["cars"]![3]!["defaultTyreIndex"] = 9,
            "cars.json: cars[3] \"Izh-2125\": field \"wheelColliderSize\": has 9 entries, expected 10"),
        ["a garage car that does not exist"] = (ContentData.Cars, r => r["garageOrder"]![4] = "Moskvich",
            "cars.json: field \"garageOrder[4]\": \"Moskvich\" is not a car of the file"),
        ["a car without a model"] = (ContentData.Cars, r => r["cars"]!.AsArray().Add(WithName(r["cars"]![0]!, "carName", "Moskvich")),
            "cars.json: cars[5] \"Moskvich\": field \"carName\": \"Moskvich\" has no car model"),
        ["a robot on a car that does not exist"] = (ContentData.Cars, r => r["robot"]!["model"] = "Volga",
            "cars.json: \"robot\": field \"model\": \"Volga\" is not a car of the file"),
        ["two wheels of one name"] = (ContentData.Wheels, r => r["tyres"]![5]!["name"] = "Race",
            "wheels.json: tyres[5] \"Race\": field \"name\": \"Race\" is used by an earlier record too"),
        ["a stock tyre with no model"] = (ContentData.Wheels, r => r["stockTyres"]!.AsArray().Add(40),
            "wheels.json: field \"stockTyres[5]\": 40 has no model"),
        ["an offered map that does not exist"] = (ContentData.Maps, r => r["freeRide"]![0]!["scene"] = "Moon",
            "maps.json: freeRide[0] \"Moon\": field \"scene\": \"Moon\" is not a map of the maps list"),
        ["a map without a name"] = (ContentData.Maps, r => r["maps"]![1]!.AsObject().Remove("name"),
            "maps.json: maps[1]: field \"name\": missing"),
        ["a colour channel above 1"] = (ContentData.Maps, r => r["maps"]![0]!["theme"]!["glass"]![2] = 2,
            "maps.json: maps[0] \"ModernCity\": field \"theme.glass[2]\": is 2, expected 0 to 1"),
        ["too few quality levels"] = (ContentData.Quality, r => { for (int i = 0; i < 3; i++) r["levels"]!.AsArray().RemoveAt(3); },
            "quality.json: field \"levels\": has 3 entries, expected at least 4"),
        ["a preset figure out of range"] = (ContentData.Presets, r => r["drift"]!["sideStiffnessRear"] = 0,
            "presets.json: \"drift\": field \"sideStiffnessRear\": is 0, expected 0.05 to 5"),
    };

    /// <summary>
    /// The theory receives just the names; the edits, being delegates, are looked up in Faults. A
    /// new entry there becomes a test case without further changes.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_broken_file_is_refused_in_one_line_naming_file_record_and_field(string fault)
    {
        var (file, edit, message) = Faults[fault];
        // Parsing anew for each case gives the edit its own tree, so faults cannot add up.
        // Comments have to be skipped explicitly, because the parser rejects them by default.
        var root = JsonNode.Parse(ContentData.ReadShipped(file)!, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        edit(root);
        // The other files are still the shipped ones, so a fault such as wheel 52 is found by
        // comparing the edited cars with the intact wheels.
        var e = Assert.Throws<DataFileException>(() => LoadWith(file, root.ToJsonString()));
        // Compares the beginning alone, since some messages go on, for example with the rest of
        // the known field names.
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(file, e.File);
    }

    /// <summary>
    /// The cases are text that breaks off, a root that is a list, and a repeated field. The last is
    /// valid JSON syntax, so the loader has to notice the repetition itself instead of silently
    /// keeping one of the values.
    /// </summary>
    [Theory]
    [InlineData("{ \"garageOrder\": [", "cars.json: not valid JSON (line 1, position ")]
    [InlineData("[]", "cars.json: expected an object { ... }, found a list of 0")]
    [InlineData("{ \"garageOrder\": [\"Gaz-23\"], \"garageOrder\": [\"Gaz-23\"] }", "cars.json: field \"garageOrder\": given twice")]
    public void A_file_that_is_not_a_data_file_at_all_is_refused(string text, string message)
    {
        var e = Assert.Throws<DataFileException>(() => LoadWith(ContentData.Cars, text));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Comments_trailing_commas_and_left_out_optional_fields_are_fine()
    {
        // The three pursuit maps are included because the shipped pursuit data, loaded alongside,
        // names them as its scenes. The text also has a comment and a comma after the last map,
        // both of which must be accepted.
        var data = LoadWith(ContentData.Maps, "{ // one map offered\n \"maps\": [ { \"name\": \"ModernCity\" }, { \"name\": \"PursuitEasy\" }, { \"name\": \"PursuitNormal\" }, { \"name\": \"PursuitHard\" }, ],\n"
            + " \"freeRide\": [ { \"scene\": \"ModernCity\", \"title\": \"City\", \"info\": \"\", \"sky\": [0, 0, 1], \"ground\": [0, 1, 0, 0.5] } ] }");
        var map = data.maps.maps[0];
        // A field that is left out takes the value a new MapParameters has, so the test compares
        // with that instead of repeating a number.
        Assert.Equal(new MapParameters().blocksX, map.blocksX);
        // Colours may have three or four numbers; the fourth is the alpha, here 0.5.
        Assert.Equal(new Color(0, 1, 0, 0.5f), data.maps.freeRide[0].ground);
    }

    /// <summary>
    /// Serves the given text for one file name and the shipped text for the others.
    /// </summary>
    private static ContentDataSet LoadWith(string file, string text) => ContentData.Load(f => f == file ? text : ContentData.ReadShipped(f));

    /// <summary>
    /// Copies a record under another name. The deep clone is needed because a JsonNode can have one
    /// parent only, so adding the same node to the list again would throw. The copy keeps valid
    /// values in its other fields, which leaves the name as the one thing to refuse.
    /// </summary>
    private static JsonNode WithName(JsonNode record, string field, string name)
    {
        var copy = record.DeepClone();
        copy[field] = name;
        return copy;
    }
}
