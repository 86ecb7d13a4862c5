namespace Avtopark.Engine;

/// <summary>
/// A value that is global to one running game: game-wide singletons and static registries keep their
/// state here instead of in plain statics, so two games stepped in one process never share it.
/// </summary>
public static class ContextLocal<T> where T : class
{
    private static readonly int Slot = ContextLocalSlots.Next();

    /// <summary>The current context's value, made by <paramref name="create"/> on first access.</summary>
    public static T Get(Func<T> create)
    {
        var ctx = EngineContext.Current;
        if (ctx.GetLocal(Slot) is T value) return value;
        value = create();
        ctx.SetLocal(Slot, value);
        return value;
    }

    /// <summary>The current context's value, or null when none was made yet.</summary>
    public static T? Peek() => EngineContext.Current.GetLocal(Slot) as T;

    public static void Set(T? value) => EngineContext.Current.SetLocal(Slot, value);
}

internal static class ContextLocalSlots
{
    private static int last = -1;
    public static int Next() => Interlocked.Increment(ref last);
}
