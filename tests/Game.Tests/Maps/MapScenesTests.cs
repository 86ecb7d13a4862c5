using System.Diagnostics;
using Avtopark.Content.Maps;

namespace Avtopark.Game.Tests.Maps;

public class MapScenesTests
{
    public static TheoryData<string> Maps => new(MapNames.All);

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_loads_headless_with_the_objects_its_game_looks_for(string map)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            new MapScenes().Register();
            SceneManager.LoadScene(map);
        });
        host.Step(2);
        host.Invoke(() =>
        {
            var start = GameObject.FindWithTag(MapNames.StartPositionTag);
            Assert.NotNull(start);
            var police = GameObject.FindWithTag(MapNames.PolicePositionsTag)!;
            Assert.True(police.transform.childCount >= 3);
            Assert.NotEmpty(GameObject.FindGameObjectsWithTag(MapNames.RepairPointTag));
            Assert.Equal(5, GameObject.FindWithTag(MapNames.RepairHolderTag)!.transform.childCount);
            Assert.NotNull(GameObject.Find(MapNames.DayLight));
            Assert.False(Object.FindObjectOfType<MapLighting>()!.isNight);
        });
        Assert.Empty(host.Errors);
    }
}
