/*
 * Paints a list of UI commands with raylib, in list order, so later commands cover earlier ones.
 * Draw hands each quad or text command to its own method and handles clip commands itself through
 * a stack it shares with no other method. Command rectangles count y upwards while raylib's screen
 * counts it downwards, so each drawing path flips y against the screen height passed to Draw.
 * Textures come from the GPU resources and fonts from the font set, both given at construction.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Draws the UI's draw list over the world: plain, rounded and textured quads (rotated, filled across or
/// as a pie), clip rectangles and text. The list is in pixels with the origin at the bottom left.
/// </summary>
internal sealed class UIRenderer(GpuResources gpu, FontSet fonts)
{
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top alone is the region in force.
    /// </summary>
    private readonly Stack<Rect> clips = new();

    public void Draw(UIDrawList list, int screenW, int screenH)
    {
        // Pushes left unmatched by the previous list must not narrow this one.
        clips.Clear();
        // The span reads commands in place without copying; nothing may add to or remove from the
        // list during the loop.
        foreach (ref readonly var cmd in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Commands))
        {
            switch (cmd.Kind)
            {
                case UIDrawKind.Quad: Quad(cmd, screenH); break;
                case UIDrawKind.Text: Text(cmd, screenH); break;
                case UIDrawKind.PushClip:
                    var r = clips.Count > 0 ? Intersect(clips.Peek(), cmd.Rect) : cmd.Rect;
                    clips.Push(r);
                    Scissor(r, screenH);
                    break;
                case UIDrawKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    // Scissor regions don't nest in raylib: a new one replaces the old, so the
                    // enclosing clip has to be set again.
                    if (clips.Count > 0) Scissor(clips.Peek(), screenH);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (clips.Count > 0) Raylib.EndScissorMode();
    }

    private static void Scissor(Rect r, int screenH)
        => Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(screenH - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

    /// <summary>
    /// Rectangles that don't meet give zero size, not a negative one: spans 0 to 10 and 20 to 30
    /// give x0 = 20, x1 = 10, width 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void Quad(in UIDrawCommand cmd, int screenH)
    {
        var r = cmd.Rect;
        if (r.width <= 0 || r.height <= 0 || cmd.Color.a <= 0f) return;
        float fill = cmd.FillAmount <= 0f ? 0f : MathF.Min(cmd.FillAmount, 1f);
        if (fill <= 0f) return;
        var color = SceneRenderer.ToRl(cmd.Color);
        // A full pie is the whole quad, so it takes the ordinary paths below.
        if (cmd.RadialFill && fill < 1f)
        {
            Pie(cmd, fill, screenH, color);
            return;
        }
        float top = screenH - r.yMax;
        if (cmd.Sprite is null)
        {
            var dest = new Rectangle(r.x, top, r.width * fill, r.height);
            if (cmd.CornerRadius > 0.5f)
            {
                // raylib takes rounding as a share of half the shorter side: radius 8 on a 100 by
                // 40 quad gives 16 / 40 = 0.4.
                float roundness = Math.Clamp(cmd.CornerRadius * 2f / MathF.Min(dest.Width, dest.Height), 0f, 1f);
                Raylib.DrawRectangleRounded(dest, roundness, 8, color);
            }
            else if (cmd.Rotation != 0f)
            {
                // The rectangle's position is where the origin lands, so passing the centre and
                // half the size turns it about its middle.
                Raylib.DrawRectanglePro(new Rectangle(r.x + r.width / 2f, top + r.height / 2f, r.width, r.height), new Vector2(r.width / 2f, r.height / 2f), -cmd.Rotation, color);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, color);
            }
            return;
        }
        var s = cmd.Sprite;
        var tex = gpu.GetTexture(s.texture);
        // Engine images keep row 0 at the bottom; a negative source height turns them upright.
        var src = new Rectangle(s.rect.x, s.rect.y, s.rect.width * fill, -s.rect.height);
        // The origin stays half the full width, so a partial fill keeps its left edge: x 100,
        // width 200, fill 0.25 puts the pivot at 200 and draws from 100 to 150. The source is cut
        // by the same share, so the picture is cropped, not squeezed.
        var destRect = new Rectangle(r.x + r.width / 2f, top + r.height / 2f, r.width * fill, r.height);
        var origin = new Vector2(r.width / 2f, r.height / 2f);
        Raylib.DrawTexturePro(tex, src, destRect, origin, -cmd.Rotation, color);
    }

    /// <summary>A pie of the quad from 12 o'clock clockwise (timers, radial gauges).</summary>
    private void Pie(in UIDrawCommand cmd, float fill, int screenH, RlColor color)
    {
        var r = cmd.Rect;
        var centre = new Vector2(r.x + r.width / 2f, screenH - (r.y + r.height / 2f));
        float hw = r.width / 2f, hh = r.height / 2f;
        uint texId = cmd.Sprite is { } s ? gpu.GetTexture(s.texture).Id : Rlgl.GetTextureIdDefault();
        var sr = cmd.Sprite?.rect;
        float tw = cmd.Sprite?.texture.width ?? 1, th = cmd.Sprite?.texture.height ?? 1;
        Vector2 Uv(Vector2 local)
        {
            // local is -1..1 across the quad, y down on screen.
            if (sr is not { } q) return new Vector2(0.5f, 0.5f);
            float u = (q.x + (local.X + 1f) / 2f * q.width) / tw;
            // Image row 0 is the bottom, so the quad's top (local y -1) reads the sprite's upper
            // edge.
            float v = (q.y + (1f - local.Y) / 2f * q.height) / th;
            return new Vector2(u, v);
        }
        // Stretches the direction until it touches the -1..1 square: 45 degrees gives (0.707,
        // -0.707) times 1.414, the corner (1, -1). The small floor avoids dividing by zero along
        // the axes.
        Vector2 Rim(float angle)
        {
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float t = MathF.Min(1f / MathF.Max(MathF.Abs(d.X), 1e-6f), 1f / MathF.Max(MathF.Abs(d.Y), 1e-6f));
            return d * t;
        }
        const int steps = 48;
        // Triangles scale with the fill, 24 for a half pie, with at least one for a sliver.
        int n = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * fill * i / n, a1 = MathF.Tau * fill * (i + 1) / n;
            var p0 = Rim(a0);
            var p1 = Rim(a1);
            // Centre, later rim point, earlier rim point runs counter-clockwise on screen, the
            // winding that back-face culling keeps.
            Vertex(centre, Uv(Vector2.Zero));
            Vertex(centre + new Vector2(p1.X * hw, p1.Y * hh), Uv(p1));
            Vertex(centre + new Vector2(p0.X * hw, p0.Y * hh), Uv(p0));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 screen, Vector2 uv)
    {
        // The texture coordinate goes first because Vertex2f stores the vertex with the current
        // one.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private void Text(in UIDrawCommand cmd, int screenH)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0f || cmd.Color.a <= 0f) return;
        var font = fonts.Pick(cmd.FontSize, cmd.Bold, out var size);
        float spacing = fonts.Spacing(size);
        var color = SceneRenderer.ToRl(cmd.Color);
        // The lines are walked in place: a one-line text (nearly every one) is drawn as it is, with no array a frame.
        string text = cmd.Text;
        float lineHeight = size * TextMeasurer.LineHeight;
        float blockHeight = (text.AsSpan().Count('\n') + 1) * lineHeight;
        var r = cmd.Rect;
        float top = screenH - r.yMax;
        // Alignment counts along rows of three from the top left: 5 gives row 1, column 2, middle
        // right.
        int row = (int)cmd.Alignment / 3, col = (int)cmd.Alignment % 3;
        float y = row switch
        {
            0 => top,
            1 => top + (r.height - blockHeight) / 2f,
            _ => top + r.height - blockHeight,
        };
        // The face's own ascent sits a little below the line top; centring the glyph box reads better.
        y += (lineHeight - size) / 2f;
        // Running up to and including the length gives a trailing newline its empty last line,
        // matching the count in blockHeight.
        for (int start = 0; start <= text.Length;)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = text.Substring(start, end - start);
            start = end + 1;
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = col switch
            {
                0 => r.x,
                1 => r.x + (r.width - w) / 2f,
                _ => r.x + r.width - w,
            };
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so the
            // error doesn't build up over lines.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }
}
