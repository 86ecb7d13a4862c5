namespace Avtopark.Vehicles;

/// <summary>
/// The on-screen driving controls: gas, brake, hand brake, left and right buttons, a steering wheel and
/// tilt steering. The game's UI sets the button states; <see cref="Read"/> merges them with the keyboard
/// (W/S/A/D, arrows, Space, Left Shift) and a gamepad, so every way of driving feeds the same inputs.
/// </summary>
public sealed class MobileControls : Behaviour
{
    private sealed class Holder { public MobileControls? current; }

    public bool gasButton;
    public bool brakeButton;
    public bool handbrakeButton;
    public bool leftButton;
    public bool rightButton;
    public bool boostButton;

    /// <summary>The on-screen steering wheel's turn, -1 full left to 1 full right.</summary>
    public float steeringWheelInput;

    /// <summary>Tilt that gives full steering, in units of the tilt reading's sideways axis.</summary>
    public float tiltSensitivity = 0.5f;

    /// <summary>The controls of the current game, if its scene has them.</summary>
    public static MobileControls? Current => ContextLocal<Holder>.Peek()?.current;

    /// <summary>0 touch buttons, 1 tilt, 2 on-screen wheel (the same value as <see cref="VehicleSettings.mobileController"/>).</summary>
    public static int steeringKind
    {
        get => VehicleSettings.Instance.mobileController;
        set => VehicleSettings.Instance.mobileController = Math.Clamp(value, 0, 2);
    }

    /// <summary>While set, the on-screen controls do nothing.</summary>
    public static bool locked
    {
        get => VehicleSettings.Instance.lockMobileControls;
        set => VehicleSettings.Instance.lockMobileControls = value;
    }

    protected override void OnEnable() => ContextLocal<Holder>.Get(() => new Holder()).current = this;

    protected override void OnDisable()
    {
        var h = ContextLocal<Holder>.Peek();
        if (h is not null && h.current == this) h.current = null;
        gasButton = brakeButton = handbrakeButton = leftButton = rightButton = boostButton = false;
        steeringWheelInput = 0f;
    }

    /// <summary>This frame's driving inputs from the keyboard, the gamepad and (unless locked) the on-screen controls.</summary>
    public static DriverInput Read()
    {
        float gas = Key(KeyCode.W) || Key(KeyCode.UpArrow) ? 1f : 0f;
        float brake = Key(KeyCode.S) || Key(KeyCode.DownArrow) ? 1f : 0f;
        float steer = (Key(KeyCode.D) || Key(KeyCode.RightArrow) ? 1f : 0f) - (Key(KeyCode.A) || Key(KeyCode.LeftArrow) ? 1f : 0f);
        float handbrake = Key(KeyCode.Space) ? 1f : 0f;
        float boost = Key(KeyCode.LeftShift) ? 1f : 0f;

        bool analogueGas = gas == 0f && Input.gamepadGas > 0f, analogueSteer = false;
        gas = MathF.Max(gas, Input.gamepadGas);
        brake = MathF.Max(brake, Input.gamepadBrake);
        if (steer == 0f)
        {
            steer = Input.GetAxisRaw("Horizontal");
            analogueSteer = steer != 0f;
        }

        var m = Current;
        if (m is not null && !locked)
        {
            if (m.gasButton) { gas = 1f; analogueGas = false; }
            if (m.brakeButton) brake = 1f;
            if (m.handbrakeButton) handbrake = 1f;
            if (m.boostButton) boost = 1f;
            float touchSteer = steeringKind switch
            {
                1 => Math.Clamp(Input.acceleration.X / MathF.Max(0.05f, m.tiltSensitivity), -1f, 1f),
                2 => Math.Clamp(m.steeringWheelInput, -1f, 1f),
                _ => (m.rightButton ? 1f : 0f) - (m.leftButton ? 1f : 0f),
            };
            if (MathF.Abs(touchSteer) > MathF.Abs(steer))
            {
                steer = touchSteer;
                analogueSteer = steeringKind != 0;
            }
        }
        return new DriverInput(Math.Clamp(gas, 0f, 1f), Math.Clamp(brake, 0f, 1f), Math.Clamp(steer, -1f, 1f), handbrake, boost, analogueGas, analogueSteer);
    }

    private static bool Key(KeyCode k) => Input.GetKey(k);
}
