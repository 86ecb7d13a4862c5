namespace Avtopark.Engine;

/// <summary>
/// A piece of the engine that takes part in the frame loop without being a scene object: physics,
/// UI events, tweens, audio, networking. Subsystems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSubsystem
{
    protected EngineContext Context { get; private set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    internal void Attach(EngineContext context)
    {
        Context = context;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>Start of a frame, after input was read: pointer events, network dispatch.</summary>
    public virtual void BeforeFrame() { }

    /// <summary>After every behaviour's FixedUpdate, once per fixed step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After Update, before routines resume.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After LateUpdate: outgoing network streams, audio mixing.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>When the host shuts down.</summary>
    public virtual void Dispose() { }
}
