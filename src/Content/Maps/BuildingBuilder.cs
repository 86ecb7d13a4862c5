/*
 * Draws towers and houses as simple boxes, roofs and window panes into the map's shared batch, and
 * gives each building a single box collider. Tower and House both take the ground level as baseY,
 * extend the walls below it and then call Windows for the panes on the four faces. Heights are
 * measured from baseY, so the buried part never shifts roofs or windows. Walls are aligned with
 * the world axes. Callers choose the footprint and base level; random variation comes from the
 * context.
 */
namespace Avtopark.Content.Maps;

/// <summary>Low-poly buildings: towers with rows of windows, and houses with pitched roofs. Lit windows glow at night.</summary>
internal static class BuildingBuilder
{
    private const float FloorHeight = 3.3f;

    /// <summary>A tower standing on <paramref name="baseY"/> (sunk 2 m so slopes never show a gap), with a collider.</summary>
    public static void Tower(MapContext ctx, Vector2 center, float width, float depth, float height, float baseY, Color color)
    {
        var m = ctx.materials.solid;
        float bottom = baseY - 2f;
        // The centre is worked out from the buried bottom, so the top still lands on baseY +
        // height: base 1 and height 20 give a box from -1 to 21.
        var c3 = new Vector3(center.X, bottom + (height + 2f) * 0.5f, center.Y);
        var roofColor = ctx.theme.snow ? new Color(0.93f, 0.95f, 0.98f) : color * 0.8f;
        ctx.batch.Box(m, false, c3, new Vector3(width, height + 2f, depth), 0f, color, top: roofColor);
        Windows(ctx, center, width, depth, baseY, height, shopFront: true);

        // Tracks the top of whatever has been built so far; the upper tier raises it so that the
        // small rooftop box ends up on the tier.
        float roofY = baseY + height;
        if (height > 18f && ctx.Chance(0.45f))
        {
            // A narrower upper tier: the skyline steps instead of ending in flat slabs.
            float w2 = width * ctx.Range(0.55f, 0.75f), d2 = depth * ctx.Range(0.55f, 0.75f), h2 = ctx.Range(6f, 14f);
            var top = ctx.Vary(color, 0.08f);
            ctx.batch.Box(m, false, new Vector3(center.X, roofY + h2 * 0.5f, center.Y), new Vector3(w2, h2, d2), 0f, top, top: roofColor);
            Windows(ctx, center, w2, d2, roofY, h2, shopFront: false);
            roofY += h2;
        }
        else
        {
            // Without a tier the roof gets a 0.8 m slab, set in 0.3 m from each wall. The rooftop
            // box below starts at roofY, so 1.2 m of it shows above this slab.
            ctx.batch.Box(m, false, new Vector3(center.X, roofY + 0.4f, center.Y), new Vector3(width, 0.8f, depth) - new Vector3(0.6f, 0, 0.6f), 0f, color * 0.7f, top: roofColor);
        }
        ctx.batch.Box(m, false, new Vector3(center.X + width * 0.15f, roofY + 1f, center.Y - depth * 0.1f), new Vector3(2.4f, 2f, 2.4f), 0f, new Color(0.55f, 0.56f, 0.58f));
        // Only the main body is solid; the tier and the rooftop box are drawn without a collider.
        ctx.Collider("Building", ctx.Group(MapNames.Buildings), c3, new Vector3(width, height + 2f, depth), 0f);
    }

