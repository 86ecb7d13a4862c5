namespace Avtopark.Engine;

/// <summary>
/// Plays named clips on its object in game time (a paused game pauses them). One clip plays at a time:
/// <see cref="Play(string)"/> starts it from the beginning, a clip that plays once stops at its end with
/// its last values kept, a looping one runs until stopped. Clip events are sent as messages to this object.
/// </summary>
public sealed class Animation : Behaviour, IOwnsClonedState
{
    private Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private AnimationState? playing;

    /// <summary>The clip played by <see cref="Play()"/> and, with <see cref="playAutomatically"/>, when enabled.</summary>
    public AnimationClip? clip;

    public bool playAutomatically = true;

    /// <summary>Overrides the wrap mode of clips that don't set their own; Default leaves each clip's.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying => playing is not null;

    /// <summary>The state of a clip added under that name, or null.</summary>
    public AnimationState? this[string name] => states.GetValueOrDefault(name);

    public int GetClipCount() => states.Count;

    /// <summary>Adds (or replaces) a clip under a name.</summary>
    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        if (playing?.name == newName) playing = null;
        states[newName] = new AnimationState(newName, newClip) { wrapMode = wrapMode };
    }

    public void RemoveClip(string clipName)
    {
        if (playing?.name == clipName) playing = null;
        states.Remove(clipName);
    }

    public AnimationClip? GetClip(string clipName) => states.GetValueOrDefault(clipName)?.clip;

    public bool IsPlaying(string clipName) => playing is not null && playing.name == clipName;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        if (!states.ContainsKey(clip.name)) AddClip(clip, clip.name);
        return Play(clip.name);
    }

    /// <summary>Plays the named clip from its start; false (and a log line) when no clip has that name.</summary>
    public bool Play(string clipName)
    {
        if (!states.TryGetValue(clipName, out var state))
        {
            Debug.LogWarning($"Animation '{clipName}' not found on {gameObject.name}");
            return false;
        }
        if (playing is not null) playing.enabled = false;
        state.time = 0f;
        state.enabled = true;
        playing = state;
        Sample();
        FireEvents(state, -1f, 0f, includeStart: true);
        if (isActiveAndEnabled) AnimationSystem.Current.Add(this);
        return true;
    }

    /// <summary>Stops whatever plays; values stay where they are.</summary>
    public void Stop()
    {
        if (playing is not null) playing.enabled = false;
        playing = null;
    }

    public void Stop(string clipName)
    {
        if (IsPlaying(clipName)) Stop();
    }

    /// <summary>Sets the objects to the playing clip's values at its current time.</summary>
    public void Sample()
    {
        if (playing is null) return;
        playing.clip.SampleAnimation(gameObject, SampleTime(playing));
    }

    protected override void OnEnable()
    {
        if (clip is not null && !states.ContainsKey(clip.name)) AddClip(clip, clip.name);
        if (playAutomatically && clip is not null && playing is null) Play(clip.name);
        else if (playing is not null) AnimationSystem.Current.Add(this);
    }

    protected override void OnDisable() => Stop();

    void IOwnsClonedState.AfterClone()
    {
        var copies = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var (key, s) in states)
            copies[key] = new AnimationState(s.name, s.clip) { time = s.time, speed = s.speed, wrapMode = s.wrapMode, enabled = s.enabled };
        playing = playing is null ? null : copies[playing.name];
        states = copies;
    }

    /// <summary>Moves the playing clip on by <paramref name="dt"/> seconds of game time.</summary>
    internal void Advance(float dt)
    {
        var state = playing;
        if (state is null) return;
        float len = state.length;
        float before = state.time;
        state.time += dt * state.speed;
        var wrap = state.EffectiveWrap;

        if (wrap == WrapMode.Once && state.time >= len)
        {
            state.time = len;
            state.clip.SampleAnimation(gameObject, len);
            FireEvents(state, before, len, includeStart: false);
            if (playing == state) Stop();
            return;
        }

        if (wrap == WrapMode.Loop && len > 0f && state.time >= len)
        {
            FireEvents(state, before, len, includeStart: false);
            if (playing != state) return;
            while (state.time >= len) state.time -= len;
            FireEvents(state, -1f, state.time, includeStart: true);
        }
        else if (wrap != WrapMode.PingPong)
        {
            FireEvents(state, before, state.time, includeStart: false);
        }
        if (playing == state) Sample();
    }

    private static float SampleTime(AnimationState state)
    {
        float len = state.length;
        if (state.EffectiveWrap != WrapMode.PingPong || len <= 0f) return state.time;
        float cycle = state.time % (2f * len);
        return cycle <= len ? cycle : 2f * len - cycle;
    }

    /// <summary>Sends the events timed in (from, to], or in [0, to] when the clip has just (re)started.</summary>
    private void FireEvents(AnimationState state, float from, float to, bool includeStart)
    {
        var events = state.clip.Events;
        if (events.Count == 0) return;
        foreach (var e in events.ToArray())
        {
            bool inside = includeStart ? e.time >= 0f : e.time > from;
            if (!inside || e.time > to) continue;
            gameObject.SendMessage(e.functionName, e.parameter);
            // A handler may start another clip, stop this one or destroy the object.
            if (playing != state || !IsAlive) return;
        }
    }
}
