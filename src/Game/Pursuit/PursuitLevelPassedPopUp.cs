/*
 * Each activation of the object plays the sequence once, and the sequence ends by deactivating the
 * object, so that the next activation can start it again.
 */
using System.Collections;
using System.Globalization;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Pursuit;

/// <summary>The short pop-up of a passed level: the new level's number grows in, the level-up sound, it shrinks away.</summary>
public class PursuitLevelPassedPopUp : Behaviour
{
    public Text? level;
    public Image? background;
    public AudioClip? levelUp;

    protected override void OnEnable() => StartCoroutine(show());

    private IEnumerator show()
    {
        if (level is not null) level.text = PolicePursuitManager.Instance.currentLevel.ToString(CultureInfo.InvariantCulture);
        if (background is not null)
        {
            background.transform.localScale = Vector3.Zero;
            Tween.Scale(background.transform, Vector3.One, 0.3f);
        }
        // Lasts as long as the growth, so the shrink does not start while the first tween still
        // scales the same transform.
        yield return new WaitForSeconds(0.3f);
        SoundEffects.playSound(levelUp);
        if (background is not null) Tween.Scale(background.transform, Vector3.Zero, 0.3f);
        // The shrink fills only the first 0.3 s; the object stays active about 4.3 s in all.
        yield return new WaitForSeconds(4f);
        gameObject.SetActive(false);
    }
}
