namespace Avtopark.Content.Scenes.Garage;

/// <summary>The two pictures of the sound switch: a speaker with sound waves, and the same speaker struck through.</summary>
internal static class SpeakerIcons
{
    public static Sprite Make(bool on)
    {
        const int size = 96;
        var tex = new Texture2D(size, size, on ? "sound on" : "sound off");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            bool body = u is > 0.16f and < 0.32f && v is > 0.38f and < 0.62f;
            // The cone widens from the body to the right.
            float spread = 0.12f + (u - 0.32f) * 0.9f;
            bool cone = u is >= 0.32f and < 0.5f && MathF.Abs(v - 0.5f) < spread;
            float r = MathF.Sqrt((u - 0.45f) * (u - 0.45f) + (v - 0.5f) * (v - 0.5f));
            bool waves = on && u > 0.56f && MathF.Abs(v - 0.5f) < (u - 0.45f) * 1.1f
                && (MathF.Abs(r - 0.2f) < 0.035f || MathF.Abs(r - 0.32f) < 0.035f);
            bool strike = !on && MathF.Abs((u - 0.5f) - (v - 0.5f)) < 0.05f && u is > 0.12f and < 0.88f;
            var c = strike ? new Color(0.9f, 0.22f, 0.2f) : body || cone || waves ? Color.white : Color.clear;
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(tex, tex.name);
    }
}
