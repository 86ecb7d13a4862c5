using System.Collections;
using System.Globalization;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Services;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Play;

/// <summary>
/// The play scene's HUD and in-game menu: money, speed, the engine-speed needle and the frame rate; the
/// steering choice, lights, drift preset, slow motion, camera, refresh; pause with continue, restart and
/// back to the garage. Its buttons are touches polled by name once a frame, in a fixed order.
/// </summary>
public class GameMenuManager : Behaviour
{
    /// <summary>Miles per kilometre, the speedometer's factor in miles per hour.</summary>
    public const float MilesPerKilometre = 0.621371f;

    /// <summary>Time scale while slow motion is on.</summary>
    public const float SlowMotionScale = 0.2f;

    /// <summary>Each refresh press keeps the counting window open this much longer.</summary>
    public const float RefreshWindowStep = 2f;

    /// <summary>The press within one window that sends the car to a repair point instead of resetting it.</summary>
    public const int RefreshesToRepairPoint = 5;

    private sealed class Holder
    {
        public GameMenuManager? value;
    }

    protected static GameMenuManager? _instance
    {
        get => ContextLocal<Holder>.Peek()?.value;
        set => ContextLocal<Holder>.Get(() => new Holder()).value = value;
    }

    /// <summary>The HUD of the current play scene.</summary>
    public static GameMenuManager? instance => _instance;

    public GameObject? initialPanel, uiPanel, pausedPanel, deathPanel;
    public GameObject? walkButton;
    public GameObject? moneyPanel;
    public Text? moneyText;
    public GameObject? waitingForPLayers;
    public Text? fpsText;

    /// <summary>The steering controls by <see cref="Enums.ControlType"/>: buttons, tilt, wheel.</summary>
    public GameObject?[] controlTypeMenus = new GameObject?[3];

    public Text? speedometer;
    public Text? kmOrMiPerhour;
    public Text? hintText;
    public Image? hintIcon;

    /// <summary>The stunt hint's icons by <see cref="Enums.Bonuses"/>.</summary>
    public Sprite?[] hintSprites = [];

    public Text? lightsOnOff;
    public Text? driftOnOff;
    public Transform? point0, point1, point2, arrow;
    public GameObject? loader;
    public float speedMultiplayer = 1f;
    public bool slowMotion;
    public GameObject? fuel, dashBoard, refresh;
    public float changeWaitTime = 2f;

    /// <summary>True while a refresh (the car's reset) runs; the car counts no air time for a jump meanwhile.</summary>
    public bool isRefreshing;
    public float refreshButtonClickedCount;
    public Enums.Bonuses lastChoosed = Enums.Bonuses.None;
    public float updateRateSeconds = 4f;
    public int frameCount;
    public float dt;
    public float fpss;
    public int arrayIndex = 49;
    public float currentVehicleSpeedValue;

    /// <summary>Needle angles at engine speed 0 and at the engine's maximum.</summary>
    public float[] arrowRotationRange = [120f, -120f];

    public int numPoints = 50;
    public Vector3[] positions = new Vector3[50];