    /// <summary>A house with a gable roof along its longer side.</summary>
    public static void House(MapContext ctx, Vector2 center, float width, float depth, float height, float baseY, Color color)
    {
        var m = ctx.materials.solid;
        float bottom = baseY - 1.5f;
        var c3 = new Vector3(center.X, bottom + (height + 1.5f) * 0.5f, center.Y);
        ctx.batch.Box(m, false, c3, new Vector3(width, height + 1.5f, depth), 0f, color);
        Windows(ctx, center, width, depth, baseY, height, shopFront: false);

        // The ridge follows the longer side, and a square house has it along X.
        bool alongX = width >= depth;
        // Both half sizes include a 0.4 m overhang. A 9 by 14 m house gets half = 4.9, length =
        // 7.4 and a ridge 3.92 m above the walls.
        float half = (alongX ? depth : width) * 0.5f + 0.4f;
        float length = (alongX ? width : depth) * 0.5f + 0.4f;
        float ridge = half * 0.8f;
        float y = baseY + height;
        var roof = ctx.theme.snow ? new Color(0.94f, 0.96f, 0.99f) : ctx.Vary(ctx.theme.roof, 0.12f);
        // Maps roof coordinates to the world, so the roof code below is written once for both
        // directions; up counts from the top of the walls.
        Vector3 P(float along, float across, float up) => alongX
            ? new Vector3(center.X + along, y + up, center.Y + across)
            : new Vector3(center.X + across, y + up, center.Y + along);
        var acrossAxis = alongX ? Vector3.UnitZ : Vector3.UnitX;
        var alongAxis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        ctx.batch.Quad(m, false, P(-length, -half, 0), P(-length, 0, ridge), P(length, 0, ridge), P(length, -half, 0), -acrossAxis + Vector3.UnitY, roof);
        ctx.batch.Quad(m, false, P(-length, half, 0), P(-length, 0, ridge), P(length, 0, ridge), P(length, half, 0), acrossAxis + Vector3.UnitY, roof * 0.9f);
        // The gables step back by the overhang to stand flush with the walls. Their peak is 0.3 m
        // lower to stay under the roof, which is already 0.32 m up where it crosses the wall.
        ctx.batch.Triangle(m, false, P(-length + 0.4f, -half + 0.4f, 0), P(-length + 0.4f, 0, ridge - 0.3f), P(-length + 0.4f, half - 0.4f, 0), -alongAxis, color);
        ctx.batch.Triangle(m, false, P(length - 0.4f, -half + 0.4f, 0), P(length - 0.4f, 0, ridge - 0.3f), P(length - 0.4f, half - 0.4f, 0), alongAxis, color);
        // At 0.3 of the way from ridge to eave the roof is at 0.7 of its height, so the chimney's
        // centre lies on the slope and half of it stands out.
        if (ctx.Chance(0.5f))
            ctx.batch.Box(m, false, P(length * 0.4f, half * 0.3f, ridge * 0.7f), new Vector3(0.7f, 1.6f, 0.7f), 0f, new Color(0.45f, 0.3f, 0.25f));
        ctx.Collider("House", ctx.Group(MapNames.Buildings), c3, new Vector3(width, height + 1.5f, depth), 0f);
    }

    /// <summary>Rows of windows on the four faces; a share of them belongs to the lit set that glows at night.</summary>
    private static void Windows(MapContext ctx, Vector2 center, float width, float depth, float baseY, float height, bool shopFront)
    {
        // Rounded down, so the top row stays below the roof: 20 m gives 5 floors. Walls under 4.8
        // m get no rows, and the count stops at 24.
        int floors = Math.Min((int)((height - 1.5f) / FloorHeight), 24);
        var glass = ctx.theme.glass;
        for (int face = 0; face < 4; face++)
        {
            bool alongX = face < 2;
            float span = alongX ? width : depth;
            // Panes sit 5 cm outside the wall so they aren't hidden in it.
            float offset = (alongX ? depth : width) * 0.5f + 0.05f;
            var normal = face switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
            var faceCenter = new Vector3(center.X, 0, center.Y) + normal * offset;
            // A 14 m face gets 3 columns about 4.67 m apart; a face too narrow for one by this sum
            // still gets one.
            int columns = Math.Max(1, (int)((span - 1.5f) / 3.2f));
            float pitch = span / columns;
            // With a shop front the ground row is skipped to make room for the wide strip below.
            // In a building of 6 m or less that strip is left out too.
            for (int f = shopFront ? 1 : 0; f < floors; f++)
            {
                float y0 = baseY + 1.2f + f * FloorHeight, y1 = y0 + 1.7f;
                for (int k = 0; k < columns; k++)
                {
                    float s = -span * 0.5f + pitch * (k + 0.5f);
                    var mid = faceCenter + along * s;
                    // Drawn separately for each pane, so litWindows is the expected share of lit
                    // windows, not an exact count.
                    var mat = ctx.Chance(ctx.p.litWindows) ? ctx.materials.litWindows : ctx.materials.darkWindows;
                    ctx.batch.Quad(mat, false, mid - along * 0.8f + Vector3.UnitY * y0, mid - along * 0.8f + Vector3.UnitY * y1,
                        mid + along * 0.8f + Vector3.UnitY * y1, mid + along * 0.8f + Vector3.UnitY * y0, normal, ctx.Vary(glass, 0.1f));
                }
            }
            if (shopFront && height > 6f)
            {
                // A single lit strip per face, ending 1 m from each corner. It stops at 3 m, clear
                // of the next row, which starts at 4.5 m.
                float y0 = baseY + 0.6f, y1 = baseY + 3f;
                var a = faceCenter - along * (span * 0.5f - 1f);
                var b = faceCenter + along * (span * 0.5f - 1f);
                ctx.batch.Quad(ctx.materials.litWindows, false, a + Vector3.UnitY * y0, a + Vector3.UnitY * y1, b + Vector3.UnitY * y1, b + Vector3.UnitY * y0, normal, ctx.Vary(glass * 1.3f, 0.05f));
            }
        }
    }
}
