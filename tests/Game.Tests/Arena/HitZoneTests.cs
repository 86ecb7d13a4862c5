/*
 * Builds one car prefab per game type in a headless host and compares how many hit-zone triggers
 * it carries with how many are live. The game type is set first, then the car is instantiated and
 * activated, and in the arena and online cases a LocalVehicle is initialised with it. The zones
 * are read back after all of that has run.
 */
using Avtopark.Content;
using Avtopark.Game.Core;
using Avtopark.Game.Online;

namespace Avtopark.Game.Tests.Arena;

/// <summary>The arena's hit zones are in the physics world only in the online games that ask where a hit landed.</summary>
public class HitZoneTests
{
    [Theory]
    [InlineData(Enums.GameType.Local, "Vehicles/Lada Samara", 0)]
    [InlineData(Enums.GameType.Pursuit, "Vehicles/Lada Samara", 0)]
    [InlineData(Enums.GameType.Pursuit, "Vehicles/Police", 0)]
    [InlineData(Enums.GameType.Arena, "Vehicles/Lada Samara", 3)]
    [InlineData(Enums.GameType.Online, "Vehicles/Lada Samara", 3)]
    public void A_car_has_live_hit_zones_only_in_the_arena_and_the_online_race(Enums.GameType game, string template, int live)
    {
        using var host = new HeadlessHost();
        var zones = host.Invoke(() =>
        {
            GameContent.Register();
            GameManager.Instance.gameType = game;
            var car = Object.Instantiate(Resources.Load<Prefab>(template)!);
            car.SetActive(true);
            if (game is Enums.GameType.Arena or Enums.GameType.Online)
                new GameObject("Card").AddComponent<LocalVehicle>().Init(car, isBot: false);
            // Inactive children are searched too, so zones that are switched off still count: the
            // total stays 3 for each row and just the live number moves between 0 and 3.
            return car.GetComponentsInChildren<BoxCollider>(includeInactive: true)
                .Where(b => b.isTrigger && b.name is ArenaPlayerScript.FrontZone or ArenaPlayerScript.MiddleZone or ArenaPlayerScript.BackZone)
                .Select(b => (b.name, b.isActiveAndEnabled)).ToList();
        });
        Assert.Equal(3, zones.Count);
        Assert.Equal(live, zones.Count(z => z.isActiveAndEnabled));
    }
}
