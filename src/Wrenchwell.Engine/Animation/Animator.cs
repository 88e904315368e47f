namespace Wrenchwell.Engine;

/// <summary>
/// An animation state machine's runtime side: named triggers and integer, bool and float parameters, and the
/// current state. With an <see cref="AnimatorController"/> it moves between states at the end of each frame
/// (after Update, in LateUpdate), one transition per frame, transitions from any state first; a trigger stays
/// set until a transition uses it or it is reset. Without a controller the parameters and triggers are only
/// stored, for the game to read and the renderer to show. The renderer may react to <see cref="triggerSet"/>
/// (or <see cref="lastTriggerTime"/>) with a visible pop.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorController? _stateOf;
    private AnimatorState? _state;
    private string _stateName = string.Empty;
    private float _stateTime;
    private HashSet<string>? _reportedMissing;

    /// <summary>The state machine; null keeps the animator a plain parameter store.</summary>
    public AnimatorController? runtimeAnimatorController;

    /// <summary>Playback speed of the states (1 = normal); it scales how fast exit times come.</summary>
    public float speed = 1f;

    /// <summary>Raised when a trigger is set, with the animator and the trigger's name.</summary>
    public event Action<Animator, string>? triggerSet;

    /// <summary>The trigger set most recently (null before the first).</summary>
    public string? lastTrigger { get; private set; }

    /// <summary>Game time at which <see cref="lastTrigger"/> was set.</summary>
    public float lastTriggerTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Seconds of (speed-scaled) play in the current state.</summary>
    public float currentStateTime => _stateTime;

    /// <summary>Plays of the current state so far (1 = one full length).</summary>
    public float currentStateNormalizedTime
    {
        get
        {
            EnsureState();
            return _state is { length: > 0f } s ? _stateTime / s.length : _stateTime;
        }
    }

    public void SetTrigger(string name)
    {
        if (name is null)
        {
            return;
        }

        _triggers.Add(name);
        lastTrigger = name;
        lastTriggerTime = Runtime.HasCurrent ? Runtime.Current.Clock.time : 0f;
        Action<Animator, string>? handlers = triggerSet;
        if (handlers is null)
        {
            return;
        }

        try
        {
            handlers(this, name);
        }
        catch (Exception e) when (!Runtime.HasCurrent || !Runtime.Current.Options.RethrowComponentExceptions)
        {
            Debug.LogError($"A trigger listener of the animator on '{gameObject.name}' failed: {e}");
        }
    }

    public void ResetTrigger(string name)
    {
        if (name is not null)
        {
            _triggers.Remove(name);
        }
    }

    /// <summary>True while the trigger is set and no transition has used it.</summary>
    public bool IsTriggerSet(string name) => name is not null && _triggers.Contains(name);

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>The current state's name; empty when there is none yet.</summary>
    public string GetCurrentStateName()
    {
        EnsureState();
        return _stateName;
    }

    public bool IsInState(string stateName) => GetCurrentStateName() == stateName;

    /// <summary>Jumps to a state from its start. With a controller, an unknown state is logged and ignored.</summary>
    public void Play(string stateName)
    {
        EnsureState();
        AnimatorController? controller = runtimeAnimatorController;
        if (controller is null)
        {
            _stateName = stateName ?? string.Empty;
            _stateTime = 0f;
            return;
        }

        AnimatorState? target = stateName is null ? null : controller.FindState(stateName);
        if (target is null)
        {
            Debug.LogWarning($"The animator on '{gameObject.name}' has no state '{stateName}'.");
            return;
        }

        Enter(target);
    }

    protected internal override void LateUpdate()
    {
        float dt = Runtime.Current.Clock.deltaTime * speed;
        _stateTime += dt;
        AnimatorController? controller = runtimeAnimatorController;
        if (controller is null)
        {
            return;
        }

        EnsureState();
        foreach (AnimatorTransition t in controller.anyStateTransitions)
        {
            if ((t.canTransitionToSelf || _state?.name != t.destination) && Holds(t))
            {
                Take(controller, t);
                return;
            }
        }

        if (_state is not null)
        {
            foreach (AnimatorTransition t in _state.transitions)
            {
                if (Holds(t))
                {
                    Take(controller, t);
                    return;
                }
            }
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy starts with no listeners: the original's belong to whoever watched the original.
        triggerSet = null;
    }

    private void EnsureState()
    {
        AnimatorController? controller = runtimeAnimatorController;
        if (controller == _stateOf)
        {
            return;
        }

        _stateOf = controller;
        if (controller is null)
        {
            _state = null;
            return;
        }

        AnimatorState? first = controller.Default;
        if (first is not null)
        {
            Enter(first);
        }
        else
        {
            _state = null;
            _stateName = string.Empty;
            _stateTime = 0f;
        }
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _stateName = state.name;
        _stateTime = 0f;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.exitTime is float exit)
        {
            float normalized = _state is { length: > 0f } s ? _stateTime / s.length : 1f;
            if (normalized < exit)
            {
                return false;
            }
        }

        foreach (AnimatorCondition c in t.conditions)
        {
            if (!Holds(c))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        string p = c.parameter;
        switch (c.mode)
        {
            case AnimatorConditionMode.If:
                return _triggers.Contains(p) || GetBool(p);
            case AnimatorConditionMode.IfNot:
                return !GetBool(p);
            case AnimatorConditionMode.Equals:
                return _ints.TryGetValue(p, out int ie) ? ie == (int)MathF.Round(c.threshold) : GetFloat(p) == c.threshold;
            case AnimatorConditionMode.NotEqual:
                return _ints.TryGetValue(p, out int ine) ? ine != (int)MathF.Round(c.threshold) : GetFloat(p) != c.threshold;
            case AnimatorConditionMode.Greater:
                return Number(p) > c.threshold;
            case AnimatorConditionMode.Less:
                return Number(p) < c.threshold;
            default:
                return false;
        }
    }

    private float Number(string p) => _ints.TryGetValue(p, out int i) ? i : GetFloat(p);

    private void Take(AnimatorController controller, AnimatorTransition t)
    {
        foreach (AnimatorCondition c in t.conditions)
        {
            if (c.mode == AnimatorConditionMode.If)
            {
                _triggers.Remove(c.parameter);
            }
        }

        AnimatorState? target = controller.FindState(t.destination);
        if (target is null)
        {
            if ((_reportedMissing ??= new HashSet<string>(StringComparer.Ordinal)).Add(t.destination))
            {
                Debug.LogWarning($"The animator on '{gameObject.name}' has a transition to a missing state '{t.destination}'.");
            }

            return;
        }

        Enter(target);
    }
}
