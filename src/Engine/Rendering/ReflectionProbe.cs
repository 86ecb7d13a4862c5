namespace Avtopark.Engine;

/// <summary>
/// What smooth surfaces inside its box reflect. The desktop approximates a reflection by the average
/// colour of the probe's image (or of the sky), tinting materials by their smoothness.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    private Texture2D? averagedTexture;
    private int averagedVersion = -1;
    private Color average;

    public ReflectionProbeMode mode = ReflectionProbeMode.Baked;
    public Texture2D? customBakedTexture;
    public float intensity = 1f;

    /// <summary>The box of influence, centred on the object plus <see cref="center"/>.</summary>
    public Vector3 size = new(10, 10, 10);
    public Vector3 center;

    /// <summary>Higher wins where probes overlap.</summary>
    public int importance = 1;

    public Bounds bounds => new(transform.position + center, size);

    /// <summary>The average colour of the probe's image (white when it has none); cached until the image changes.</summary>
    public Color AverageColor
    {
        get
        {
            var tex = customBakedTexture;
            if (tex is null) return Color.white;
            if (ReferenceEquals(tex, averagedTexture) && tex.version == averagedVersion) return average;
            float r = 0, g = 0, b = 0;
            var px = tex.Pixels;
            foreach (var p in px)
            {
                r += p.r;
                g += p.g;
                b += p.b;
            }
            float n = px.Length * 255f;
            average = new Color(r / n, g / n, b / n);
            averagedTexture = tex;
            averagedVersion = tex.version;
            return average;
        }
    }

    protected override void OnEnable() => RenderRegistry.Current.Add(this);

    protected override void OnDisable() => RenderRegistry.Current.Remove(this);
}
