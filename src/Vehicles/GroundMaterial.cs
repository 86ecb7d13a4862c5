namespace Avtopark.Vehicles;

/// <summary>A kind of ground the tyres can be on: how it changes grip and what colour the tyre smoke is.</summary>
public sealed class GroundMaterial
{
    public string name = "Asphalt";

    /// <summary>Objects on this layer count as this ground (-1: any object not claimed by another entry).</summary>
    public int layer = -1;

    public float forwardStiffness = 1f;
    public float sidewaysStiffness = 1f;
    public Color smokeColor = new(0.85f, 0.85f, 0.85f, 0.6f);
}
