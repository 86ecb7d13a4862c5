using Avtopark.Game.Core;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// The on-screen pointers to the health items of a pursuit: each shown pointer sits on the screen's edge
/// in the direction of its item and turns to point at it (an item in view gets its pointer just above it).
/// Outside a pursuit the holder removes itself.
/// </summary>
public class RepairItemPoinerHolderScript : Behaviour
{
    /// <summary>Pixels kept between a pointer and the screen's edge.</summary>
    public const float EdgeMargin = 70f;

    public GameObject?[] pointers = [];

    protected override void Awake()
    {
        if (GameManager.Instance.gameType != Enums.GameType.Pursuit)
        {
            Object.Destroy(gameObject);
            return;
        }
        foreach (var pointer in pointers) pointer?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var holder = GameObject.FindWithTag(RealTimePursuitLevelsManager.RepairHolderTag);
        if (cam is null || holder is null) return;
        var size = new Vector2(Screen.width, Screen.height);
        for (int i = 0; i < pointers.Length; i++)
        {
            var pointer = pointers[i];
            if (pointer is null || !pointer.activeSelf) continue;
            var item = i < holder.transform.childCount && holder.transform.GetChild(i).childCount > 0 ? holder.transform.GetChild(i).GetChild(0) : null;
            if (item is null) continue;
            var (at, angle) = EdgePlace(cam.WorldToScreenPoint(item.position), size, EdgeMargin);
            pointer.transform.position = new Vector3(at.X, at.Y, 0f);
            pointer.transform.rotation = Quaternion.Euler(0f, 0f, angle);
        }
    }

    /// <summary>
    /// Where a pointer to a screen point goes: the point itself when it is in front of the camera and on the
    /// screen (inside the margin), else the edge point on the line from the centre toward it. The angle
    /// (degrees about the screen's normal, 0 pointing up) turns the pointer toward the item.
    /// </summary>
    public static (Vector2 at, float angle) EdgePlace(Vector3 screen, Vector2 size, float margin)
    {
        var centre = size * 0.5f;
        var p = new Vector2(screen.X, screen.Y);
        // Behind the camera the projection is mirrored through the centre.
        if (screen.Z < 0f) p = centre - (p - centre);
        var d = p - centre;
        if (d.LengthSquared() < 1e-4f) d = new Vector2(0f, 1f);
        float angle = MathF.Atan2(-d.X, d.Y) * Mathf.Rad2Deg;
        var half = centre - new Vector2(margin, margin);
        bool inside = screen.Z > 0f && MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
        if (inside) return (p, angle);
        float scale = MathF.Min(half.X / MathF.Max(1e-4f, MathF.Abs(d.X)), half.Y / MathF.Max(1e-4f, MathF.Abs(d.Y)));
        return (centre + d * scale, angle);
    }
}
