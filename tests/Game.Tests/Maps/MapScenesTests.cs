/*
 * Builds and loads the game's maps without a display and checks that they hold what the game looks
 * for, that cars can stand on them and that they stay within their size limits. Tests of a
 * finished scene go through Load, which registers the map scenes and loads one by name. Tests of
 * the generator call MapBuilder.Build directly with parameters from MapCatalog and compare what it
 * returns. One test loads a city asynchronously and compares it with the same city loaded in one
 * go. The last covers the change between night and day lighting.
 */
using Avtopark.Content.Maps;
using Avtopark.Game.Core;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Maps;

public class MapScenesTests
{
    /// <summary>
    /// Pairs each map with the exact number of start places it must offer: two for the race city,
    /// six for the arena and one elsewhere. A new map needs a row here to be covered by the two
    /// tests that use this list.
    /// </summary>
    public static TheoryData<string, int> Maps => new()
    {
        { MapNames.ModernCity, 1 }, { MapNames.SanFrancisco, 1 }, { MapNames.GTA, 1 }, { MapNames.Winterpark, 1 },
        { MapNames.RaceCity, 2 }, { MapNames.Arena, 6 },
        { MapNames.PursuitEasy, 1 }, { MapNames.PursuitNormal, 1 }, { MapNames.PursuitHard, 1 }, { MapNames.Parkour, 1 },
    };

    /// <summary>
    /// The light mode is stored and the scenes are registered before loading, because the map comes
    /// up in the stored mode and is found by its registered name. The caller owns the returned host
    /// and must dispose it.
    /// </summary>
    private static HeadlessHost Load(string scene, string lightMode = "DayLight")
    {
        var host = new HeadlessHost();
        host.Invoke(() =>
        {
            PlayerModel.instance.GetSelectedLightMode = lightMode;
            new MapScenes().Register();
            SceneManager.LoadScene(scene);
        });
        host.Step(2);
        return host;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_loads_headless_with_the_objects_its_game_looks_for(string map, int starts)
    {
        using var host = Load(map);
        host.Invoke(() =>
        {
            var start = GameObject.FindWithTag(MapNames.StartPositionTag)!;
            Assert.Equal(starts, start.transform.childCount);
            // Pursuit maps need at least six police positions and the others at least three. They
            // are recognised by the start of their name, so a renamed pursuit map would be held
            // only to the lower number.
            Assert.True(GameObject.FindWithTag(MapNames.PolicePositionsTag)!.transform.childCount >= (map.StartsWith("Pursuit", StringComparison.Ordinal) ? 6 : 3));
            Assert.NotEmpty(GameObject.FindGameObjectsWithTag(MapNames.RepairPointTag));
            Assert.Equal(5, GameObject.FindWithTag(MapNames.RepairHolderTag)!.transform.childCount);
            Assert.True(GameObject.Find(MapNames.Waypoints)!.transform.childCount >= 8);
            var lighting = Object.FindObjectOfType<MapLighting>()!;
            Assert.True(lighting.dayLight!.activeSelf);
            Assert.False(lighting.isNight);
            Assert.NotEmpty(GameObject.FindGameObjectsWithTag(MapNames.BarrierTag));
            // The arena is left out of the rule of at least ten coins.
            if (map != MapNames.Arena) Assert.True(Object.FindObjectsOfType<CoinScript>().Length >= 10);

            if (map == MapNames.RaceCity)
            {
                // The finish is a trigger, which cars drive through, while the barrier checked
                // next is solid and stops them.
                Assert.True(GameObject.Find(MapNames.Finish)!.GetComponent<BoxCollider>()!.isTrigger);
                Assert.False(GameObject.Find(MapNames.NoWay)!.GetComponent<BoxCollider>()!.isTrigger);
            }
            if (map == MapNames.Arena)
            {
                Assert.Equal(6, GameObject.Find(MapNames.PlayerSpawnPlatforms)!.transform.childCount);
                Assert.Equal(3, GameObject.Find(MapNames.RobotSpawnPoints)!.transform.childCount);
            }
            // Works both ways: the script must be present in the jump park and absent from the
            // other maps.
            Assert.Equal(map == MapNames.Parkour, Object.FindObjectOfType<ParkourModeScript>() is not null);
            // The jump park's own money board shows what the player holds.
            if (map == MapNames.Parkour)
                Assert.Equal(PlayerModel.instance.money.ToString(System.Globalization.CultureInfo.InvariantCulture), Object.FindObjectOfType<ParkourModeScript>()!.moneyText?.text);
        });
        Assert.Empty(host.Errors);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Cars_placed_on_the_starts_and_repair_points_land_on_the_surface(string map, int starts)
    {
        using var host = Load(map);
        host.Invoke(() =>
        {
            var points = GameObject.FindWithTag(MapNames.StartPositionTag)!.GetComponentsInChildren<Transform>()
                .Concat(GameObject.FindGameObjectsWithTag(MapNames.RepairPointTag).Select(g => g.transform))
                .ToList();
            // Keeps the loop below from passing on a list that is too short. The arena, with 6
            // starts, must give at least 7 points.
            Assert.True(points.Count >= starts + 1);
            foreach (var p in points)
            {
                // A car's size: its wheels look down from a metre above the point.
                foreach (var offset in new[] { new Vector3(-0.8f, 1f, 1.3f), new Vector3(0.8f, 1f, -1.3f) })
                {
                    // The two offsets are opposite corners of a car, front left and rear right.
                    // They are turned with the point, so they fit whichever way the car faces.
                    var from = p.position + Vector3.Transform(offset, p.rotation);
                    // The ray starts a metre up and is 4 long, so on level ground it finds a
                    // surface down to 3 metres below the point.
                    Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 4f), $"{map}: nothing under {p.name} at {from}");
                    Assert.True(MathF.Abs(hit.point.Y - p.position.Y) < 0.35f, $"{map}: {p.name} at {p.position.Y} but ground at {hit.point.Y}");
                }
            }
        });
    }

