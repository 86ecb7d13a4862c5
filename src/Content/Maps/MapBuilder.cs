/*
 * Turns a set of map parameters into a finished object tree and a MapInfo that points into it.
 * Steps does the work in order: a layout builder fills the shared MapContext, markers and game
 * components are added from what it left there, the lighting is set up, and last the collected
 * geometry is emitted as meshes. Build simply runs Steps to the end. The layout has to come first,
 * because the later stages read its start, roads, street lights and extras.
 */
using Avtopark.Game.Frontend;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Content.Maps;

/// <summary>
/// Generates a whole map from its parameters into the scene being built: ground, roads, blocks and
/// buildings, trees, lamps, ramps, coins, the game's markers and the day and night lighting.
/// </summary>
public static class MapBuilder
{
    public static MapInfo Build(MapParameters parameters)
    {
        MapInfo? info = null;
        // Null steps keep the value found so far, so the result is the map yielded last.
        foreach (var step in Steps(parameters)) info = step ?? info;
        return info!;
    }

    /// <summary>
    /// The same map built a part at a time, for a scene loaded over several frames: every element but the
    /// last is null and ends one part; the last is the finished map. The parts come in the same order as in
    /// <see cref="Build"/>, so the map is the same.
    /// </summary>
    public static IEnumerable<MapInfo?> Steps(MapParameters parameters)
    {
        // As an iterator, Steps creates nothing until the caller asks for the first element; the
        // root appears then, not when Steps is called.
        var root = new GameObject(MapNames.Root);
        var ctx = new MapContext(parameters, root);
        var extras = new LayoutExtras();
        switch (parameters.layout)
        {
            case MapLayout.Grid:
                // The grid passes its own pauses on, while the other layouts are built in one go
                // and fill the extras, which a grid leaves empty.
                foreach (var step in GridCityBuilder.Build(ctx)) yield return step;
                break;
            case MapLayout.Route: RouteBuilder.Build(ctx, extras); break;
            case MapLayout.Arena: ArenaBuilder.Build(ctx, extras); break;
            case MapLayout.Course: CourseBuilder.Build(ctx, extras); break;
        }
        yield return null;

        // The lower limits here and below hold for parameters made in code as well, where the
        // ranges declared for the data file may not have been applied.
        var start = MarkerBuilder.StartPositions(ctx, Math.Max(1, parameters.startPositions), parameters.layout == MapLayout.Arena ? 0f : 4.5f);
        if (parameters.layout == MapLayout.Arena) ArenaBuilder.PlaceStarts(ctx, start.transform);
        // The child list is taken after the arena has placed its starts, so keep this order.
        start.AddComponent<StartPosition>().startPositions = Children(start.transform);
        if (parameters.layout == MapLayout.Route) RaceWiring(root, extras);
        if (parameters.layout == MapLayout.Arena) ArenaWiring(root, extras);
        var police = MarkerBuilder.PolicePositions(ctx, Math.Max(3, parameters.policePositions));
        var repairs = MarkerBuilder.RepairPoints(ctx, Math.Max(1, parameters.repairPoints));
        var holder = MarkerBuilder.RepairHolder(ctx);
        MarkerBuilder.CoinRows(ctx, parameters.coins);
        MarkerBuilder.Waypoints(ctx);
        // Computer-driven cars follow the waypoints or chase the container's target (the player in a pursuit).
        var waypoints = ctx.Group(MapNames.Waypoints);
        // Group returns the same parent for the same name and makes an empty one if there is none,
        // so a map without waypoints gets an empty list here, not null.
        var container = waypoints.gameObject.AddComponent<AIWaypointsContainer>();
        container.waypoints = Children(waypoints).ToList();
        // Null when the layout made no street graph, so users of the container must allow for
        // that.
        container.roads = ctx.roads;
        if (Data.ContentData.Current.pursuit.scenes.Contains(parameters.name)) Pursuit.HealthPointers.Build(root.transform);
        var lighting = BuildLighting(ctx);
        // Coins are recognised by their sphere collider; an object in the group without one gets
        // no script.
        foreach (var coin in ctx.Group(MapNames.Coins).GetComponentsInChildren<SphereCollider>()) coin.gameObject.AddComponent<CoinScript>();
        if (extras.parkourMode is not null) extras.parkourMode.AddComponent<ParkourModeScript>().moneyText = ParkourDisplay.Build(extras.parkourMode);

        // Read once all builders have added their geometry and before Emit starts, so both values
        // describe the whole batch.
        int triangles = ctx.batch.TriangleCount;
        ulong fingerprint = ctx.batch.Fingerprint;
        yield return null;
        // Emit does its work as it is enumerated, and each piece becomes one more pause for a
        // scene loaded over several frames.
        foreach (var _ in ctx.batch.Emit(ctx.Group("Static"), parameters.name)) yield return null;

        var coins = ctx.Group(MapNames.Coins);
        yield return new MapInfo
        {
            parameters = parameters,
            root = root,
            lighting = lighting,
            startPosition = start.transform,
            startPositions = Children(start.transform),
            policePositions = police.transform,
            repairPoints = repairs.ToArray(),
            repairHolder = holder.transform,
            coins = Children(coins).Select(t => t.gameObject).ToArray(),
            waypoints = Children(ctx.Group(MapNames.Waypoints)),
            spawnPlatforms = extras.spawnPlatforms.ToArray(),
            robotSpawnPoints = extras.robotSpawnPoints.ToArray(),
            finish = extras.finish,
            noWay = extras.noWay,
            parkourMode = extras.parkourMode,
            triangleCount = triangles,
            fingerprint = fingerprint,
        };
    }

