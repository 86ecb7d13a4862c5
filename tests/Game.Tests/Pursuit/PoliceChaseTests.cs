/*
 * Drives an AI police car through each pursuit map and checks that it closes to within 7 m of a
 * stationary player car. Starts supplies the map and start-point pairs, and the theory loads the
 * scene, lets it run two steps, places both cars, then polls the distance between them. Scene
 * access goes through the host's Invoke, so values needed between calls are returned from it.
 */
using Avtopark.Content;
using Avtopark.Content.Maps;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Pursuit;

/// <summary>The police find a parked car on every pursuit map: from each police start point within 40 s.</summary>
public class PoliceChaseTests
{
    /// <summary>
    /// Three maps times points 0 to 5 give 18 cases, so each map needs at least six children under
    /// its police positions object for GetChild to succeed.
    /// </summary>
    public static TheoryData<string, int> Starts()
    {
        var data = new TheoryData<string, int>();
        foreach (var map in new[] { MapNames.PursuitEasy, MapNames.PursuitNormal, MapNames.PursuitHard })
            for (int k = 0; k < 6; k++) data.Add(map, k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_police_car_reaches_a_parked_player_from_each_start_point(string map, int point)
    {
        using var host = new HeadlessHost();
        // The null pair only gives the two variables their types; the real objects are assigned by
        // the second Invoke.
        var (police, target) = host.Invoke(() =>
        {
            GameContent.Register();
            SceneManager.LoadScene(map);
            return ((GameObject?)null, (Transform?)null);
        });
        host.Step(2);
        (police, target) = host.Invoke(() =>
        {
            var start = GameObject.FindWithTag(MapNames.StartPositionTag)!.transform;
            var car = Object.Instantiate(Resources.Load<Prefab>("Vehicles/Lada Samara")!);
            car.tag = "Player";
            GameScript.PlaceOnStart(car, start);
            car.SetActive(true);
            var container = Object.FindObjectOfType<AIWaypointsContainer>()!;
            container.target = car.transform;
            var p = Object.Instantiate(Resources.Load<Prefab>("Vehicles/Police")!);
            var at = GameObject.FindWithTag(MapNames.PolicePositionsTag)!.transform.GetChild(point);
            p.transform.position = at.position;
            p.transform.rotation = at.rotation;
            // The container already has its target, and the driver gets the container before the
            // car is activated, so the chase starts with both in place.
            p.GetComponent<AIDriver>()!.waypointsContainer = container;
            p.SetActive(true);
            return (p, car.transform);
        });
        float start = host.Invoke(() => Vector3.Distance(police!.transform.position, target!.position));
        bool reached = host.RunUntil(() => host.Invoke(() => Vector3.Distance(police!.transform.position, target!.position) < 7f), 40f);
        float end = host.Invoke(() => Vector3.Distance(police!.transform.position, target!.position));
        float t = host.Invoke(() => Time.time);
        Assert.True(reached, $"police from {map} point {point} ({start:0} m away) was {end:0} m off after {t:0} s");
    }
}
