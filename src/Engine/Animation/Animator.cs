namespace Avtopark.Engine;

/// <summary>
/// The parameters that drive an object's animation (a walk speed, a grounded flag, a jump trigger),
/// plus the name of the state it is in. Characters and cars read and write them; a trigger stays set
/// until a reader consumes it with <see cref="ConsumeTrigger"/> or it is reset.
/// </summary>
public sealed class Animator : Behaviour, IOwnsClonedState
{
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed of whatever the animator drives.</summary>
    public float speed = 1f;

    /// <summary>The state last entered with <see cref="Play"/>.</summary>
    public string currentState { get; private set; } = "";

    /// <summary>Raised when a parameter changes (name), so a driver can react at once.</summary>
    public event Action<string>? parameterChanged;

    public void SetFloat(string name, float value)
    {
        if (floats.TryGetValue(name, out var old) && old == value) return;
        floats[name] = value;
        parameterChanged?.Invoke(name);
    }

    /// <summary>Moves a float towards a value, as if damped over <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float current = GetFloat(name);
        float k = dampTime <= 0f ? 1f : Math.Clamp(deltaTime / dampTime, 0f, 1f);
        SetFloat(name, current + (value - current) * k);
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (bools.TryGetValue(name, out var old) && old == value) return;
        bools[name] = value;
        parameterChanged?.Invoke(name);
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        if (ints.TryGetValue(name, out var old) && old == value) return;
        ints[name] = value;
        parameterChanged?.Invoke(name);
    }

    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        if (triggers.Add(name)) parameterChanged?.Invoke(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>True once for a set trigger, which is cleared.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>Enters a state by name.</summary>
    public void Play(string stateName) => currentState = stateName;

    public bool IsInState(string stateName) => currentState == stateName;

    void IOwnsClonedState.AfterClone()
    {
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        ints = new Dictionary<string, int>(ints, StringComparer.Ordinal);
        triggers = new HashSet<string>(triggers, StringComparer.Ordinal);
        parameterChanged = null;
    }
}
