namespace Engine;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the object: bool, integer and trigger parameters drive the
/// transitions between states, the state's clip poses the figure found under the object (see
/// <see cref="FigureRig"/>), cross-fading between states, and the clip's events are delivered to the
/// object's components. It advances in scaled game time once a frame; disabled, it stands still.
/// </summary>
public sealed class AnimationController : Component, IOnFrame
{
    AnimationGraph? _graph;
    int[] _values = [];
    int _state = -1;
    float _stateTime;
    int _from = -1;
    float _fromTime;
    bool _fromFrozen;
    float _fade, _fadeDuration;
    readonly FigurePose _pose = new();
    readonly FigurePose _fromPose = new();
    readonly FigurePose _output = new();
    FigureRig? _rig;
    bool _bound;

    /// <summary>The graph to play; setting it restarts in its default state with default parameters.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _values = value == null ? [] : value.Parameters.Select(p => p.Kind == AnimationParameterKind.Trigger ? 0 : p.Default).ToArray();
            _state = value?.DefaultState ?? -1;
            _stateTime = 0;
            _from = -1;
        }
    }

    /// <summary>The name of the state playing (the one being faded into during a cross-fade), or null without a graph.</summary>
    public string? CurrentState => _state < 0 ? null : _graph!.States[_state].Name;
    /// <summary>Seconds the current state has played.</summary>
    public float CurrentStateTime => _stateTime;
    /// <summary>Cycles the current state has played (1 = one full length of its clip).</summary>
    public float NormalizedTime => _state < 0 ? 0 : _stateTime / Length(_state);
    public bool IsInTransition => _from >= 0;
    /// <summary>The figure found under the object on the first frame, or null before it.</summary>
    public FigureRig? Rig => _rig;
    /// <summary>The pose laid on the figure by the last frame.</summary>
    public FigurePose Pose => _output;

    /// <summary>How much a state shows: 1 for the current state outside a cross-fade, shared by the two states of a cross-fade, else 0.</summary>
    public float GetStateWeight(string state)
    {
        var i = _graph?.StateIndex(state) ?? -1;
        if (i < 0 || (i != _state && i != _from)) return 0;
        if (_from < 0 || _from == _state) return 1;
        var w = FadeWeight;
        return i == _state ? w : 1 - w;
    }

    float FadeWeight => _fadeDuration <= 0 ? 1 : Math.Clamp(_fade / _fadeDuration, 0f, 1f);

    public bool HasParameter(string name) => _graph?.ParameterIndex(name) >= 0;

    // Setting a parameter the graph lacks, or of another kind, is ignored, as a missing bone would be:
    // the same game code drives figures whose graphs declare fewer parameters.
    public void SetBool(string name, bool value) => Set(name, AnimationParameterKind.Bool, value ? 1 : 0);
    /// <summary>A bool's value, or whether a trigger is set and not yet consumed.</summary>
    public bool GetBool(string name)
    {
        var i = Index(name);
        return i >= 0 && _graph!.Parameters[i].Kind != AnimationParameterKind.Integer && _values[i] != 0;
    }

    public void SetInteger(string name, int value) => Set(name, AnimationParameterKind.Integer, value);
    public int GetInteger(string name)
    {
        var i = Index(name);
        return i >= 0 && _graph!.Parameters[i].Kind == AnimationParameterKind.Integer ? _values[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 0);

    void Set(string name, AnimationParameterKind kind, int value)
    {
        var i = Index(name);
        if (i >= 0 && _graph!.Parameters[i].Kind == kind) _values[i] = value;
    }

    int Index(string name) => _graph?.ParameterIndex(name) ?? -1;

    public void OnFrame() => Advance(Context.TimeState.DeltaTime);

    /// <summary>One frame: take at most one transition, advance the clips, fire the events passed, pose the figure.</summary>
    internal void Advance(float dt)
    {
        var graph = _graph;
        if (graph == null || _state < 0) return;
        if (!_bound)
        {
            // Bound on the first frame rather than on create: a template adds components before its children.
            _bound = true;
            _rig = new FigureRig(Transform);
            if (_rig.JointsFound == 0) _rig = null;
        }

        TakeTransition(graph);

        var state = _state;
        var before = _stateTime;
        _stateTime += dt * graph.States[state].Speed;
        if (_from >= 0)
        {
            if (!_fromFrozen) _fromTime += dt * graph.States[_from].Speed;
            _fade += dt;
        }

        // The joints only feed the picture; states, times and events above and below run either way.
        if (_rig != null && !Context.Unseen)
        {
            Sample(state, _stateTime, _pose);
            if (_from >= 0)
            {
                if (!_fromFrozen) Sample(_from, _fromTime, _fromPose);
                _output.Blend(_fromPose, _pose, FadeWeight);
            }
            else _output.CopyFrom(_pose);
            _rig.Apply(_output);
        }
        if (_from >= 0 && _fade >= _fadeDuration) _from = -1;

        FireEvents(graph.Clips[state], before, _stateTime);
    }

    void TakeTransition(AnimationGraph graph)
    {
        foreach (var t in graph.AnyStateTransitions)
            if ((t.To != _state || t.CanTransitionToSelf) && Ready(t)) { Begin(t); return; }
        foreach (var t in graph.StateTransitions[_state])
            if (Ready(t)) { Begin(t); return; }
    }

    bool Ready(AnimationGraph.CompiledTransition t)
    {
        if (!float.IsNaN(t.ExitTime) && NormalizedTime < t.ExitTime) return false;
        foreach (var c in t.Conditions)
            if (!c.Holds(_values)) return false;
        return true;
    }

    void Begin(AnimationGraph.CompiledTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.IsTrigger) _values[c.Parameter] = 0;
        if (t.Duration > 0)
        {
            // Interrupting a cross-fade fades on from the pose on screen, held still.
            _fromFrozen = _from >= 0;
            if (_fromFrozen) _fromPose.CopyFrom(_output);
            _from = _state;
            _fromTime = _stateTime;
            _fade = 0;
            _fadeDuration = t.Duration;
        }
        else _from = -1;
        _state = t.To;
        _stateTime = 0;
    }

    void Sample(int state, float time, FigurePose pose)
    {
        var clip = _graph!.Clips[state];
        if (clip == null) pose.Clear();
        else clip.Sample(time, pose);
    }

    float Length(int state) => _graph!.Clips[state]?.Length ?? 1f;

    // An event fires when its moment lies in [before, after) of this frame's playback: once per cycle of
    // a looping clip, once in all for a one-shot, and at the very start of a state for an event at 0.
    void FireEvents(AnimationClip? clip, float before, float after)
    {
        if (clip == null || clip.Events.Count == 0 || after <= before) return;
        var a = before / clip.Length;
        var b = after / clip.Length;
        for (var i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            var times = clip.Loop
                ? (int)(MathF.Ceiling(b - e.Time) - MathF.Ceiling(a - e.Time))
                : (a <= e.Time && e.Time < b ? 1 : 0);
            for (var k = 0; k < times; k++)
            {
                if (IsDestroyed) return;
                AnimationEventDispatch.Deliver(SceneObject, e.Name);
            }
        }
    }
}
