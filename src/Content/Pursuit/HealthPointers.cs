using Avtopark.Content.Models;
using Avtopark.Content.UI;
using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// The pursuit map's pointers to the health items: five green arrows on a canvas of their own, each with a
/// cross, kept on the screen's edge toward its item by <see cref="RepairItemPoinerHolderScript"/>.
/// </summary>
public static class HealthPointers
{
    public const int Count = 5;

    public static RepairItemPoinerHolderScript Build(Transform mapRoot)
    {
        // Under the HUD (5) and its pop-ups.
        var canvas = Ui.Canvas("RepairPointers", sortingOrder: 4);
        canvas.transform.SetParent(mapRoot, false);
        var pointers = new GameObject?[Count];
        for (int i = 0; i < Count; i++)
        {
            var arrow = Ui.Image(canvas, "RepairPointer_" + i, Color.white, 84f, 84f, Arrow());
            var cross = Ui.Image(arrow, "Cross", Color.white, 36f, 36f, Cross()).Place(UiAnchor.Center, 0f, -8f, 36f, 36f);
            cross.raycastTarget = false;
            pointers[i] = arrow.gameObject;
        }
        var holder = canvas.gameObject.AddComponent<RepairItemPoinerHolderScript>();
        holder.pointers = pointers;
        return holder;
    }

    /// <summary>A green arrow head pointing up, with a dark rim.</summary>
    private static Sprite Arrow() => ModelLibrary.Get("sprite:RepairPointer", () =>
    {
        Vector2[] outer = [new(0.5f, 0.98f), new(0.95f, 0.25f), new(0.5f, 0.42f), new(0.05f, 0.25f)];
        Vector2[] inner = [new(0.5f, 0.9f), new(0.86f, 0.3f), new(0.5f, 0.48f), new(0.14f, 0.3f)];
        var tex = IconPainter.Paint(96, 96, "RepairPointer", (u, v) =>
        {
            var p = new Vector2(u, v);
            if (IconPainter.Inside(inner, p)) return new Color(0.2f, 0.9f, 0.4f);
            return IconPainter.Inside(outer, p) ? new Color(0.02f, 0.2f, 0.06f, 0.9f) : Color.clear;
        });
        return new Sprite(tex, "RepairPointer");
    });

    private static Sprite Cross() => ModelLibrary.Get("sprite:RepairCross", () =>
    {
        var tex = IconPainter.Paint(48, 48, "RepairCross", (u, v) =>
            (MathF.Abs(u - 0.5f) < 0.14f && MathF.Abs(v - 0.5f) < 0.42f) || (MathF.Abs(v - 0.5f) < 0.14f && MathF.Abs(u - 0.5f) < 0.42f) ? Color.white : Color.clear);
        return new Sprite(tex, "RepairCross");
    });
}
