using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Online;

namespace Avtopark.Game.Play;

/// <summary>
/// The start count-down of an online race: the controls close, four pictures show a second each, then
/// the controls open and the race's bet of 500 is taken (all the player has, when that is less).
/// </summary>
public class CountDownTimer : Behaviour
{
    /// <summary>The stake every online race costs when its count-down ends.</summary>
    public const int OnlineBet = 500;

    public Image? timeStepsHolderImage;

    /// <summary>The count-down pictures in display order (at least four).</summary>
    public Sprite?[] timeSteps = [];

    protected override void OnEnable() => StartCoroutine(countDown());

    private IEnumerator countDown()
    {
        GameScript.closeInputs();
        yield return new WaitForSeconds(1f);
        timeStepsHolderImage?.gameObject.SetActive(true);
        for (int k = 0; k < 4; k++)
        {
            if (timeStepsHolderImage is not null && k < timeSteps.Length) timeStepsHolderImage.sprite = timeSteps[k];
            yield return new WaitForSeconds(1f);
        }
        timeStepsHolderImage?.gameObject.SetActive(false);
        GameScript.openInputs();
        RaceStake.TakeBet(OnlineBet);
        if (GameManager.Instance.gameType == Enums.GameType.Online) OnlineReport.state = "racing";
        gameObject.SetActive(false);
    }
}