    protected override void Awake()
    {
        _instance = this;
        var game = GameManager.Instance;
        var profile = PlayerModel.instance;
        ShowMoney();
        InputManager.registerTouch(profile.ControlType);

        bool local = game.gameType == Enums.GameType.Local;
        bool drivingHud = local || game.gameType == Enums.GameType.Online;
        bool pursuit = game.gameType == Enums.GameType.Pursuit;
        // A pursuit drives without the rest of the driving HUD but still shows speed and revs: the dial
        // moves out of the hidden panel to stand on its own.
        if (pursuit && dashBoard is not null && uiPanel is not null && dashBoard.transform.IsChildOf(uiPanel.transform))
            dashBoard.transform.SetParent(uiPanel.transform.parent, false);
        dashBoard?.SetActive(drivingHud || pursuit);
        refresh?.SetActive(drivingHud);

        switch (profile.KmMile)
        {
            case 1:
                if (kmOrMiPerhour is not null) kmOrMiPerhour.text = "Ml/h";
                speedMultiplayer = MilesPerKilometre;
                break;
            case 0:
                if (kmOrMiPerhour is not null) kmOrMiPerhour.text = "Km/h";
                speedMultiplayer = 1f;
                break;
        }

        uiPanel?.SetActive(drivingHud);
        walkButton?.SetActive(local);
        moneyPanel?.SetActive(local);
        fuel?.SetActive(local);

        ComputeNeedlePath();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        ShowMoney();
        if (InputManager.getSingleTouchBool(HudNames.DriftMode))
        {
            Click();
            var next = VehicleSettings.CurrentBehavior == BehaviorType.Drift ? BehaviorType.Racing : BehaviorType.Drift;
            VehicleSettings.SetBehavior(next);
            if (driftOnOff is not null) driftOnOff.text = next == BehaviorType.Drift ? "ON" : "OFF";
        }
        if (InputManager.getSingleTouchBool(HudNames.FrontLights))
        {
            Click();
            CycleLights(game.playerCarController);
        }
        if (InputManager.getSingleTouchBool(HudNames.Gyroscope)) ChooseControl(Enums.ControlType.Gyro, HudNames.Gyroscope);
        if (InputManager.getSingleTouchBool(HudNames.LR)) ChooseControl(Enums.ControlType.LR, HudNames.LR);
        if (InputManager.getSingleTouchBool(HudNames.Wheel)) ChooseControl(Enums.ControlType.Wheel, HudNames.Wheel);
        if (InputManager.getSingleTouchBool(HudNames.Pause))
        {
            Click();
            Pause(true);
        }
        if (InputManager.getSingleTouchBool(HudNames.ContinueButton))
        {
            Click();
            Pause(false);
        }
        if (InputManager.getSingleTouchBool(HudNames.RestartButton))
        {
            Click();
            Restart();
        }
        if (InputManager.getSingleTouchBool(HudNames.BackToGarage))
        {
            AdsController.loadAndShowInterstitial("2019_back_to_garage");
            Click();
            DestroyNetworkViews();
            Garage();
            return;
        }
        var refreshPress = InputManager.getSingleTouchData(HudNames.Refresh);
        if (refreshPress is not null) StartRefresh(refreshPress);
        if (InputManager.getSingleTouchBool(HudNames.SwitchCamera))
        {
            VehicleSceneManager.ChangeCamera();
            Click();
        }
        if (InputManager.getSingleTouchBool(HudNames.FrontLightsSwitch))
        {
            Click();
            InputManager.frontLights = !InputManager.frontLights;
        }
        HandBrake();

        if (Object.Alive(game.playerCarController) && speedometer is not null)
        {
            var speedSource = game.isOnline ? Online.RoomMode.Current?.localVehicle?.GetComponent<CarController>() : game.playerCarController;
            float speed = Object.Alive(speedSource) ? speedSource.speed : 0f;
            speedometer.SetText(speed * speedMultiplayer, "0");
        }

        if (InputManager.getSingleTouchBool(HudNames.SlowMo))
        {
            slowMotion = !slowMotion;
            Time.timeScale = slowMotion ? SlowMotionScale : 1f;
        }

        if (fpsText is not null) fpsText.SetText(fps(), null);
        UpdateNeedle();
    }

    // The money last written into the display: every payment (stunts, coins, air time, fuel) shows in
    // the frame it is made, whoever made it.
    private int shownMoney = int.MinValue;

    private void ShowMoney()
    {
        if (moneyText is null) return;
        int money = PlayerModel.instance.money;
        if (money == shownMoney && moneyText.text.Length > 0) return;
        shownMoney = money;
        moneyText.text = $"{money} $";
    }

    // The button whose press set the hand brake; the brake lets go when that button is let go.
    private ClickableItem? handBrakeButton;

