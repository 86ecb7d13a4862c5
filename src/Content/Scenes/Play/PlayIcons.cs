using Avtopark.Content.Models;
using Avtopark.Game.Core;

namespace Avtopark.Content.Scenes.Play;

/// <summary>
/// The play scene's pictures: the count-down's 3, 2, 1 and GO on round badges, and the stunt hint's icons
/// (a drift's skid arc, a jump's arc over a ramp). Drawn once per run and shared.
/// </summary>
internal static class PlayIcons
{
    private const int CountDownSize = 256;
    private const int HintSize = 96;

    private static readonly Color Badge = new(0.06f, 0.07f, 0.08f, 0.85f);
    private static readonly Color Ring = new(1f, 0.42f, 0.07f, 1f);
    private static readonly Color Go = new(0.26f, 0.72f, 0.3f, 1f);

    private static Sprite?[]? countDown;
    private static Sprite?[]? hints;

    /// <summary>The count-down pictures in display order: 3, 2, 1, GO.</summary>
    public static Sprite?[] CountDown() => countDown ??=
    [
        Paint("CountDown3", CountDownSize, p => Digit(p, 3)),
        Paint("CountDown2", CountDownSize, p => Digit(p, 2)),
        Paint("CountDown1", CountDownSize, p => Digit(p, 1)),
        Paint("CountDownGo", CountDownSize, GoBadge),
    ];

    /// <summary>The hint icons by bonus: drift, jump (nothing for no bonus).</summary>
    public static Sprite?[] Hints()
    {
        if (hints is not null) return hints;
        var list = new Sprite?[(int)Enums.Bonuses.None + 1];
        list[(int)Enums.Bonuses.Drift] = Paint("DriftHint", HintSize, DriftIcon);
        list[(int)Enums.Bonuses.Jump] = Paint("JumpHint", HintSize, JumpIcon);
        return hints = list;
    }

    private static Sprite? raceArrow;

    /// <summary>The race HUD's arrow to the next checkpoint: an orange arrow pointing up on a dark disc.</summary>
    public static Sprite RaceArrow() => raceArrow ??= Paint("RaceArrow", HintSize, ArrowIcon);

    private static Color ArrowIcon(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.48f) return Color.clear;
        // A head (a triangle with its point at the top) over a shaft.
        float x = MathF.Abs(p.X), y = p.Y;
        bool head = y >= 0.02f && y <= 0.38f && x <= (0.38f - y) * 0.85f;
        bool shaft = y >= -0.34f && y < 0.02f && x <= 0.09f;
        bool inside = head || shaft;
        return inside ? Ring : Badge;
    }

    private static Sprite Paint(string name, int size, Func<Vector2, Color> shape)
        => new(IconPainter.Paint(size, size, name, (u, v) => shape(new Vector2(u - 0.5f, v - 0.5f))), name);

    /// <summary>A dark disc with an orange rim round a white seven-segment digit.</summary>
    private static Color Digit(Vector2 p, int digit)
    {
        float r = p.Length();
        if (r > 0.48f) return Color.clear;
        if (r > 0.43f) return Ring;
        // A lone right-hand stroke would sit off centre: the one is drawn in the middle.
        var at = digit == 1 ? new Vector2(p.X + 0.13f, p.Y) : p;
        return Segments(at, digit) ? Color.white : Badge;
    }

    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
    private static bool Segments(Vector2 p, int digit)
    {
        string lit = digit switch
        {
            1 => "bc",
            2 => "abged",
            3 => "abgcd",
            _ => "",
        };
        const float w = 0.13f, h = 0.26f, t = 0.045f;
        foreach (char s in lit)
        {
            bool on = s switch
            {
                'a' => Bar(p, -w, w, h - t, h + t),
                'g' => Bar(p, -w, w, -t, t),
                'd' => Bar(p, -w, w, -h - t, -h + t),
                'b' => Bar(p, w - t, w + t, 0f, h + t),
                'c' => Bar(p, w - t, w + t, -h - t, 0f),
                'e' => Bar(p, -w - t, -w + t, -h - t, 0f),
                'f' => Bar(p, -w - t, -w + t, 0f, h + t),
                _ => false,
            };
            if (on) return true;
        }
        return false;
    }

    private static bool Bar(Vector2 p, float x0, float x1, float y0, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    // Outlines kept once: a painter asks for every sample of a picture.
    private static readonly Vector2[] GoArrow = [new(-0.13f, 0.2f), new(0.2f, 0f), new(-0.13f, -0.2f)];
    private static readonly Vector2[] RampWedge = [new(-0.46f, -0.4f), new(-0.12f, -0.4f), new(-0.12f, -0.2f)];

    /// <summary>A green disc with a white "go" arrow.</summary>
    private static Color GoBadge(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.48f) return Color.clear;
        if (r > 0.43f) return Color.white;
        bool arrow = IconPainter.Inside(GoArrow, p);
        return arrow ? Color.white : Go;
    }

    /// <summary>Two skid arcs curving away behind a dot: a car sliding sideways.</summary>
    private static Color DriftIcon(Vector2 p)
    {
        if ((p - new Vector2(0.2f, 0.2f)).Length() < 0.11f) return Color.white;
        foreach (float offset in (ReadOnlySpan<float>)[0f, 0.12f])
        {
            float d = (p - new Vector2(0.45f, -0.45f)).Length();
            float radius = 0.5f + offset;
            if (MathF.Abs(d - radius) < 0.035f && p.X < 0.35f && p.Y > -0.45f) return Color.white;
        }
        return Color.clear;
    }

    /// <summary>A ramp's wedge and the arc a car flies from it.</summary>
    private static Color JumpIcon(Vector2 p)
    {
        if (IconPainter.Inside(RampWedge, p)) return Color.white;
        if (p.Y > -0.44f && p.Y < -0.38f && p.X > 0.1f && p.X < 0.46f) return Color.white;
        // The flight: a parabola from the ramp's lip to the landing.
        float x = (p.X + 0.12f) / 0.5f;
        float y = -0.2f + 1.6f * x * (1f - 0.86f * x);
        if (x >= 0f && x <= 1.2f && MathF.Abs(p.Y - y) < 0.04f) return Color.white;
        return Color.clear;
    }
}
