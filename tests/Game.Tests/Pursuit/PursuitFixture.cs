using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;

namespace Avtopark.Game.Tests.Pursuit;

/// <summary>A small level table (60, 90, ... seconds; 500, 700, ... money) registered as the game's pursuit data.</summary>
internal static class PursuitFixture
{
    public static readonly float[] Times = [60f, 90f, 100f, 110f, 120f, 130f, 150f];
    public static readonly int[] Bonuses = [500, 700, 900, 1100, 1300, 1500];

    /// <summary>Registers the table for "Lada Samara" and starts a pursuit of the given difficulty with it.</summary>
    public static PolicePursuitManager Start(Enums.PursuitType type = Enums.PursuitType.Easy)
    {
        var data = new PursuitLevelData { scenes = ["PursuitEasy", "PursuitNormal", "PursuitHard"] };
        data.levels.Add(new CarPursuitLevel { carName = "Lada Samara", level = new PursuitLevel { levelTimes = Times, moneyBonuses = Bonuses } });
        Resources.Register(PursuitLevelData.ResourcePath, data);
        GameManager.Instance.pursuitType = type;
        PlayerModel.instance.SelectedCar = "Lada Samara";
        var manager = PolicePursuitManager.Instance;
        manager.init();
        return manager;
    }
}