    /// <summary>A "Brake" press sets the input manager's hand brake, which holds until the pressed button is released.</summary>
    private void HandBrake()
    {
        var press = InputManager.getSingleTouchData(HudNames.Brake);
        if (press is not null)
        {
            InputManager.handBrake = true;
            handBrakeButton = press.gameObject?.GetComponent<ClickableItem>();
            return;
        }
        if (!InputManager.handBrake) return;
        // A press without a button (a key or a script) holds for its one frame.
        if (handBrakeButton is not null && Object.Alive(handBrakeButton) && handBrakeButton.pressed) return;
        InputManager.handBrake = false;
        handBrakeButton = null;
    }

    /// <summary>The speedometer's text: the speed in the chosen unit, no decimals (as the HUD writes it).</summary>
    public static string FormatSpeed(float kmh, float multiplier) => (kmh * multiplier).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Shows one steering control and gives the on-screen steering the same kind.</summary>
    public void changeControlType(Enums.ControlType type)
    {
        foreach (var menu in controlTypeMenus) menu?.SetActive(false);
        MobileControls.steeringKind = (int)type;
        var chosen = (int)type < controlTypeMenus.Length ? controlTypeMenus[(int)type] : null;
        chosen?.SetActive(true);
        Click();
    }

    private void ChooseControl(Enums.ControlType type, string storedName)
    {
        changeControlType(type);
        PlayerModel.instance.ControlType = storedName;
        Click();
    }

    /// <summary>Low beams, then high beams as well, then both off.</summary>
    public void CycleLights(CarController? car)
    {
        if (!Object.Alive(car)) return;
        if (car.highBeamHeadLightsOn)
        {
            car.highBeamHeadLightsOn = false;
            car.lowBeamHeadLightsOn = false;
            if (lightsOnOff is not null) lightsOnOff.text = "Off";
        }
        else if (car.lowBeamHeadLightsOn)
        {
            car.highBeamHeadLightsOn = true;
            if (lightsOnOff is not null) lightsOnOff.text = "High";
        }
        else
        {
            car.lowBeamHeadLightsOn = true;
            if (lightsOnOff is not null) lightsOnOff.text = "Low";
        }
    }

    /// <summary>Stops or restarts game time with the pause menu; a free ride also hides or shows the HUD and the get-out button.</summary>
    public void Pause(bool pause)
    {
        var type = GameManager.Instance.gameType;
        bool drivingHud = type is Enums.GameType.Local or Enums.GameType.Online;
        if (pause)
        {
            Time.timeScale = 0f;
            if (drivingHud)
            {
                walkButton?.SetActive(false);
                uiPanel?.SetActive(false);
            }
            pausedPanel?.SetActive(true);
        }
        else
        {
            Time.timeScale = 1f;
            pausedPanel?.SetActive(false);
            // On foot the driving HUD stays away; getting back in brings it.
            if (drivingHud && !PlayerWalks)
            {
                uiPanel?.SetActive(true);
                if (type == Enums.GameType.Local) walkButton?.SetActive(true);
            }
        }
    }

    /// <summary>Whether the player is out of the car, walking.</summary>
    private static bool PlayerWalks
    {
        get
        {
            var car = GameManager.Instance.playerCarController;
            return Object.Alive(car) && car.GetComponent<VehicleScript>() is { walkBool: true };
        }
    }

    /// <summary>Starts the same game anew, never paused.</summary>
    public void Restart()
    {
        Time.timeScale = 1f;
        closeAllPanels();
        SceneManager.LoadScene("game");
    }

    public void closeAllPanels()
    {
        initialPanel?.SetActive(false);
        uiPanel?.SetActive(false);
        pausedPanel?.SetActive(false);
        deathPanel?.SetActive(false);
    }

    /// <summary>The one way back to the garage: loads it and leaves the play scene with its map.</summary>
    public void Garage()
    {
        Time.timeScale = 1f;
        AdsController.loadAndShowInterstitial("unknown");
        SceneManager.LoadSceneAsync("Garage", LoadSceneMode.Single);
        // The single-mode load unloads "game" and its map as it activates.
        bool arena = GameManager.Instance.gameType == Enums.GameType.Arena;
        if (arena) PayArenaKills();
        disconnectFromOnline();
        if (arena) ForgetArenaProperties();
    }

