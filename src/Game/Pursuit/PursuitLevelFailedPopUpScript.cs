using Avtopark.Game.Core;

namespace Avtopark.Game.Pursuit;

/// <summary>The pop-up of a failed pursuit: the car's picture and this pursuit's figures; it grows in over 0.3 s.</summary>
public class PursuitLevelFailedPopUpScript : Behaviour
{
    public Records currentRecords = new();
    public Image? carLogo;

    public void init()
    {
        if (carLogo is not null) carLogo.sprite = Resources.Load<Sprite>("Vehicles/Icons/" + PlayerModel.instance.SelectedCar);
        PolicePursuitManager.Instance.registerRealTimeRecords(currentRecords);
        GameManager.Instance.gameScript?.pursuitLevelInfoScript?.enableButtonsControl(false);
        // The pursuit is over: its speed and rev dial goes, so nothing shows through the pop-up's backdrop.
        var menu = Play.GameMenuManager.instance;
        if (Object.Alive(menu)) menu.dashBoard?.SetActive(false);
        gameObject.SetActive(true);
        PolicePursuitManager.Instance.failedPopUpSeen = true;
        PolicePursuitManager.Instance.Note("failed pop-up shown");
    }

    protected override void OnEnable()
    {
        transform.localScale = Vector3.Zero;
        Tween.Scale(transform, Vector3.One, 0.3f);
    }
}
