namespace Wrenchwell.Engine;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The trigger is set, or the bool is true.</summary>
    If,

    /// <summary>The bool is false.</summary>
    IfNot,

    /// <summary>The integer equals the threshold.</summary>
    Equals,

    /// <summary>The integer differs from the threshold.</summary>
    NotEqual,

    /// <summary>The integer or float is above the threshold.</summary>
    Greater,

    /// <summary>The integer or float is below the threshold.</summary>
    Less,
}

/// <summary>One condition of a transition.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>A move to another state when all its conditions hold (and, if it has one, its exit time has passed).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) => this.destination = destination;

    public string destination { get; }

    public List<AnimatorCondition> conditions { get; } = new();

    /// <summary>Fraction of the state's length that must have played first; null lets it fire at any time.</summary>
    public float? exitTime { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Fires on the trigger (which the transition then consumes).</summary>
    public AnimatorTransition OnTrigger(string trigger) => When(AnimatorConditionMode.If, trigger);

    public AnimatorTransition WhenInteger(string parameter, int equals) => When(AnimatorConditionMode.Equals, parameter, equals);

    public AnimatorTransition WhenBool(string parameter, bool value) => When(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, parameter);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>A named state of an animation state machine with the transitions that leave it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length)
    {
        this.name = name;
        this.length = length;
    }

    public string name { get; }

    /// <summary>Seconds one play of the state lasts (for exit times and the renderer's motion).</summary>
    public float length { get; set; }

    public bool loop { get; set; } = true;

    public List<AnimatorTransition> transitions { get; } = new();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// Designer data of an animation state machine: states, transitions between them, and transitions from any
/// state (checked first). Shared by every animator that uses it, so it is not changed while the game runs.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => _states;

    public List<AnimatorTransition> anyStateTransitions { get; } = new();

    /// <summary>State an animator starts in; null means the first state added.</summary>
    public string? defaultState { get; set; }

    public AnimatorState AddState(string stateName, float length = 1f, bool loop = true)
    {
        var s = new AnimatorState(stateName, length) { loop = loop };
        _states.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (AnimatorState s in _states)
        {
            if (s.name == stateName)
            {
                return s;
            }
        }

        return null;
    }

    internal AnimatorState? Default => defaultState is not null ? FindState(defaultState) : _states.Count > 0 ? _states[0] : null;
}