    /// <summary>The view id of the race finish, placed in the map: room objects count up from 1, map views down from 999.</summary>
    public const int FinishViewId = 999;

    /// <summary>The arena's room manager with the robot's start points, and the spawn platforms under the start positions.</summary>
    private static void ArenaWiring(GameObject root, LayoutExtras extras)
    {
        var manager = new GameObject(nameof(Game.Arena.ArenaManager));
        manager.transform.SetParent(root.transform, false);
        manager.AddComponent<Game.Arena.ArenaManager>().robotTransform = extras.robotSpawnPoints.ToArray();
        // The component goes on the parent of the first platform, or on the map root when there
        // are no platforms; its array is then empty.
        var platforms = extras.spawnPlatforms.FirstOrDefault()?.parent?.gameObject ?? root;
        platforms.AddComponent<PlayerSpawnPlatforms>().spawnPlatforms = extras.spawnPlatforms.Select(p => p.gameObject).ToArray();
    }

    /// <summary>The race map's room manager, and the finish that decides the race with its own network view.</summary>
    private static void RaceWiring(GameObject root, LayoutExtras extras)
    {
        var manager = new GameObject(nameof(OnlineManager));
        manager.transform.SetParent(root.transform, false);
        manager.AddComponent<OnlineManager>();
        // A line needs two points, so with fewer the map gets no route or tracker. The finish
        // below is wired independently of this.
        if (extras.raceLine.Count >= 2)
        {
            var go = new GameObject(MapNames.RaceRoute);
            go.transform.SetParent(root.transform, false);
            var route = go.AddComponent<RaceRoute>();
            route.line = extras.raceLine.ToArray();
            route.halfWidth = extras.raceHalfWidth;
            route.startDistance = extras.startDistance;
            route.finishDistance = extras.finishDistance;
            route.checkpoints = extras.checkpoints.ToArray();
            route.checkpointDistances = extras.checkpointDistances.ToArray();
            go.AddComponent<RaceTracker>().route = route;
        }
        // Without a finish object the map keeps its room manager but has no network view and
        // nothing to decide the race.
        if (extras.finish is null) return;
        var view = extras.finish.AddComponent<NuvexView>();
        // A constant gives the finish the same id on every machine that builds the map.
        view.ViewID = FinishViewId;
        var finish = extras.finish.AddComponent<OnlineFinish>();
        finish.attachedNuvexView = view;
        finish.trigger = extras.finish.GetComponent<BoxCollider>();
        finish.noWay = extras.noWay?.GetComponent<BoxCollider>();
    }

