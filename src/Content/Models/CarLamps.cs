using Avtopark.Vehicles;

namespace Avtopark.Content.Models;

/// <summary>
/// Makes a car's lamp glass glow with its lights: the head lamps while either beam is on, the tail lamps
/// with them and brighter under braking. Each car paints its own copy of the lamp materials, so one car's
/// lights never switch on another's.
/// </summary>
public sealed class CarLamps : Behaviour
{
    public Renderer? headLamps;
    public Renderer? tailLamps;

    /// <summary>Glow of the lamp glass when unlit, lit, and (tail lamps) braking.</summary>
    public Color headOff = new(0.3f, 0.29f, 0.24f), headOn = new(2.2f, 2.1f, 1.8f);
    public Color tailOff = new(0.3f, 0.02f, 0.01f), tailOn = new(1.1f, 0.08f, 0.04f), tailBrake = new(2.4f, 0.15f, 0.08f);

    private CarController? car;
    private Material? head, tail;

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        head = headLamps?.material;
        tail = tailLamps?.material;
    }

    protected override void LateUpdate()
    {
        if (car is null) return;
        bool lit = car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn;
        if (head is not null) head.emissionColor = lit ? headOn : headOff;
        if (tail is not null) tail.emissionColor = car.brakeInput > 0.1f && car.direction > 0 ? tailBrake : lit ? tailOn : tailOff;
    }
}
