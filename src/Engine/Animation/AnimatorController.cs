namespace SkyMech.Engine;

public enum AnimatorParameterType
{
    Bool,

    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, bool defaultValue)
    {
        this.name = name;
        this.type = type;
        this.defaultValue = defaultValue;
    }

    public string name { get; }

    public AnimatorParameterType type { get; }

    public bool defaultValue { get; }
}

public enum AnimatorConditionMode
{
    /// <summary>Holds while the bool (or trigger) is set.</summary>
    If,

    /// <summary>Holds while the bool is clear.</summary>
    IfNot,
}

public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode);

/// <summary>A move to another state once every condition holds (and, with exit time, once the state has played far enough).</summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController owner;
    private readonly List<AnimatorCondition> conditionList = new();

    internal AnimatorTransition(AnimatorController owner, string destination)
    {
        this.owner = owner;
        this.destination = destination;
    }

    public string destination { get; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public bool hasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = end of its first pass) before the transition may fire.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Only for any-state transitions: whether it may re-enter the state that is already playing.</summary>
    public bool canTransitionToSelf { get; set; }

    internal bool warnedMissing;

    /// <summary>Requires the bool to have this value; declares it on the controller if needed.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        owner.Declare(parameter, AnimatorParameterType.Bool, false);
        conditionList.Add(new AnimatorCondition(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot));
        return this;
    }

    /// <summary>Requires the trigger to be set; firing the transition clears it.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        owner.Declare(trigger, AnimatorParameterType.Trigger, false);
        conditionList.Add(new AnimatorCondition(trigger, AnimatorConditionMode.If));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a controller: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController owner;
    private readonly List<AnimatorTransition> transitionList = new();

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip, float speed)
    {
        this.owner = owner;
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }

    /// <summary>Null for an empty state that only waits for a transition.</summary>
    public AnimationClip? clip { get; }

    public float speed { get; set; }

    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    public AnimatorTransition AddTransition(string destinationState)
    {
        var t = new AnimatorTransition(owner, destinationState);
        transitionList.Add(t);
        return t;
    }
}

/// <summary>
/// A set of states and the transitions between them, shared by every Animator that uses it
/// (the robot's set, the jet's set). It holds no playback state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorParameter> parameterList = new();
    private readonly List<AnimatorTransition> anyStateList = new();
    private string? entry;

    public AnimatorController(string name) => this.name = name;

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => stateList;

    public IReadOnlyList<AnimatorParameter> parameters => parameterList;

    /// <summary>Transitions tried from every state before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyStateList;

    /// <summary>The state entered when the controller starts; the first state added unless set.</summary>
    public string? entryState
    {
        get => entry ?? (stateList.Count > 0 ? stateList[0].name : null);
        set => entry = value;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        if (FindState(stateName) is not null)
        {
            throw new ArgumentException($"Controller '{name}' already has a state '{stateName}'", nameof(stateName));
        }

        var s = new AnimatorState(this, stateName, clip, speed);
        stateList.Add(s);
        return s;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in stateList)
        {
            if (s.name == stateName)
            {
                return s;
            }
        }

        return null;
    }

    public AnimatorController AddBool(string parameter, bool defaultValue = false)
    {
        Declare(parameter, AnimatorParameterType.Bool, defaultValue, replace: true);
        return this;
    }

    public AnimatorController AddTrigger(string parameter)
    {
        Declare(parameter, AnimatorParameterType.Trigger, false, replace: true);
        return this;
    }

    public AnimatorParameter? FindParameter(string parameter)
    {
        foreach (var p in parameterList)
        {
            if (p.name == parameter)
            {
                return p;
            }
        }

        return null;
    }

    public AnimatorTransition AddAnyStateTransition(string destinationState)
    {
        var t = new AnimatorTransition(this, destinationState);
        anyStateList.Add(t);
        return t;
    }

    /// <summary>Declares a parameter; an explicit declaration replaces one a condition made up.</summary>
    internal void Declare(string parameter, AnimatorParameterType type, bool defaultValue, bool replace = false)
    {
        var existing = FindParameter(parameter);
        if (existing is not null && replace)
        {
            parameterList.Remove(existing);
            existing = null;
        }

        if (existing is null)
        {
            parameterList.Add(new AnimatorParameter(parameter, type, defaultValue));
        }
    }
}
