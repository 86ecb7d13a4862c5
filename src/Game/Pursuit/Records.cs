namespace Avtopark.Game.Pursuit;

/// <summary>A records view: the five texts that show a pursuit's level, time, police cars, distance and money.</summary>
public sealed class Records
{
    public Text? level;
    public Text? passedTime;
    public Text? policeCarsCount;
    public Text? passedDistance;
    public Text? earnedMoney;
}
