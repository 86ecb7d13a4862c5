using Avtopark.Game.Core;

namespace Avtopark.Content.Scenes.Garage.Selection;

/// <summary>
/// Keeps the map selection's pictures: one day and one night picture per map, painted from the map itself
/// (<see cref="MapPicture"/>) the first time the player looks at that map, and kept for the rest of the
/// game. Until a picture is painted it shows a plain sky over ground in the map's colours. Reading a map
/// takes a moment of the main thread, so it happens only while a selection screen is open, one map at a
/// time; the painting runs in the background. Sits on the always-shown overlay canvas.
/// </summary>
public sealed class MapPictures : Behaviour
{
    /// <summary>The map selection, the light selection and the light selection's two pictures.</summary>
    public GameObject? mapOverlay, lightOverlay;
    public Image? dayImage, nightImage;

    /// <summary>The maps offered, in the selection's order (for reading the neighbours of the map shown).</summary>
    public string[] maps = [];

    private sealed class Cache
    {
        public readonly Dictionary<(string map, bool night), Sprite> sprites = new();
        public readonly HashSet<string> read = new();
    }

    private static Cache Pictures => ContextLocal<Cache>.Get(() => new Cache());

    private readonly List<(Texture2D texture, Task<Color32[]> painting)> painting = new();

    /// <summary>The picture of a map by day or night: painted once read, a plain placeholder until then.</summary>
    public static Sprite SpriteFor(string map, bool night, Color sky, Color ground)
    {
        var cache = Pictures;
        if (cache.sprites.TryGetValue((map, night), out var sprite)) return sprite;
        var texture = Placeholder(map, night, sky, ground);
        sprite = new Sprite(texture, map + (night ? " by night" : " by day"));
        cache.sprites[(map, night)] = sprite;
        return sprite;
    }

    /// <summary>Whether both pictures of a map are painted (or being painted).</summary>
    public static bool IsRead(string map) => Pictures.read.Contains(map);

    protected override void Update()
    {
        for (int i = painting.Count - 1; i >= 0; i--)
        {
            var (texture, task) = painting[i];
            if (!task.IsCompleted) continue;
            painting.RemoveAt(i);
            if (task.IsCompletedSuccessfully)
            {
#pragma warning disable RS0030 // The task has completed: its result is read, not waited for.
                task.Result.CopyTo(texture.PixelsForWriting);
#pragma warning restore RS0030
                texture.Apply();
            }
            else
            {
                Debug.LogWarning($"A map picture could not be painted: {task.Exception?.GetBaseException().Message}");
            }
        }

        bool choosingMap = mapOverlay is not null && mapOverlay.activeInHierarchy;
        bool choosingLight = lightOverlay is not null && lightOverlay.activeInHierarchy;
        string shown = GameManager.Instance.choosedSceneName;
        if (choosingLight && Pictures.sprites.ContainsKey((shown, false)))
        {
            if (dayImage is not null) dayImage.sprite = Pictures.sprites[(shown, false)];
            if (nightImage is not null && Pictures.sprites.TryGetValue((shown, true), out var night)) nightImage.sprite = night;
        }
        if (!choosingMap && !choosingLight) return;
        // One map a frame at most, the one on screen first, then its neighbours while the player looks.
        if (!IsRead(shown) && Pictures.sprites.ContainsKey((shown, false))) ReadMap(shown);
        else if (choosingMap && painting.Count == 0 && Neighbour(shown) is { } next) ReadMap(next);
    }

    private string? Neighbour(string shown)
    {
        int at = Array.IndexOf(maps, shown);
        if (at < 0) return null;
        for (int step = 1; step <= maps.Length / 2 + 1; step++)
        {
            foreach (var i in new[] { at + step, at - step })
            {
                var m = maps[((i % maps.Length) + maps.Length) % maps.Length];
                if (!IsRead(m) && Pictures.sprites.ContainsKey((m, false))) return m;
            }
        }
        return null;
    }

    private void ReadMap(string map)
    {
        var cache = Pictures;
        cache.read.Add(map);
        MapPicture day, night;
        try
        {
            (day, night) = MapPicture.Read(map);
        }
        catch (Exception e)
        {
            // A map that can't be read keeps its placeholder; the selection still works.
            Debug.LogWarning($"The map \"{map}\" could not be read for its picture: {e.Message}");
            return;
        }
        foreach (var (picture, isNight) in new[] { (day, false), (night, true) })
        {
            if (!cache.sprites.TryGetValue((map, isNight), out var sprite) || sprite.texture is not { } texture) continue;
            int w = texture.width, h = texture.height;
            var p = picture;
            // On a thread of its own: the pool may be busy with the network, and a picture must not wait for it.
            painting.Add((texture, Task.Factory.StartNew(() => p.Paint(w, h), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
        }
    }

    /// <summary>A plain sky over ground in the map's colours, darker by night, until the real picture is painted.</summary>
    private static Texture2D Placeholder(string map, bool night, Color sky, Color ground)
    {
        const int w = MapPicture.Width, h = MapPicture.Height;
        var tex = new Texture2D(w, h, "map:" + map + (night ? ":night" : ":day"));
        float dim = night ? 0.25f : 1f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float horizon = h * 0.45f + MathF.Sin(x * 0.21f / (w / 62f) + map.Length) * 2.5f * (h / 30f);
            var c = y < horizon
                ? Color.Lerp(ground, Color.black, 0.25f * (1f - y / horizon))
                : Color.Lerp(sky, Color.white, 0.4f * (1f - (y - horizon) / (h - horizon)));
            tex.SetPixel(x, y, new Color(c.r * dim, c.g * dim, c.b * dim, 1f));
        }
        tex.Apply();
        return tex;
    }
}