    /// <summary>
    /// Once out of the room, this player's copy of its own properties is emptied: the client carries them into
    /// the next room it joins, where old kills, a wreck's "destroyed" or the robot's figures would count again.
    /// </summary>
    private static void ForgetArenaProperties()
    {
        try
        {
            var me = Nuvex.LocalPlayer;
            if (me.CustomProperties.Count == 0) return;
            me.SetCustomProperties(me.CustomProperties.Keys.ToDictionary(k => k, _ => (object?)null, StringComparer.Ordinal));
        }
        catch (Exception e)
        {
            Debug.LogWarning("The arena's player properties were not cleared on leaving: " + e.Message);
        }
    }

    /// <summary>
    /// Leaving the arena pays the player's kills, unless the result pop-up paid this game already; the local
    /// copy of the player's properties is emptied.
    /// </summary>
    private static void PayArenaKills()
    {
        try
        {
            var owner = Online.RoomMode.Current?.playerRefference?.nuvexView?.Owner ?? Nuvex.LocalPlayer;
            int kills = Arena.ArenaPurse.KillsOf(owner);
            Arena.ArenaPurse.PayOnce(false, kills, kills * GameManager.Instance.moneyPerKill);
        }
        catch (Exception e)
        {
            Debug.Log("Arena kills not paid on leaving: " + e.Message);
        }
    }

    /// <summary>Leaves the multiplayer service; nothing to do (and nothing to fail) when the game never connected.</summary>
    public void disconnectFromOnline()
    {
        try
        {
            if (Nuvex.IsConnected) Nuvex.Disconnect();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Leaving the multiplayer service failed: {e.Message}");
        }
        var util = GameObject.Find("PlayServiceUtilScript");
        if (util is not null) Object.Destroy(util);
    }

    private static void DestroyNetworkViews()
    {
        foreach (var view in Object.FindObjectsOfType<NuvexView>())
            if (Object.Alive(view)) Object.Destroy(view.gameObject);
    }

    private void StartRefresh(InputManager.ClickInfo press)
    {
        Click();
        isRefreshing = true;
        var button = press.gameObject;
        if (button is not null)
        {
            button.SetActive(false);
            Invoke(() =>
            {
                if (Object.Alive(button)) button.SetActive(true);
            }, 1f);
        }
        // In the online race a refresh puts the car back on the road at its last checkpoint, however it is stuck.
        if (Online.RaceTracker.Current is { } race)
        {
            race.Refresh();
            StartCoroutine(refreshWindow());
            return;
        }
        refreshButtonClickedCount += 1f;
        if (refreshButtonClickedCount != RefreshesToRepairPoint)
        {
            VehicleSceneManager.ResetActivePlayerVehicle();
            // The reset lifts the car; its drop back onto the road is no jump.
            var car = VehicleSceneManager.Instance.activePlayerVehicle;
            if (Object.Alive(car)) car.GetComponent<VehicleScript>()?.MarkPlaced();
        }
        StartCoroutine(refreshWindow());
        changeWaitTime += RefreshWindowStep;
    }

