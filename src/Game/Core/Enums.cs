namespace Avtopark.Game.Core;

/// <summary>
/// The game's shared vocabulary. Enumerator names are stored and exchanged as text (preference keys,
/// lobby names, texture paths), so they are spelled exactly as the rest of the game expects.
/// </summary>
public class Enums
{
    public enum Type { SingleClick = 0, Switchable = 1, Holdable = 2 }

    public enum GamePhase { NotStarted = 0, Started = 1, Playing = 2 }

    public enum GameType { Local = 0, Online = 1, Pursuit = 2, Arena = 3 }

    public enum PursuitType { Easy = 0, Normal = 1, Hard = 2 }

    public enum Movement { Walking = 0, Driving = 1 }

    public enum Colors { Body = 0, Glass = 1, Caliper = 2, Disk = 3 }

    public enum Currency { Money = 0, Diamond = 1 }

    public enum SpeedType { KMH = 0, MILE = 1 }

    public enum Sliders
    {
        WheelSize = 0, FrontHeight = 1, BackHeight = 2, WheelThickness = 3, SuspensionBalance = 4, Suspension = 5,
        AntiRoll = 6, TC = 7, BrakeAssist = 8, SteeringAssist = 9, EngineBalance = 10, BrakeBalance = 11,
        EnginePower = 12, Turbo = 13, Brakes = 14, Transmission = 15, Camber = 16,
    }

    public enum DrivingState { Jumping = 0, Drifting = 1 }

    public enum Scenes { ModernCity = 0, SanFrancisco = 1, GTA = 2, Winterpark = 3 }

    public enum Cars { Mustang = 0, W222 = 1, CLS53 = 2, G63 = 3, s63Coupe = 4, GleCoupe = 5 }

    public enum Bonuses { Drift = 0, Jump = 1, None = 2 }

    public enum Menus
    {
        Main = 0, ChooseWheelsPage = 1, PaintPage = 2, BodyAndGlassColorPage = 3, CaliperAndDiskColorPage = 4,
        TechnicalPage = 5, SuspensionPage = 6, SystemsPage = 7,
    }

    /// <summary>Each value is the index of the engine quality level it selects; there is no 0 and no 4.</summary>
    public enum Quality { Low = 1, Medium = 2, High = 3, Ultra = 5 }

    public enum ControlType { LR = 0, Gyro = 1, Wheel = 2 }
}
