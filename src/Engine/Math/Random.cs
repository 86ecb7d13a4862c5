namespace Avtopark.Engine;

/// <summary>The game's random numbers; <see cref="InitState"/> makes a run repeatable.</summary>
public static class Random
{
    private sealed class State
    {
        public System.Random Rng = new();
    }

    private static System.Random Rng => ContextLocal<State>.Get(() => new State()).Rng;

    public static void InitState(int seed) => ContextLocal<State>.Get(() => new State()).Rng = new System.Random(seed);

    /// <summary>A float in [min, max] (both included).</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>An int in [min, max) (max excluded), as list indices want.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    public static float value => (float)Rng.NextDouble();

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
