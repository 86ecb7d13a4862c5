namespace Avtopark.Game.Core;

/// <summary>
/// Base of a scene component of which one copy is live at a time, reachable through <see cref="Instance"/>.
/// The copy stores itself when it is created (its Awake); a copy that is destroyed clears the slot so
/// callers never reach a dead component.
/// </summary>
public abstract class AbstractSingleton<T> : Behaviour where T : AbstractSingleton<T>
{
    // Kept per running game, so two games stepped in one process each have their own copy.
    private sealed class Slot
    {
        public T? value;
    }

    protected static T? _instance
    {
        get => ContextLocal<Slot>.Peek()?.value;
        set => ContextLocal<Slot>.Get(() => new Slot()).value = value;
    }

    /// <summary>The live copy, or null when none has been created in this game.</summary>
    public static T? Instance => _instance;

    /// <summary>Stores this copy as the instance; derived classes that override it call the base first.</summary>
    protected override void Awake()
    {
        _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
