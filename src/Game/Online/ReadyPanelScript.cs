using System.Collections;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;

namespace Avtopark.Game.Online;

/// <summary>
/// A "READY?", "3", "2", "1", "GO!" count-down text, in real time. It waits for <see cref="canCount"/>,
/// which whoever starts a game raises; disabling the panel lowers it again.
/// </summary>
public class ReadyPanelScript : Behaviour
{
    public float waitTime = 0.5f;
    public Text? mainText;

    private sealed class Flag
    {
        public bool canCount;
    }

    /// <summary>Shared by every panel of the game, across scenes.</summary>
    public static bool canCount
    {
        get => ContextLocal<Flag>.Peek()?.canCount ?? false;
        set => ContextLocal<Flag>.Get(() => new Flag()).canCount = value;
    }

    protected override void OnEnable()
    {
        GameMenuManager.instance?.uiPanel?.SetActive(false);
        if (mainText is not null) mainText.text = "";
        StartCoroutine(countDown());
    }

    protected override void OnDisable() => canCount = false;

    private IEnumerator countDown()
    {
        while (!canCount) yield return null;
        yield return new WaitForSecondsRealtime(waitTime * 0.5f);
        Say("READY?");
        yield return new WaitForSecondsRealtime(waitTime);
        Say("3");
        GameMenuManager.instance?.uiPanel?.SetActive(true);
        yield return new WaitForSecondsRealtime(waitTime);
        Say("2");
        yield return new WaitForSecondsRealtime(waitTime);
        Say("1");
        yield return new WaitForSecondsRealtime(waitTime);
        Say("GO!");
        SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
        yield return new WaitForSecondsRealtime(waitTime * 0.5f);
        Say("");
    }

    private void Say(string text)
    {
        if (mainText is not null) mainText.text = text;
    }
}
