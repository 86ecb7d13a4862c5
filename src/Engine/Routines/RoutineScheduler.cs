/*
 * Runs iterator routines and timed calls as one list of Coroutine records. Start and StartInvoke
 * add a record and step it at once; the three Resume methods step it again when its wait allows.
 * Step drives the innermost iterator on the record's stack and stores what it yielded, which Ready
 * later tests. Stopping only marks a record as done, and ResumeFrame removes marked records after
 * its loop, so the list keeps its positions while it is being walked.
 */
using System.Collections;

namespace Avtopark.Engine;

/// <summary>
/// Steps the routines of one context. A routine runs at once up to its first yield; afterwards it
/// resumes in the routine phase of a later frame when its wait is over (fixed-step and end-of-frame
/// waits resume in their own phases).
/// </summary>
internal sealed class RoutineScheduler
{
    private sealed class AtGameTime(float time) : YieldInstruction
    {
        public float Time { get; } = time;
    }

    private readonly List<Coroutine> routines = new();
    private bool dirty;

    public int Count => routines.Count;

    public Coroutine Start(Behaviour? owner, IEnumerator body)
    {
        var co = new Coroutine(owner, body);
        routines.Add(co);
        Step(co);
        return co;
    }

    /// <summary>Runs <paramref name="action"/> once game time reaches <paramref name="time"/>.</summary>
    public void Schedule(float time, Action action) => Start(null, Once(time, action));

    private static IEnumerator Once(float time, Action action)
    {
        yield return new AtGameTime(time);
        action();
    }

    /// <summary>
    /// The due time is fixed here and the first step only reaches the yield, so even a zero or
    /// negative delay leaves the action for a later frame, never inside this call.
    /// </summary>
    public void StartInvoke(Behaviour owner, string name, Action action, float delay, float repeatRate)
    {
        var now = EngineContext.Current.Time.time;
        var co = new Coroutine(owner, InvokeBody(action, now + Math.Max(0f, delay), repeatRate))
        {
            invokeName = name,
        };
        routines.Add(co);
        Step(co);
    }

    private static IEnumerator InvokeBody(Action action, float first, float repeatRate)
    {
        float next = first;
        while (true)
        {
            yield return new AtGameTime(next);
            action();
            if (repeatRate <= 0f) yield break;
            // Counts from the planned time, not from when the action ran, so late frames add no
            // drift: with first 2 and repeatRate 0.5, a run at 2.2 is still followed by one due at
            // 2.5.
            next += repeatRate;
        }
    }

    public void CancelInvokes(Behaviour owner, string? name)
    {
        foreach (var co in routines)
            if (co.owner == owner && co.invokeName is not null && (name is null || co.invokeName == name)) End(co);
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var co in routines)
            if (!co.IsDone && co.owner == owner && co.invokeName is not null && (name is null || co.invokeName == name)) return true;
        return false;
    }

    public void Stop(Coroutine co) => End(co);

    /// <summary>
    /// Matches the iterator by reference, so the caller must pass the same object it started;
    /// calling the iterator method again gives another object, which stops nothing.
    /// </summary>
    public void Stop(Behaviour owner, IEnumerator body)
    {
        foreach (var co in routines)
            if (co.owner == owner && co.root == body) End(co);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.owner == owner && co.invokeName is null) End(co);
        }
    }

    /// <summary>Stops the invokes of a destroyed behaviour too.</summary>
    public void StopEverything(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == owner) End(routines[i]);
    }

    private void End(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.stack.Clear();
        dirty = true;
    }

    /// <summary>The routine phase after Update.</summary>
    public void ResumeFrame(TimeState time)
    {
        // The count is taken first, so routines started by a step are not visited in this pass;
        // they have already run to their first yield.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = routines[i];
            if (co.IsDone || !Ready(co, time)) continue;
            Step(co);
        }
        Compact();
    }

    public void ResumeFixed() => ResumeKind<WaitForFixedUpdate>();

    public void ResumeEndOfFrame() => ResumeKind<WaitForEndOfFrame>();

    private void ResumeKind<T>() where T : YieldInstruction
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = routines[i];
            // Ready is bypassed, as it answers false for these two waits; a routine that yields
            // the same kind again is still stepped once per pass.
            if (!co.IsDone && co.wait is T) Step(co);
        }
    }

    private static bool Ready(Coroutine co, TimeState time)
    {
        // A routine that yielded in frame 10 resumes in frame 11 at the earliest, even if its wait
        // is already over.
        if (time.frameCount <= co.waitFrame) return false;
        return co.wait switch
        {
            null => true,
            WaitForSeconds => time.time >= co.waitUntil,
            AtGameTime at => time.time >= at.Time,
            WaitForSecondsRealtime => time.realtimeSinceStartup >= co.waitUntil,
            CustomYieldInstruction c => !c.keepWaiting,
            AsyncOperation op => op.isDone,
            Coroutine other => other.IsDone,
            WaitForFixedUpdate or WaitForEndOfFrame => false,
            _ => true,
        };
    }

    private void Step(Coroutine co)
    {
        var time = EngineContext.Current.Time;
        co.wait = null;
        while (co.stack.Count > 0 && !co.IsDone)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, co.owner);
                End(co);
                return;
            }
            // The body may have stopped its own routine during MoveNext; End has then emptied the
            // stack, and Pop below would throw.
            if (co.IsDone) return;
            if (!more)
            {
                // A finished inner iterator hands control back to the one that yielded it within
                // the same step, without costing a frame.
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case Coroutine other when other.IsDone:
                    continue;
                case WaitForSeconds w:
                    co.waitUntil = time.time + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.waitUntil = time.realtimeSinceStartup + w.Seconds;
                    break;
            }
            co.wait = top.Current;
            co.waitFrame = time.frameCount;
            return;
        }
        End(co);
    }

    private void Compact()
    {
        if (!dirty) return;
        routines.RemoveAll(static c => c.IsDone);
        dirty = false;
    }
}