    private static Transform[] Children(Transform t)
    {
        var list = new Transform[t.childCount];
        for (int i = 0; i < list.Length; i++) list[i] = t.GetChild(i);
        return list;
    }

    /// <summary>
    /// Creates both looks and copies the theme into MapLighting. The fields must be filled before
    /// ApplyDay, which reads the skies, fog, lights and glow list.
    /// </summary>
    private static MapLighting BuildLighting(MapContext ctx)
    {
        var th = ctx.theme;
        var go = new GameObject(MapNames.Lighting);
        go.transform.SetParent(ctx.root.transform, false);
        var lighting = go.AddComponent<MapLighting>();

        lighting.dayLight = LookObject(go.transform, MapNames.DayLight, night: false, out var sun);
        sun.color = th.sunColor;
        sun.intensity = th.sunIntensity;
        sun.transform.rotation = Quaternion.Euler(th.sunAngles);
        lighting.sun = sun;

        lighting.nightLight = LookObject(go.transform, MapNames.NightLight, night: true, out var moon);
        moon.color = th.moonColor;
        moon.intensity = th.moonIntensity;
        // The moon takes its heading from the sun: a sun at 30 degrees puts it at 170, at a fixed
        // height.
        moon.transform.rotation = Quaternion.Euler(55f, th.sunAngles.Y + 140f, 0f);
        lighting.moon = moon;

        var ground = th.snow ? new Color(0.85f, 0.88f, 0.92f) : th.groundFar * 0.8f;
        lighting.daySky = new SkyMaterial(th.skyTop, th.skyHorizon, ground, ctx.p.name + " day sky");
        lighting.nightSky = new SkyMaterial(th.nightSkyTop, th.nightSkyHorizon, th.nightFog * 0.6f, ctx.p.name + " night sky") { exponent = 2f };
        lighting.dayAmbient = th.ambient;
        lighting.nightAmbient = th.nightAmbient;
        lighting.dayFog = th.fog;
        lighting.nightFog = th.nightFog;
        lighting.dayFogStart = th.fogStart;
        lighting.dayFogEnd = th.fogEnd;
        // Night fog starts at half the day distance and ends at three quarters of it: 140 to 520 m
        // by day becomes 70 to 390 m.
        lighting.nightFogStart = th.fogStart * 0.5f;
        lighting.nightFogEnd = th.fogEnd * 0.75f;
        // This is the context's own list, not a copy, so a lamp added to either is switched with
        // the rest.
        lighting.streetLights = ctx.streetLights;
        lighting.nightGlow =
        [
            (ctx.materials.litWindows, th.windowGlow * 0.85f),
            (ctx.materials.lamps, th.lampColor),
        ];
        lighting.ApplyDay();
        // The stored light-mode choice activates one of the two looks when the map starts.
        var mode = go.AddComponent<LightModeManagerScript>();
        mode.dayLight = lighting.dayLight;
        mode.nightLight = lighting.nightLight;
        return lighting;
    }

    /// <summary>
    /// The look must sit below the MapLighting object, because LightModeSwitch searches its parents
    /// for it when enabled. It is returned switched off, so that activating it later applies its
    /// look.
    /// </summary>
    private static GameObject LookObject(Transform parent, string name, bool night, out Light light)
    {
        var look = new GameObject(name);
        look.transform.SetParent(parent, false);
        look.AddComponent<LightModeSwitch>().night = night;
        var lamp = new GameObject(night ? "Moon" : "Sun");
        lamp.transform.SetParent(look.transform, false);
        light = lamp.AddComponent<Light>();
        light.type = LightType.Directional;
        look.SetActive(false);
        return look;
    }
}
