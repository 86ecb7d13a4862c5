namespace Avtopark.Characters;

/// <summary>
/// How one driver looks: the colours of skin, hair and clothes and a few proportions. The five drivers
/// of the game differ only in these values; <see cref="DriverRig.Build"/> turns them into a model.
/// </summary>
public sealed class DriverLook
{
    /// <summary>The name of the model's root object (the driver's name).</summary>
    public string name = "Driver";

    public Color skinColor = new(0.93f, 0.76f, 0.62f);
    public Color hairColor = new(0.25f, 0.17f, 0.1f);
    public Color shirtColor = new(0.2f, 0.35f, 0.6f);
    public Color trousersColor = new(0.18f, 0.18f, 0.22f);
    public Color shoeColor = new(0.1f, 0.08f, 0.07f);

    /// <summary>Standing height in metres, from the soles to the top of the head.</summary>
    public float height = 1.8f;

    /// <summary>Width of shoulders, hips and limbs relative to an average build (1).</summary>
    public float build = 1f;

    /// <summary>Head size relative to an average head (1).</summary>
    public float headScale = 1f;

    /// <summary>A flat cap on the head, in <see cref="capColor"/>.</summary>
    public bool cap;

    public Color capColor = new(0.3f, 0.3f, 0.3f);

    /// <summary>A moustache under the nose, in the hair colour.</summary>
    public bool moustache;

    /// <summary>A belly in the shirt colour, for the heavier drivers.</summary>
    public bool belly;
}
