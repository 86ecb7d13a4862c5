using System.Collections;

namespace Avtopark.Game.Frontend;

/// <summary>
/// The intro of the first scene: waits for the logo animation on its own object, shows the loading
/// background, waits 1.5 s, plays the progress bar, then lets the scene that loaded meanwhile replace
/// the intro. The logo animation starts that load through an event calling <see cref="loadSceneAction"/>.
/// </summary>
public class IntroLoader : Behaviour
{
    /// <summary>The scene that follows the intro.</summary>
    public string sceneToLoad = "";

    /// <summary>The loading screen shown after the logo.</summary>
    public GameObject? loadBackground;

    /// <summary>Carries the progress bar animation (clip "ProgressBar").</summary>
    public GameObject? progressBar;

    /// <summary>The pending load.</summary>
    public AsyncOperation? asyncScene;

    /// <summary>Pause between the end of the logo and the start of the progress bar.</summary>
    public const float LoadBackgroundPause = 1.5f;

    protected override void Start() => StartCoroutine(introSequence());

    private IEnumerator introSequence()
    {
        var logo = GetComponent<Animation>();
        while (logo is not null && logo.IsAlive && logo.isPlaying) yield return null;

        if (loadBackground is not null) loadBackground.SetActive(true);
        yield return new WaitForSeconds(LoadBackgroundPause);

        var bar = progressBar is null ? null : progressBar.GetComponent<Animation>();
        if (bar is not null && bar.Play("ProgressBar"))
            while (bar.IsAlive && bar.isPlaying) yield return null;

        enableScene();
    }

    /// <summary>Starts loading <see cref="sceneToLoad"/> with its activation held back.</summary>
    public void loadSceneAction()
    {
        if (asyncScene is not null) return;
        StartCoroutine(loadAsync());
    }

    private IEnumerator loadAsync()
    {
        var operation = SceneManager.LoadSceneAsync(sceneToLoad, LoadSceneMode.Single);
        operation.allowSceneActivation = false;
        asyncScene = operation;
        while (!operation.isDone) yield return null;
    }

    /// <summary>Lets the pending load activate, which replaces the intro.</summary>
    public void enableScene()
    {
        if (asyncScene is null)
        {
            // The intro's content never started the load: start it now rather than leave the player on the intro.
            Debug.LogWarning($"Intro ended before its load of '{sceneToLoad}' was started; loading it now");
            loadSceneAction();
        }
        if (asyncScene is not null) asyncScene.allowSceneActivation = true;
    }
}
