namespace Avtopark.Vehicles;

// The driver's inputs: the shared controls read each step, or values written from outside (an AI driver, the network) when externalController is set.
public sealed partial class CarController
{
    public float gasInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float boostInput;
    public float clutchInput;
    public float idleInput;
    public float fuelInput = 1f;

    /// <summary>Inputs come from an AI driver or the network instead of the player's controls.</summary>
    public bool externalController;

    /// <summary>The player may drive this car; without it (and without external input) the car holds still.</summary>
    public bool canControl = true;

    /// <summary>
    /// How this model drives, as its cars data file gives it: engine, gearing, top speed, drag, steering lock,
    /// brakes and anti-roll bars are read from it where they act. Swap the whole record to change a figure.
    /// </summary>
    public CarPhysics physics = new();

    private void ReadInputs(float dt)
    {
        if (!externalController)
        {
            if (canControl)
            {
                var i = MobileControls.Read();
                // A key's throttle opens over a quarter of a second and closes over less, so tapping W feathers it;
                // a trigger stands where the driver holds it.
                if (i.analogueGas || (i.gas <= 0f && !gasByKey)) gasInput = i.gas;
                else gasInput = Mathf.MoveTowards(gasInput, i.gas, dt * (i.gas > gasInput ? gasInputRise : gasInputReturn));
                if (i.analogueGas) gasByKey = false;
                else if (i.gas > 0f) gasByKey = true;
                else if (gasInput <= 0f) gasByKey = false;
                brakeInput = i.brake;
                handbrakeInput = i.handbrake;
                boostInput = i.boost;
                // Gentle in, quick back: a short tap is a small correction and every tap ends straight. A stick is followed as it is held.
                bool back = MathF.Abs(i.steer) < MathF.Abs(steerInput) || i.steer * steerInput < 0f;
                steerInput = i.analogueSteer ? i.steer : Mathf.MoveTowards(steerInput, i.steer, dt * (back ? steerInputReturn : steerInputRise));
            }
            else
            {
                gasInput = 0f;
                brakeInput = 0f;
                steerInput = 0f;
                boostInput = 0f;
                handbrakeInput = 0f;
            }
        }
        gasInput = Math.Clamp(gasInput, 0f, 1f);
        brakeInput = Math.Clamp(brakeInput, 0f, 1f);
        steerInput = Math.Clamp(steerInput, -1f, 1f);
        handbrakeInput = Math.Clamp(handbrakeInput, 0f, 1f);
    }
}
