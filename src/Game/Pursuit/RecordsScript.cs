using System.Globalization;
using Avtopark.Game.Core;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// The best pursuit results per car and difficulty, in the preference store: time survived, level reached,
/// police cars, distance (kilometres) and money earned. Keys are the car name, the measure and the
/// difficulty current at the moment of access ("Lada Samara_Max_Passed_Level_Hard").
/// </summary>
public sealed class RecordsScript
{
    public enum RecordType { passedTime = 0, level = 1, policeCarsCount = 2, passedDistance = 3, money = 4 }

    private RecordsScript()
    {
    }

    public static RecordsScript Instance => ContextLocal<RecordsScript>.Get(() => new RecordsScript());

    /// <summary>The preference key of a measure for a car under the current difficulty; null for an unknown measure.</summary>
    public static string? Key(RecordType type, string carName)
    {
        string format = type switch
        {
            RecordType.passedTime => "{0}_Max_Passed_Time_{1}",
            RecordType.level => "{0}_Max_Passed_Level_{1}",
            RecordType.policeCarsCount => "{0}_Max_Police_Cars_Count_{1}",
            RecordType.passedDistance => "{0}_Max_Passed_Distance_{1}",
            RecordType.money => "{0}_Max_Earned_Money_{1}",
            _ => "",
        };
        return format.Length == 0 ? null : string.Format(CultureInfo.InvariantCulture, format, carName, GameManager.Instance.pursuitType.ToString());
    }

    /// <summary>A hard pursuit starts with four police cars on the record, the others with one.</summary>
    private static int PoliceDefault => GameManager.Instance.pursuitType == Enums.PursuitType.Hard ? 4 : 1;

    /// <summary>
    /// A stored best: a float for time and distance, an int for the others, the default where nothing is
    /// stored yet; -1 for a measure outside the list. Setting writes the matching type; an unknown measure writes nothing.
    /// </summary>
    public object this[RecordType type, string carName]
    {
        get
        {
            var key = Key(type, carName);
            // Each arm boxes its own type: a float arm must not turn the int arms into floats.
            return type switch
            {
                RecordType.passedTime or RecordType.passedDistance => (object)PlayerPrefs.GetFloat(key!, 0f),
                RecordType.policeCarsCount => (object)PlayerPrefs.GetInt(key!, PoliceDefault),
                RecordType.level or RecordType.money => (object)PlayerPrefs.GetInt(key!, 0),
                _ => (object)(-1),
            };
        }
        set
        {
            var key = Key(type, carName);
            if (key is null) return;
            if (type is RecordType.passedTime or RecordType.passedDistance) PlayerPrefs.SetFloat(key, Convert.ToSingle(value, CultureInfo.InvariantCulture));
            else PlayerPrefs.SetInt(key, Convert.ToInt32(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Keeps the better of the stored and the new value of each measure for the car just played; an equal value is not written.</summary>
    public void registerRecords(float passedTime, int level, int policeCars, float passedDistance, int money)
    {
        var car = PolicePursuitManager.Instance.currentCarName ?? "";
        if (passedTime > (float)this[RecordType.passedTime, car]) this[RecordType.passedTime, car] = passedTime;
        if ((int)this[RecordType.level, car] < level) this[RecordType.level, car] = level;
        if ((int)this[RecordType.policeCarsCount, car] < policeCars) this[RecordType.policeCarsCount, car] = policeCars;
        if (passedDistance > (float)this[RecordType.passedDistance, car]) this[RecordType.passedDistance, car] = passedDistance;
        if ((int)this[RecordType.money, car] < money) this[RecordType.money, car] = money;
    }

    /// <summary>Shows the stored bests of the selected car: time in minutes and distance with one decimal.</summary>
    public void initRecordsPopUp(Records? records)
    {
        if (records is null) return;
        var car = PlayerModel.instance.SelectedCar;
        var ci = CultureInfo.InvariantCulture;
        SetText(records.level, string.Format(ci, "{0}", this[RecordType.level, car]));
        SetText(records.earnedMoney, string.Format(ci, "{0}", this[RecordType.money, car]));
        SetText(records.passedTime, MinutesText((float)this[RecordType.passedTime, car], "0.0"));
        SetText(records.policeCarsCount, string.Format(ci, "{0}", this[RecordType.policeCarsCount, car]));
        SetText(records.passedDistance, ((float)this[RecordType.passedDistance, car]).ToString("0.0", ci));
    }

    /// <summary>
    /// A time as the results show it: decimal minutes in the given format, then the same time as minutes and
    /// whole seconds in brackets, so "1.38 (1:23)" cannot be read as a minute and 38 seconds.
    /// </summary>
    public static string MinutesText(float seconds, string format)
    {
        var ci = CultureInfo.InvariantCulture;
        int whole = (int)MathF.Round(MathF.Max(0f, seconds), MidpointRounding.AwayFromZero);
        return string.Format(ci, "{0} ({1}:{2:00})", (seconds / 60f).ToString(format, ci), whole / 60, whole % 60);
    }

    internal static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }
}
