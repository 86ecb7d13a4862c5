using System.Collections;

namespace Avtopark.Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle hooks. Awake runs once when the object is first
/// active in a running scene (even while disabled); OnEnable/OnDisable follow the enabled-and-active state;
/// Start runs once before the first Update; routines stop when the object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool running;
    internal bool startQueued;
    internal HookMask hooks;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool isActiveAndEnabled => running;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Contact callbacks, called by the physics layer after each step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Runs the routine now up to its first yield, then once per frame as its waits allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineContext.Current.Routines.Start(this, routine);
    }

    /// <summary>Starts the routine method of this behaviour with that name (no arguments).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        if (MethodInvoker.TryInvokeForResult(this, methodName, null, out var result) && result is IEnumerator e)
            return StartCoroutine(e);
        Debug.LogError($"Coroutine '{methodName}' couldn't be started on {GetType().Name}");
        return null;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) EngineContext.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => EngineContext.Current.Routines.Stop(this, routine);

    public void StopAllCoroutines() => EngineContext.Current.Routines.StopAll(this);

    /// <summary>Calls the method of that name after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time)
        => EngineContext.Current.Routines.StartInvoke(this, methodName, () => MethodInvoker.TryInvoke(this, methodName, null, true), time, -1f);

    public void Invoke(Action action, float time)
        => EngineContext.Current.Routines.StartInvoke(this, action.Method.Name, action, time, -1f);

    /// <summary>Calls the method first after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
        => EngineContext.Current.Routines.StartInvoke(this, methodName, () => MethodInvoker.TryInvoke(this, methodName, null, true), time, repeatRate);

    public void InvokeRepeating(Action action, float time, float repeatRate)
        => EngineContext.Current.Routines.StartInvoke(this, action.Method.Name, action, time, repeatRate);

    public void CancelInvoke() => EngineContext.Current.Routines.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => EngineContext.Current.Routines.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => EngineContext.Current.Routines.IsInvoking(this, methodName);

    public bool IsInvoking() => EngineContext.Current.Routines.IsInvoking(this, null);
}
