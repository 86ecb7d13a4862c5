/*
 * Drives the per-frame hooks of behaviours. Lifecycle registers each one just before its Awake and
 * queues its Start on enabling; the passes then call the hook on entries that are running.
 * Disabled behaviours keep their place and are skipped, so only destruction takes one out. That
 * writes null into the lists, and the end of a fixed, normal or late update pass compacts them.
 */
namespace Avtopark.Engine;

/// <summary>The live behaviours of a context, kept in one list per hook; dead entries are compacted after each pass.</summary>
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour?> fixedUpdates = new();
    private readonly List<Behaviour?> updates = new();
    private readonly List<Behaviour?> lateUpdates = new();
    private readonly List<Behaviour?> pauses = new();
    private readonly List<Behaviour> startQueue = new();
    private bool dirty;

    public void Register(Behaviour b)
    {
        b.hooks = HookScanner.For(b.GetType());
        if ((b.hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((b.hooks & HookMask.Update) != 0) updates.Add(b);
        if ((b.hooks & HookMask.LateUpdate) != 0) lateUpdates.Add(b);
        if ((b.hooks & HookMask.ApplicationPause) != 0) pauses.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        if (b.hooks == HookMask.None) return;
        Null(fixedUpdates, b);
        Null(updates, b);
        Null(lateUpdates, b);
        Null(pauses, b);
        dirty = true;
    }

    private static void Null(List<Behaviour?> list, Behaviour b)
    {
        // Nulling keeps the indexes of a pass in progress valid; removing the entry would shift
        // the rest and make the loop skip one.
        int i = list.IndexOf(b);
        if (i >= 0) list[i] = null;
    }

    public void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        startQueue.Add(b);
    }

    /// <summary>Runs Start for queued behaviours that are running; Starts queued meanwhile run in the same pass.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared before the checks, so a behaviour disabled while waiting is dropped here but
            // can be queued again when next enabled.
            b.startQueued = false;
            if (b.destroyed || b.started || !b.running) continue;
            // Set before the call, so a Start that throws is not run again.
            b.started = true;
            Guard.Run(b, static x => x.CallStart());
        }
        startQueue.Clear();
    }

    public void RunFixedUpdate() => Run(fixedUpdates, static b => b.CallFixedUpdate());

    public void RunUpdate() => Run(updates, static b => b.CallUpdate());

    public void RunLateUpdate() => Run(lateUpdates, static b => b.CallLateUpdate());

    /// <summary>
    /// Does not test started, so this hook can reach a behaviour before its Start.
    /// </summary>
    public void RunApplicationPause(bool paused)
    {
        int count = pauses.Count;
        for (int i = 0; i < count; i++)
        {
            var b = pauses[i];
            if (b is null || b.destroyed || !b.running) continue;
            Guard.Run(b, paused, static (x, p) => x.CallOnApplicationPause(p));
        }
    }

    private void Run(List<Behaviour?> list, Action<Behaviour> call)
    {
        // Fixed up front: with 5 entries, a behaviour registered during the pass lands at index 5
        // and waits for the next one.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.running || !b.started || b.destroyed) continue;
            Guard.Run(b, call);
        }
        Compact();
    }

    private void Compact()
    {
        if (!dirty) return;
        fixedUpdates.RemoveAll(static b => b is null);
        updates.RemoveAll(static b => b is null);
        lateUpdates.RemoveAll(static b => b is null);
        pauses.RemoveAll(static b => b is null);
        dirty = false;
    }

    /// <summary>
    /// Includes disabled behaviours and nulls not yet compacted.
    /// </summary>
    public int UpdateCount => updates.Count;
}
