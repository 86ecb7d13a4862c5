using System.Globalization;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// The level info panel of the pursuit: the level number (or the endless mark at the last level), a star per
/// level passed, the health bar with its three fills and the level timer; its pause and refresh buttons are
/// off during the count-down, the intro and after a failure.
/// </summary>
public class PursuitLevelInfoScript : Behaviour
{
    /// <summary>One star per level; the first child of each star is its lit state.</summary>
    public Image?[] stars = [];

    public Text? level;
    public Slider? healthSlider;
    public Image? infiniteLevel;

    /// <summary>Fills of the health bar: high, middle, low.</summary>
    public Sprite?[] sliderSprites = new Sprite?[3];

    public Text? timerMinutesText, timerSecondsText, timerMillisecondsText;
    public Button? pause, refresh;

    protected override void Awake()
    {
        var m = PolicePursuitManager.Instance;
        if (level is not null) level.text = m.currentLevel.ToString(CultureInfo.InvariantCulture);
        if (healthSlider is not null) healthSlider.value = m.CarHealthSlider;
        infiniteLevel?.gameObject.SetActive(false);
        foreach (var star in stars)
            if (star is not null && star.transform.childCount > 0) star.transform.GetChild(0).gameObject.SetActive(false);
    }

    protected override void Update() => updateTimer();

    /// <summary>Turns the panel's pause and refresh buttons on or off (off buttons ignore presses).</summary>
    public void enableButtonsControl(bool flag)
    {
        if (pause is not null) pause.interactable = flag;
        if (refresh is not null) refresh.interactable = flag;
    }

    /// <summary>The level number or, at the endless level, its mark; a lit star for each level passed.</summary>
    public void uploadStatisticsUI()
    {
        int current = PolicePursuitManager.Instance.currentLevel;
        bool endless = current == PursuitLevelData.MaxLevel;
        if (level is not null)
        {
            level.gameObject.SetActive(!endless);
            level.text = current.ToString(CultureInfo.InvariantCulture);
        }
        infiniteLevel?.gameObject.SetActive(endless);
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is not null && star.transform.childCount > 0) star.transform.GetChild(0).gameObject.SetActive(i < current);
        }
    }

    public void updateHealthBar()
    {
        if (healthSlider is null) return;
        healthSlider.value = PolicePursuitManager.Instance.CarHealthSlider;
        var fillHolder = healthSlider.transform.childCount > 1 ? healthSlider.transform.GetChild(1) : null;
        var fill = fillHolder is not null && fillHolder.childCount > 0 ? fillHolder.GetChild(0).GetComponent<Image>() : null;
        if (fill is not null) fill.sprite = sliderSprites[FillIndex(healthSlider.value)];
    }

    /// <summary>The health bar's fill: high from a half, middle from 0.3, low below.</summary>
    public static int FillIndex(float value) => value >= 0.5f ? 0 : value >= 0.3f ? 1 : 2;

    public void updateTimer()
    {
        var (minutes, seconds, hundredths) = TimerTexts(PolicePursuitManager.Instance.timerTime);
        if (timerMinutesText is not null) timerMinutesText.text = minutes;
        if (timerSecondsText is not null) timerSecondsText.text = seconds;
        if (timerMillisecondsText is not null) timerMillisecondsText.text = hundredths;
    }

    /// <summary>
    /// The timer's three texts: whole minutes and ":", the seconds of the minute rounded and ":", the
    /// hundredths (75.456 s shows "01:", "15:", "46").
    /// </summary>
    public static (string minutes, string seconds, string hundredths) TimerTexts(float t)
    {
        var ci = CultureInfo.InvariantCulture;
        int whole = (int)(t / 60f);
        string minutes = whole is >= 0 and < 100 ? MinuteTexts[whole] : whole.ToString("00", ci) + ":";
        return (minutes, TwoDigits(t % 60f, SecondTexts), TwoDigits(t * 100f % 100f, HundredthTexts));
    }

    // The texts the timer shows, made once: a running timer then makes no new strings a frame.
    private static readonly string[] MinuteTexts = [.. Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture) + ":")];
    private static readonly string[] SecondTexts = [.. Enumerable.Range(0, 101).Select(i => i.ToString("00", CultureInfo.InvariantCulture) + ":")];
    private static readonly string[] HundredthTexts = [.. Enumerable.Range(0, 101).Select(i => i.ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>The value formatted "00", taken from the made texts when it is one of them (the ":" after it when they have one).</summary>
    private static string TwoDigits(float value, string[] made)
    {
        Span<char> chars = stackalloc char[32];
        if (value.TryFormat(chars, out int n, "00", CultureInfo.InvariantCulture)
            && int.TryParse(chars[..n], NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < made.Length
            && made[k].AsSpan().StartsWith(chars[..n]) && made[k].Length - n <= 1)
            return made[k];
        return value.ToString("00", CultureInfo.InvariantCulture) + (ReferenceEquals(made, HundredthTexts) ? "" : ":");
    }
}
