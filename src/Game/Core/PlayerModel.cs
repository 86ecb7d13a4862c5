using System.Globalization;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Core;

/// <summary>
/// The player's profile over the preference store. Every member reads or writes the store at the moment
/// of use, so nothing needs saving; only the diamond count is cached after its first read.
/// </summary>
public class PlayerModel
{
    private const string InstallDateKey = "first_installation_datetime_string";

    /// <summary>-1 until the count has been read from the store.</summary>
    private int _diamond = -1;

    private PlayerModel()
    {
    }

    /// <summary>The profile of the running game, made on first access.</summary>
    public static PlayerModel instance => ContextLocal<PlayerModel>.Get(() => new PlayerModel());

    /// <summary>The player's money; never below nothing, whatever is taken from it.</summary>
    public int money
    {
        get => Math.Max(0, PlayerPrefs.GetInt("money", 50000));
        set => PlayerPrefs.SetInt("money", Math.Max(0, value));
    }

    /// <summary>Read from the store once; a later change of the key by anything else is seen at the next launch.</summary>
    public int diamond
    {
        get
        {
            if (_diamond == -1) _diamond = PlayerPrefs.GetInt("diamond", 50);
            return _diamond;
        }
        set
        {
            _diamond = value;
            PlayerPrefs.SetInt("diamond", value);
        }
    }

    /// <summary>"unnamed" until the player picks a name.</summary>
    public string PlayerName
    {
        get => PlayerPrefs.GetString("playerName", "unnamed");
        set => PlayerPrefs.SetString("playerName", value);
    }

    /// <summary>The driver, loaded from "Characters/" + this name; the character chooser writes the key.</summary>
    public string Character => PlayerPrefs.GetString("character", "Tovan");

    public string SelectedCar
    {
        get => PlayerPrefs.GetString("selectedCar", "Lada Samara");
        set => PlayerPrefs.SetString("selectedCar", value);
    }

    /// <summary>"DayLight" or "NightLight".</summary>
    public string GetSelectedLightMode
    {
        get => PlayerPrefs.GetString("selectedLightMode", "DayLight");
        set => PlayerPrefs.SetString("selectedLightMode", value);
    }

    public int SelectedCarIndexInMenu
    {
        get => PlayerPrefs.GetInt("carMenuIndex", 0);
        set => PlayerPrefs.SetInt("carMenuIndex", value);
    }

    /// <summary>The preference key of <see cref="Quality"/> (read before the game starts to open the window to suit it).</summary>
    public const string QualityKey = "quality";

    public Enums.Quality Quality
    {
        get => (Enums.Quality)PlayerPrefs.GetInt(QualityKey, (int)Enums.Quality.Medium);
        set => PlayerPrefs.SetInt(QualityKey, (int)value);
    }

    /// <summary>"LR", "Gyroscope" (the tilt control) or "Wheel".</summary>
    public string ControlType
    {
        get => PlayerPrefs.GetString("controlType", "LR");
        set => PlayerPrefs.SetString("controlType", value);
    }

    /// <summary>0 kilometres per hour, 1 miles per hour.</summary>
    public int KmMile
    {
        get => PlayerPrefs.GetInt("kmmile", 0);
        set => PlayerPrefs.SetInt("kmmile", value);
    }

    public int lastCoosedSceneIndex
    {
        get => PlayerPrefs.GetInt("_scene_index", 0);
        set => PlayerPrefs.SetInt("_scene_index", value);
    }

    public bool soundOFF
    {
        get => PlayerPrefs.GetInt("soundoff", 0) != 0;
        set => PlayerPrefs.SetInt("soundoff", value ? 1 : 0);
    }

    /// <summary>Whether the tyre choice is open for the car shown in the garage right now.</summary>
    public bool CanChangeTyre
    {
        get => PlayerPrefs.GetInt(MainMenuManager.Instance.currentCustomizableVehicleName + "CanChangeTyre", 0) != 0;
        set => PlayerPrefs.SetInt(MainMenuManager.Instance.currentCustomizableVehicleName + "CanChangeTyre", value ? 1 : 0);
    }

    /// <summary>
    /// The world map of a free ride or an online race. A stored choice wins; without one the map chosen in
    /// this run is the default, then the map of the running play scene, then the first free-ride map.
    /// </summary>
    public string savedPositionSceneName
    {
        get
        {
            var game = GameManager.Instance;
            string fallback;
            if (!string.IsNullOrEmpty(game.choosedSceneName)) fallback = game.choosedSceneName;
            else if (Object.Alive(game.gameScript)) fallback = game.gameScript.scenes.ToString();
            else fallback = nameof(Enums.Scenes.ModernCity);
            return PlayerPrefs.GetString("saved_scene_name_1", fallback);
        }
        set => PlayerPrefs.SetString("saved_scene_name_1", value);
    }

    /// <summary>
    /// When the game was first asked for its install date. The date is stored as text in the device's
    /// culture; a text that no longer parses (the culture changed) is replaced by now.
    /// </summary>
    public DateTime getInstallDate()
    {
        var culture = CultureInfo.CurrentCulture;
        var stored = PlayerPrefs.GetString(InstallDateKey, "");
        if (DateTime.TryParse(stored, culture, DateTimeStyles.None, out var installed)) return installed;

        var now = DateTime.Now;
        PlayerPrefs.SetString(InstallDateKey, now.ToString("G", culture));
        return now;
    }

    /// <summary>Pays <paramref name="value"/> from the money if the player has that much.</summary>
    public bool spendMoney(int value)
    {
        int balance = money;
        if (balance < value) return false;
        money = balance - value;
        return true;
    }

    /// <summary>Pays <paramref name="value"/> from the diamonds if the player has that many.</summary>
    public bool spendDiamond(int value)
    {
        int balance = diamond;
        if (balance < value) return false;
        diamond = balance - value;
        return true;
    }
}