    /// <summary>
    /// The refresh counting window: the fifth press inside it sends the car to the nearest repair point;
    /// otherwise the window closes after <see cref="changeWaitTime"/> (which every later press extends)
    /// and the refresh is over.
    /// </summary>
    private IEnumerator refreshWindow()
    {
        if (refreshButtonClickedCount == RefreshesToRepairPoint)
        {
            var car = VehicleSceneManager.Instance.activePlayerVehicle;
            var script = Object.Alive(car) ? car.GetComponent<VehicleScript>() : null;
            script?.goToNearChechkpoint();
            changeWaitTime = 2f;
            refreshButtonClickedCount = 0f;
            yield break;
        }
        float t = 0f;
        while (true)
        {
            if (t >= changeWaitTime)
            {
                isRefreshing = false;
                changeWaitTime = 2f;
                refreshButtonClickedCount = 0f;
                yield break;
            }
            t += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>The frame rate, refreshed four times a second from unscaled time.</summary>
    public int fps()
    {
        frameCount++;
        dt += Time.unscaledDeltaTime;
        float period = 1f / updateRateSeconds;
        if (dt > period)
        {
            fpss = frameCount / dt;
            frameCount = 0;
            dt -= period;
        }
        return (int)fpss;
    }

    public static Vector3 CalculateQuadraticBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>The needle's path: 50 points from t = 0.02 to t = 1 over the three control points.</summary>
    private void ComputeNeedlePath()
    {
        if (point0 is null || point1 is null || point2 is null) return;
        positions = new Vector3[numPoints];
        for (int i = 1; i <= numPoints; i++)
            positions[i - 1] = CalculateQuadraticBezierPoint(i / (float)numPoints, point0.localPosition, point1.localPosition, point2.localPosition);
    }

    private void UpdateNeedle()
    {
        var car = VehicleSceneManager.Instance.activePlayerVehicle;
        if (!Object.Alive(car) || arrow is null || positions.Length == 0) return;
        // The position follows last frame's value; the rotation below takes this frame's.
        arrayIndex = (int)(MathF.Abs(Math.Clamp(currentVehicleSpeedValue, 0f, 1f)) * (positions.Length - 1));
        arrow.localPosition = Vector3.Lerp(arrow.localPosition, positions[arrayIndex], Time.deltaTime * 5f);
        currentVehicleSpeedValue = car.physics.maxEngineRpm > 0f ? car.engineRPM / car.physics.maxEngineRpm : 0f;
        float angle = arrowRotationRange[0] + currentVehicleSpeedValue * (arrowRotationRange[1] - arrowRotationRange[0]);
        arrow.rotation = Quaternion.Euler(0f, 0f, angle);
    }

    /// <summary>Shows a paid stunt in the hint, which then fades.</summary>
    public void ShowStunt(Enums.Bonuses bonus, int count)
    {
        if (hintRoutine is not null) StopCoroutine(hintRoutine);
        hintRoutine = StartCoroutine(ShowThenFade(bonus, count));
    }

    private Coroutine? hintRoutine;

    private IEnumerator ShowThenFade(Enums.Bonuses bonus, int count)
    {
        yield return showHint(bonus, count);
        yield return new WaitForSeconds(1.5f);
        yield return hideHint();
    }

    /// <summary>Shows the stunt hint for a drift or a jump with its pay.</summary>
    public IEnumerator showHint(Enums.Bonuses driftOrJump, int count)
    {
        if (lastChoosed != driftOrJump && hintIcon is not null && (int)driftOrJump < hintSprites.Length)
            hintIcon.sprite = hintSprites[(int)driftOrJump];
        lastChoosed = driftOrJump;
        if (hintText is not null)
        {
            hintText.color = WithAlpha(hintText.color, 1f);
            if (hintIcon is not null) hintIcon.color = WithAlpha(hintIcon.color, 1f);
        }
        yield return new WaitForSeconds(0.1f);
        animateHint(driftOrJump, count);
    }

    public void animateHint(Enums.Bonuses driftOrJump, int count)
    {
        if (hintText is not null) hintText.text = $"{driftOrJump} {count}";
    }

    /// <summary>Fades the hint out at 0.08 alpha a second, then clears it.</summary>
    public IEnumerator hideHint()
    {
        if (hintText is null) yield break;
        while (hintText.color.a > 0f)
        {
            float alpha = hintText.color.a - 0.08f * Time.deltaTime;
            hintText.color = WithAlpha(hintText.color, alpha);
            if (hintIcon is not null) hintIcon.color = WithAlpha(hintIcon.color, alpha);
            yield return null;
        }
        hintText.text = "";
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    private static void Click() => SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
}
