using System.Collections;
using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>
/// A loading screen with a spinner. With a <see cref="sceneName"/> (the "preLoader" scene) it loads that
/// scene at once and lets it replace this one 2 s after starting, however fast the load. Without one
/// (the overlay of the play scene) it hides <see cref="loadingBackground"/> as soon as the player's car
/// exists; in a pursuit the pursuit's own flow hides it.
/// </summary>
public class preLoadingScript : Behaviour
{
    /// <summary>The overlay that covers the screen while loading.</summary>
    public GameObject? loadingBackground;

    /// <summary>The scene to load; empty for the play scene's overlay.</summary>
    public string sceneName = "";

    /// <summary>The spinner.</summary>
    public GameObject? circle;

    /// <summary>The pending load.</summary>
    public AsyncOperation? asyncScene;

    /// <summary>The fixed pause of the loading scene.</summary>
    public const float MinimumShowSeconds = 2f;

    /// <summary>Spinner step per frame, about the world Z axis (not scaled by frame time).</summary>
    public const float SpinnerStepDegrees = -30f;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(sceneName)) StartCoroutine(loadAsync());
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(sceneName)) StartCoroutine(allowAfterPause());
        else StartCoroutine(hideWhenCarExists());
    }

    protected override void Update()
    {
        if (circle is not null && circle.IsAlive) circle.transform.Rotate(0f, 0f, SpinnerStepDegrees, Space.World);
    }

    private IEnumerator loadAsync()
    {
        var operation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        operation.allowSceneActivation = false;
        asyncScene = operation;
        while (!operation.isDone) yield return null;
    }

    private IEnumerator allowAfterPause()
    {
        yield return new WaitForSeconds(MinimumShowSeconds);
        if (asyncScene is not null) asyncScene.allowSceneActivation = true;
    }

    private IEnumerator hideWhenCarExists()
    {
        if (GameManager.Instance.gameType == Enums.GameType.Pursuit)
        {
            yield return null;
            yield break;
        }
        while (!PlayerVehicleReady()) yield return null;
        if (loadingBackground is not null) loadingBackground.SetActive(false);
    }

    /// <summary>Whether the player's car has been registered and is in the scene.</summary>
    private static bool PlayerVehicleReady()
    {
        var car = GameManager.Instance.playerCarController;
        return Object.Alive(car) && car.gameObject.activeInHierarchy;
    }
}
