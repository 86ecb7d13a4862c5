namespace Avtopark.Engine;

/// <summary>Runs game callbacks so that one faulty behaviour logs its exception instead of stopping the frame.</summary>
internal static class Guard
{
    public static void Run(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    public static void Run<T>(Behaviour b, T state, Action<Behaviour, T> call)
    {
        try { call(b, state); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    public static void Run(Behaviour b, Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }
}
