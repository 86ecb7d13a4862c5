namespace Avtopark.Engine;

/// <summary>
/// Everything that would otherwise be process-wide engine state: time, scenes, live behaviours,
/// registered content, preferences, input and subsystems. One context is current per thread; a host
/// enters its context for the duration of each frame, so several headless games can share a process.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? current;

    private readonly Dictionary<Type, EngineSubsystem> subsystemsByType = new();
    private readonly List<EngineSubsystem> subsystems = new();
    private object?[] locals = new object?[16];

    /// <summary>The context of this thread; a fresh one is made on first use when no host has entered one.</summary>
    public static EngineContext Current => current ??= new EngineContext();

    /// <summary>True when this thread has a context (without creating one).</summary>
    public static bool HasCurrent => current is not null;

    public EngineContext()
    {
        Time = new TimeState();
        Scenes = new SceneState(this);
        Prefs = new MemoryPrefsStore();
        Input = new InputState();
        Log = new LogState();
    }

    public TimeState Time { get; }
    internal SceneState Scenes { get; }

    /// <summary>Names of the scenes activated so far, in activation order (for run reports).</summary>
    public IReadOnlyList<string> SceneHistory => Scenes.History;
    public InputState Input { get; }
    public LogState Log { get; }

    /// <summary>The preference store behind <see cref="PlayerPrefs"/>; in memory unless a host sets a disk store.</summary>
    public IPrefsStore Prefs { get; set; }

    /// <summary>The virtual or real screen size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>
    /// Meshes given this frame to objects of a scene still loading. The drawing takes them in before the
    /// frame's picture (a part of the map a frame, while the loading screen shows), so the scene's first
    /// picture has nothing left to upload; emptied after every frame.
    /// </summary>
    public List<Mesh> LoadingMeshes { get; } = new();

    /// <summary>Set by <see cref="Application.Quit"/>; hosts stop their loop when they see it.</summary>
    public bool QuitRequested { get; set; }

    internal readonly BehaviourRegistry Behaviours = new();
    internal readonly List<Object> PendingDestroy = new();
    internal int BuildDepth;
    internal int NextInstanceId = 1;
    internal readonly RoutineScheduler Routines = new();
    internal readonly Dictionary<string, object> ResourceTable = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Func<Scene, System.Collections.IEnumerable>> SceneBuilders = new(StringComparer.Ordinal);
    internal readonly List<Action<Scene>> SceneExtras = new();

    /// <summary>Makes this context current on this thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(EngineContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    /// <summary>Returns the subsystem of type T, creating and registering it on first use.</summary>
    public T GetOrAddSubsystem<T>() where T : EngineSubsystem, new()
    {
        if (subsystemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = new T();
        AddSubsystem(created);
        return created;
    }

    public T? GetSubsystem<T>() where T : EngineSubsystem
        => subsystemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSubsystem(EngineSubsystem subsystem)
    {
        subsystemsByType[subsystem.GetType()] = subsystem;
        subsystems.Add(subsystem);
        subsystems.Sort((a, b) => a.Order.CompareTo(b.Order));
        subsystem.Attach(this);
    }

    internal IReadOnlyList<EngineSubsystem> Subsystems => subsystems;

    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    internal void DisposeSubsystems()
    {
        for (int i = subsystems.Count - 1; i >= 0; i--) subsystems[i].Dispose();
        subsystems.Clear();
        subsystemsByType.Clear();
    }
}