    [Fact]
    public void The_same_parameters_give_the_same_map_and_another_seed_another()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            foreach (var name in new[] { MapNames.SanFrancisco, MapNames.RaceCity })
            {
                var a = MapBuilder.Build(MapCatalog.Get(name));
                var b = MapBuilder.Build(MapCatalog.Get(name));
                var other = MapCatalog.Get(name);
                // The first two maps are already built when the seed goes up, so only the third
                // can be affected by it.
                other.seed++;
                var c = MapBuilder.Build(other);
                Assert.Equal(a.fingerprint, b.fingerprint);
                // Compares real positions as well, so the test does not rest on the fingerprint
                // alone.
                Assert.Equal(a.policePositions.GetChild(2).position, b.policePositions.GetChild(2).position);
                Assert.Equal(a.repairPoints.Select(r => r.transform.position), b.repairPoints.Select(r => r.transform.position));
                Assert.NotEqual(a.fingerprint, c.fingerprint);
            }
        });
    }

    [Fact]
    public void A_city_loaded_in_the_background_comes_together_over_many_frames_as_the_same_map_with_its_ground_solid()
    {
        // Counts three indices as one triangle and adds up the meshes under the static part of the
        // map. Inactive objects are included, so switched-off pieces count too.
        static int StaticTriangles() => GameObject.Find(MapNames.Root)!.transform.Find("Static")!.gameObject
            .GetComponentsInChildren<MeshFilter>(true).Sum(f => f.sharedMesh!.triangles.Length / 3);

        int atOnce;
        // The first host is disposed before the second is made; only the number is carried over
        // for the comparison.
        using (var whole = Load(MapNames.ModernCity)) atOnce = whole.Invoke(StaticTriangles);

        using var host = new HeadlessHost();
        AsyncOperation op = null!;
        host.Invoke(() =>
        {
            PlayerModel.instance.GetSelectedLightMode = "DayLight";
            new MapScenes().Register();
            op = SceneManager.LoadSceneAsync(MapNames.ModernCity);
        });
        int frames = 0;
        // The limit keeps a load that never finishes from hanging the test. It would leave the
        // count at 500, which the range check then rejects.
        while (!op.isDone && frames < 500) { host.Step(1); frames++; }
        // A part a frame (rows of streets and blocks, the merged meshes a dozen at a time), not one long frame.
        Assert.InRange(frames, 12, 499);
        host.Step(1);
        host.Invoke(() =>
        {
            Assert.Equal(atOnce, StaticTriangles());
            // The collision made while the map was built is the one the cars drive on.
            var start = GameObject.FindWithTag(MapNames.StartPositionTag)!.transform.GetChild(0).position;
            // Starts 5 metres above the first start place and reaches 15 below it, so the ray
            // comes down on the ground from outside.
            Assert.True(Physics.Raycast(start + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 20f));
            Assert.IsType<MeshCollider>(hit.collider);
        });
    }

    [Fact]
    public void Every_map_stays_within_its_triangle_budget()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            foreach (var name in MapCatalog.Names)
            {
                var info = MapBuilder.Build(MapCatalog.Get(name));
                // The lower limit catches a map that came out nearly empty, the upper one a map
                // that is too heavy to draw.
                Assert.InRange(info.triangleCount, 5_000, 300_000);
                // Removes the map at once, so that the maps do not pile up in the scene while the
                // loop runs.
                Object.DestroyImmediate(info.root);
            }
        });
    }

    [Fact]
    public void The_stored_night_choice_lights_the_lamps_and_windows_and_the_day_object_puts_them_out()
    {
        using var host = Load(MapNames.ModernCity, "NightLight");
        host.Invoke(() =>
        {
            var lighting = Object.FindObjectOfType<MapLighting>()!;
            var settings = lighting.gameObject.scene.renderSettings;
            // Kept as the yardstick for the night: the ambient light must lean to blue and have
            // less red than by day.
            var dayAmbient = lighting.dayAmbient;
            Assert.True(lighting.isNight);
            Assert.False(lighting.dayLight!.activeSelf);
            Assert.True(lighting.nightLight!.activeSelf);
            Assert.Same(lighting.moon, settings.sun);
            Assert.True(settings.ambientLight.b > settings.ambientLight.r);
            Assert.True(settings.ambientLight.r < dayAmbient.r);
            Assert.All(lighting.streetLights, l => Assert.True(l.enabled));
            Assert.All(lighting.nightGlow, g => Assert.NotEqual(Color.black, g.material.emissionColor));

            // Switching this object on is all it takes to bring the day back. The checks follow in
            // the same call with no frame between, so the lighting has to react immediately.
            lighting.dayLight.SetActive(true);
            Assert.False(lighting.isNight);
            Assert.False(lighting.nightLight.activeSelf);
            Assert.Same(lighting.sun, settings.sun);
            Assert.All(lighting.streetLights, l => Assert.False(l.enabled));
            // Black emission means that the windows and lamps no longer glow; at night none of
            // these materials may be black.
            Assert.All(lighting.nightGlow, g => Assert.Equal(Color.black, g.material.emissionColor));
        });
        Assert.Empty(host.Errors);
    }
}
