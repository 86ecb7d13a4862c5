/*
 * Checks the small JSON file that assigns a pursuit map to each difficulty. The shipped file must
 * load and name registered scenes, while broken texts go straight to the parser, which has to name
 * the file and the fault.
 */
using Avtopark.Content.Maps;

namespace Avtopark.Game.Tests.Maps;

public class PursuitMapsTests
{
    [Fact]
    public void The_shipped_file_names_one_registered_map_per_difficulty()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            new MapScenes().Register();
            var scenes = PursuitMaps.Load();
            // The order counts, since a map's place in the list decides its difficulty.
            Assert.Equal(MapNames.Pursuit, scenes);
            Assert.All(scenes, s => Assert.True(SceneRegistry.Contains(s)));
        });
    }

    /// <summary>
    /// Positions in the messages count from zero, so a wrong third entry is reported as scenes[2].
    /// </summary>
    [Theory]
    [InlineData("{ \"scenes\": [\"PursuitEasy\", \"PursuitNormal\"] }", "needs 3 maps")]
    [InlineData("{ \"scenes\": [\"PursuitEasy\", \"PursuitNormal\", \"Moon\"] }", "scenes[2] \"Moon\" is not a map")]
    [InlineData("{ \"scenes\": [\"PursuitEasy\", 2, \"PursuitHard\"] }", "scenes[1] is not a text")]
    [InlineData("{ \"scene\": [] }", "\"scenes\" list")]
    [InlineData("{ \"scenes\": [\"PursuitEasy\", \"PursuitNormal\", \"PursuitHard\"], \"extra\": 1 }", "unknown field \"extra\"")]
    [InlineData("{ \"scenes\": [", "not valid JSON")]
    public void A_broken_file_is_refused_with_the_file_and_the_fault(string json, string fault)
    {
        // No host is needed: unknown names are recognised without any scene being registered.
        var e = Assert.Throws<InvalidDataException>(() => PursuitMaps.Parse(json, "test.json"));
        Assert.StartsWith("test.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
