using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Pursuit;

/// <summary>The pursuit's start count-down: three numbers and go, a second each with its sound, then the intro camera.</summary>
public class PursuitStartTimerScript : Behaviour
{
    public Image? number;

    /// <summary>The numbers in display order.</summary>
    public Sprite?[] numberSprites = new Sprite?[3];

    public GameObject? go;

    /// <summary>The sounds of the three numbers and of go.</summary>
    public AudioClip?[] sounds = new AudioClip?[4];

    private bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        StartCoroutine(countDown());
    }

    private IEnumerator countDown()
    {
        var script = GameManager.Instance.gameScript;
        var info = script?.pursuitLevelInfoScript;
        if (Object.Alive(info)) info.enableButtonsControl(false);
        for (int k = 0; k < 3; k++)
        {
            Play(k);
            if (number is not null)
            {
                if (k < numberSprites.Length) number.sprite = numberSprites[k];
                number.gameObject.SetActive(true);
            }
            go?.SetActive(false);
            yield return new WaitForSeconds(1f);
        }
        Play(3);
        number?.gameObject.SetActive(false);
        go?.SetActive(true);
        yield return new WaitForSeconds(1f);
        go?.SetActive(false);
        var intro = script?.policePursuitCameraScript;
        if (Object.Alive(intro)) intro.playAnimation();
        else PursuitCameraAnimationScript.StartLevel();
    }

    private void Play(int k)
    {
        if (k < sounds.Length) SoundEffects.playSound(sounds[k]);
    }
}
