namespace Avtopark.Engine;

/// <summary>
/// How a surface looks: a colour (multiplied with vertex colours and the texture), transparency, glow
/// and whether both sides are drawn. Renderers share materials; <see cref="Renderer.material"/> gives a
/// renderer its own copy to change.
/// </summary>
public class Material
{
    public Material(string name = "material") => this.name = name;

    public Material(Color color, string name = "material") : this(name) => this.color = color;

    /// <summary>A copy of another material's settings.</summary>
    public Material(Material source)
    {
        name = source.name;
        CopyFrom(source);
    }

    public string name { get; set; }

    public Color color = Color.white;

    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset;

    /// <summary>Light the surface gives off by itself (lamps, lit windows, brake lights); black for none.</summary>
    public Color emissionColor = Color.black;

    /// <summary>Blended by the colour's alpha and drawn after opaque surfaces, far to near (glass, smoke).</summary>
    public bool transparent;

    /// <summary>Draws the back faces too (thin glass, leaves, flags).</summary>
    public bool doubleSided;

    /// <summary>Ignores lights and fog (signs, sky domes, the UI in the world).</summary>
    public bool unlit;

    /// <summary>0..1: how strongly the scene's reflection probe tints the surface (car paint, chrome).</summary>
    public float smoothness;

    public float metallic;

    /// <summary>
    /// Window glass: the colour's alpha is how dark the tint is, yet what lies behind always shows through,
    /// and the pane carries a sheen of the sky.
    /// </summary>
    public bool glass;

    /// <summary>Draw order among transparent surfaces at equal distance (higher later).</summary>
    public int renderQueue;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_EmissionColor": emissionColor = value; break;
            default: color = value; break;
        }
    }

    public Color GetColor(string property) => property == "_EmissionColor" ? emissionColor : color;

    public void SetTexture(string property, Texture2D? texture) => mainTexture = texture;

    /// <summary>A new material with the same settings (the own copy a renderer hands out).</summary>
    public virtual Material Clone() => new(this);

    public void CopyFrom(Material source)
    {
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        emissionColor = source.emissionColor;
        transparent = source.transparent;
        doubleSided = source.doubleSided;
        unlit = source.unlit;
        smoothness = source.smoothness;
        metallic = source.metallic;
        glass = source.glass;
        renderQueue = source.renderQueue;
    }

    public override string ToString() => name;
}
