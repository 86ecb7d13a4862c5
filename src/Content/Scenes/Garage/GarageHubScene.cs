using Avtopark.Characters;
using Avtopark.Content.Models;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;
using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Scenes.Garage;

/// <summary>
/// "Garage": the hall with the car on its platform and the driver beside it, the hub's texts (money,
/// name, car, price, lock), the walking stick, the car-switching arrows, the garage buttons, the quality
/// and sound settings, and every overlay the hub opens, each with its buttons under the names the
/// screens poll.
/// </summary>
public sealed class GarageHubScene : IContentRegistrar
{
    public const string SceneName = "Garage";

    /// <summary>After the front-end placeholders, so this garage replaces theirs.</summary>
    public int Order => 10;

    /// <summary>The garage's cars in display order (the cars data file); the first is always owned.</summary>
    public static string[] CarOrder => [.. GameData.Current.cars.garageOrder];

    // Built a part a frame when a game goes back to the garage, so its loading screen keeps moving: the hall,
    // then the hub's objects, then its screens a few at a time.
    public void Register() => SceneRegistry.RegisterInSteps(SceneName, Steps);

    private static System.Collections.IEnumerable Steps(Scene scene)
    {
        GarageHall.Build(scene);
        FrontendKit.Sounds();

        var place = new GameObject("placeToInstantiate");
        place.transform.position = GarageHall.PlatformCentre + new Vector3(0f, GarageHall.PlatformHeight, 0f);
        place.transform.rotation = Quaternion.Euler(0f, 112f, 0f);

        // The driver starts in the right-hand circle, where the switching arrows show.
        var start = new GameObject("StartPosition") { tag = "StartPosition" };
        start.transform.position = GarageHall.CirclePositions[1] + new Vector3(0f, 0f, -0.2f);
        start.transform.rotation = Quaternion.Euler(0f, -100f, 0f);

        var camera = BuildCamera();
        BuildMarkers(place.transform);

        var hub = new GameObject("MainMenuManager").AddComponent<MainMenuManager>();
        hub.carsName = CarOrder;
        hub.placeToInstantiate = place;
        hub.pursuitLevelData = Resources.Load<PursuitLevelData>(PursuitLevelData.ResourcePath);
        yield return null;
        foreach (var step in GarageScreens.Steps(hub, camera)) yield return step;
    }

    private static CameraController BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.farClipPlane = 120f;
        go.AddComponent<AudioListener>();
        go.transform.position = new Vector3(4.4f, 2.3f, -4.4f);
        go.transform.LookAt(GarageHall.PlatformCentre + new Vector3(0.6f, 0.7f, 0f));
        var volume = go.AddComponent<PostProcessVolume>();
        volume.enabled = false;
        var layer = go.AddComponent<PostProcessLayer>();
        layer.enabled = false;
        // Behind and above the driver, looking down far enough that the car beyond shows over his head.
        var follow = go.AddComponent<ThirdPersonCamera>();
        follow.distance = 5.6f;
        follow.pitch = 24f;
        follow.minPitch = 5f;
        follow.maxPitch = 50f;
        follow.collisionMask &= ~GarageDriver.WalkThroughLayers;
        var controller = go.AddComponent<CameraController>();
        controller.thirdPersonCamera = follow;
        controller.transitionSpeed = 3f;
        var holder = new GameObject("CameraHolder");
        holder.transform.SetPositionAndRotation(go.transform.position, go.transform.rotation);
        controller.cameraHolder = holder.transform;
        return controller;
    }

    private static void BuildMarkers(Transform place)
    {
        (string name, Vector3 at, Color color)[] markers =
        [
            ("Wheels_customize", new Vector3(1.35f, 0.55f, 1.3f), Theme.Accent),
            ("Color_customize", new Vector3(-1.3f, 1.1f, -0.4f), Theme.Secondary),
            ("Tuning_customize", new Vector3(0f, 1.0f, 2.6f), Theme.Win),
        ];
        foreach (var (name, at, color) in markers)
        {
            var marker = GarageHall.Solid(name, MeshBuilder.Sphere(0.16f, 12, 8, Color.white), Vector3.Zero, null);
            marker.layer = CameraController.MarkerLayer;
            marker.transform.position = place.TransformPoint(at);
            marker.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(color, name) { emissionColor = color * 0.8f, unlit = true };
            marker.AddComponent<SphereCollider>().radius = 0.3f;
        }
    }
}
