namespace Avtopark.Content.Maps;

/// <summary>Ramps, kickers and platforms that cars drive on (part of the driven surface, so they collide).</summary>
internal static class RampBuilder
{
    private static readonly Color Lip = new(0.95f, 0.55f, 0.12f);
    private static readonly Color Dark = new(0.18f, 0.18f, 0.2f);

    /// <summary>
    /// A wedge whose low edge is at <paramref name="foot"/> and which rises along <paramref name="yaw"/> to
    /// <paramref name="height"/> over <paramref name="length"/>; a marker named "Ramp" is left at its lip.
    /// </summary>
    public static void Ramp(MapContext ctx, Vector3 foot, float yaw, float width, float length, float height)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        float hw = width * 0.5f;
        var m = ctx.materials.solid;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var slopeUp = Vector3.Normalize(Vector3.UnitY * length - forward * height);
        // Striped driving surface: orange and dark bands across the slope.
        int bands = Math.Max(2, (int)(length / 1.5f));
        for (int k = 0; k < bands; k++)
        {
            float z0 = length * k / bands, z1 = length * (k + 1) / bands;
            var c = k == bands - 1 || k % 2 == 0 ? Lip : Dark;
            ctx.batch.Quad(m, true, P(-hw, height * z0 / length, z0), P(-hw, height * z1 / length, z1), P(hw, height * z1 / length, z1), P(hw, height * z0 / length, z0), slopeUp, c);
        }
        var side = new Color(0.5f, 0.5f, 0.52f);
        ctx.batch.Triangle(m, true, P(-hw, 0, 0), P(-hw, 0, length), P(-hw, height, length), -right, side);
        ctx.batch.Triangle(m, true, P(hw, 0, 0), P(hw, 0, length), P(hw, height, length), right, side);
        ctx.batch.Quad(m, true, P(-hw, 0, length), P(-hw, height, length), P(hw, height, length), P(hw, 0, length), forward, side * 0.8f);
        var marker = ctx.Marker("Ramp", ctx.Group(MapNames.Ramps), P(0, height, length), forward);
        marker.transform.localScale = Vector3.One;
    }

    /// <summary>A flat platform on legs with its top at <paramref name="topY"/>; a box collider for its body.</summary>
    public static void Platform(MapContext ctx, Vector3 topCenter, Vector3 size, float yaw, Color color)
    {
        var center = topCenter - new Vector3(0, size.Y * 0.5f, 0);
        ctx.batch.Box(ctx.materials.solid, false, center, size, yaw, color, bottom: true, top: ctx.Vary(color, 0.05f) * 1.1f);
        ctx.Collider("Platform", ctx.Group(MapNames.Ramps), center, size, yaw, barrier: false);
    }
}
