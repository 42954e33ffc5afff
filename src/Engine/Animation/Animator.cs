/*
 * Walks an AnimatorController's state graph for one object, driving a single ClipPlayback from the
 * current state. Enabling the component registers it with AnimationSystem, and playback then moves
 * in IAnimated.Advance, which starts a pending state, advances its clip and looks for a
 * transition. Play, cloning and a controller swap just record the state to enter, and the next
 * Advance starts its clip. Parameter values live here and not in the controller, so objects
 * sharing a controller keep separate values; transitions read them and clear the triggers they
 * use.
 */
namespace SkyMech.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: plays the current state's clip and follows
/// the first transition whose conditions hold, at most one per frame. Transitions are instant (no blending).
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    private AnimatorController? controller;
    private Dictionary<string, Parameter> values = new(StringComparer.Ordinal);
    private HashSet<string> warned = new(StringComparer.Ordinal);
    private ClipPlayback playback = new(null);
    private AnimatorState? current;
    /// <summary>
    /// Set while current has been chosen but its clip not yet started; until Advance clears it,
    /// playback still holds the previous state's clip and time.
    /// </summary>
    private bool pendingEnter;
    /// <summary>
    /// Goes up whenever current is assigned, even to the same state, so Advance can tell that an
    /// event handler intervened where comparing states would miss a replay.
    /// </summary>
    private int stateChanges;
    private int slot = -1;

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    /// <summary>
    /// The state machine. Swapping it enters the new controller's entry state on the next frame; bool values
    /// with the same name carry over, triggers are cleared.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            // Assigning the controller already in use is a no-op: the current state keeps playing
            // and set triggers survive.
            if (value == controller)
            {
                return;
            }

            controller = value;
            foreach (var p in values.Values)
            {
                if (p.type == AnimatorParameterType.Trigger)
                {
                    p.value = false;
                }
            }

            if (value is not null)
            {
                foreach (var decl in value.parameters)
                {
                    // Names the new controller doesn't declare stay in the dictionary, so a bool
                    // survives a swap away and back. A name whose type changed can't keep its
                    // value: a bool takes the declared default, a trigger starts cleared.
                    if (!values.TryGetValue(decl.name, out var p))
                    {
                        values[decl.name] = new Parameter(decl.type, decl.defaultValue);
                    }
                    else if (p.type != decl.type)
                    {
                        p.type = decl.type;
                        p.value = decl.type == AnimatorParameterType.Bool && decl.defaultValue;
                    }
                }
            }

            var entry = value?.entryState;
            // With no controller or no entry state, current becomes null and Advance does nothing
            // until a state is entered.
            EnterLater(entry is null ? null : value!.FindState(entry));
        }
    }

    int IAnimated.animationSlot
    {
        get => slot;
        set => slot = value;
    }

    public bool hasController => controller is not null;

    /// <summary>Normalized time of the current state: 1 is the end of its clip's first pass.</summary>
    public float currentStateNormalizedTime
    {
        get
        {
            float len = playback.length;
            // A zero-length clip counts as finished, so transitions with an exit time up to 1 can
            // leave such a state at once instead of waiting forever.
            return len > 0f ? (float)(playback.time / len) : 1f;
        }
    }

    public float currentStateTime => (float)playback.time;

    public string GetCurrentStateName() => current?.name ?? string.Empty;

    public bool IsInState(string stateName) => current is not null && current.name == stateName;

    public void SetBool(string parameter, bool value) => Set(parameter, value, AnimatorParameterType.Bool);

    public bool GetBool(string parameter)
    {
        if (values.TryGetValue(parameter, out var p))
        {
            return p.value;
        }

        WarnUndeclared(parameter);
        return false;
    }

    public void SetTrigger(string parameter) => Set(parameter, true, AnimatorParameterType.Trigger);

    public void ResetTrigger(string parameter)
    {
        if (values.TryGetValue(parameter, out var p) && p.type == AnimatorParameterType.Trigger)
        {
            p.value = false;
        }
    }

    /// <summary>Jumps straight to a state, from its start. False, with a warning, when the controller has no such state.</summary>
    public bool Play(string stateName)
    {
        var state = controller?.FindState(stateName);
        if (state is null)
        {
            Debug.LogWarning($"Animator on '{gameObject.name}' has no state '{stateName}'" + (controller is null ? " (no controller)" : $" in '{controller.name}'"));
            return false;
        }

        EnterLater(state);
        return true;
    }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<AnimationSystem>(out var system))
        {
            system.Remove(this);
        }
    }

    internal override void OnCloned()
    {
        // Parameter is a mutable class, so new instances are needed; sharing them would let one
        // object's SetBool change the other's. Set triggers are copied too, and the clone replays
        // the current state from its start.
        var copy = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        foreach (var (k, p) in values)
        {
            copy[k] = new Parameter(p.type, p.value);
        }

        values = copy;
        warned = new HashSet<string>(StringComparer.Ordinal);
        playback = new ClipPlayback(null);
        slot = -1;
        EnterLater(current);
    }

    void IAnimated.Advance(float deltaTime)
    {
        if (current is null)
        {
            return;
        }

        int changes = stateChanges;
        if (pendingEnter)
        {
            // Cleared before the clip advances, because an event handler may call Play during that
            // call and its request must survive until the next frame.
            pendingEnter = false;
            playback.Restart(transform, current.clip);
        }

        // Both speeds multiply the frame time: 0.02 s at animator speed 1.5 and state speed 2
        // moves the clip 0.06 s.
        playback.Advance(deltaTime * (double)speed * current.speed, ModeOf(current), gameObject);
        if (changes != stateChanges)
        {
            // An event handler switched state; that state starts next frame.
            return;
        }

        var next = FindTransition();
        if (next is not null)
        {
            current = next;
            stateChanges++;
            playback.Restart(transform, next.clip);
            // Advancing by zero poses the object at the new state's start in this same frame,
            // without using up any of its time.
            playback.Advance(0.0, ModeOf(next), gameObject);
        }
    }

    /// <summary>
    /// Once is played as ClampForever, so a finished state holds its last pose until a transition
    /// or Play leaves it.
    /// </summary>
    private static WrapMode ModeOf(AnimatorState s) =>
        s.clip is { wrapMode: WrapMode.Loop } ? WrapMode.Loop : WrapMode.ClampForever;

    private void EnterLater(AnimatorState? state)
    {
        current = state;
        pendingEnter = state is not null;
        stateChanges++;
    }

    // Indexed loops: a foreach over the read-only lists would box their enumerators every frame.
    private AnimatorState? FindTransition()
    {
        var any = controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without the self check, an any-state transition on a bool that stays true would
            // restart its own destination every frame.
            if ((t.destination != current!.name || t.canTransitionToSelf) && Holds(t))
            {
                var target = Resolve(t);
                if (target is not null)
                {
                    // Triggers are consumed after the destination is found, so a transition to a
                    // missing state leaves them set for later candidates. Any-state transitions
                    // come first, and list order decides between several that hold.
                    Consume(t);
                    return target;
                }
            }
        }

        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t))
            {
                var target = Resolve(t);
                if (target is not null)
                {
                    Consume(t);
                    return target;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Exit time is in clip lengths: 0.75 on a 2 s clip passes from 1.5 s, with a small tolerance
    /// for float rounding. All conditions must hold as well; with neither conditions nor exit time,
    /// the transition is taken at the first check.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        if (t.hasExitTime && currentStateNormalizedTime < t.exitTime - 1e-5f)
        {
            return false;
        }

        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // An unknown parameter reads as false, so it fails an If condition and satisfies the
            // opposite one.
            bool v = values.TryGetValue(c.parameter, out var p) && p.value;
            if (v != (c.mode == AnimatorConditionMode.If))
            {
                return false;
            }
        }

        return true;
    }

    private AnimatorState? Resolve(AnimatorTransition t)
    {
        var target = controller!.FindState(t.destination);
        if (target is null && !t.warnedMissing)
        {
            // The flag sits on the transition, so the warning appears once and not on every frame
            // the conditions hold.
            t.warnedMissing = true;
            Debug.LogWarning($"Animator controller '{controller.name}' has a transition to a missing state '{t.destination}'");
        }

        return target;
    }

    /// <summary>
    /// Bools are left alone; a trigger is cleared even when its condition required it to be unset.
    /// </summary>
    private void Consume(AnimatorTransition t)
    {
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (values.TryGetValue(c.parameter, out var p) && p.type == AnimatorParameterType.Trigger)
            {
                p.value = false;
            }
        }
    }

    private void Set(string parameter, bool value, AnimatorParameterType type)
    {
        if (!values.TryGetValue(parameter, out var p))
        {
            // Kept anyway: a controller swapped in later may use it.
            WarnUndeclared(parameter);
            values[parameter] = new Parameter(type, value);
            return;
        }

        // The stored type stays as it was, so SetTrigger on a bool parameter leaves it true until
        // SetBool clears it.
        p.value = value;
    }

    private void WarnUndeclared(string parameter)
    {
        // The name is recorded only if the controller lacks it, which limits the warning to one
        // per name on this object.
        if (controller?.FindParameter(parameter) is null && warned.Add(parameter))
        {
            Debug.LogWarning($"Animator on '{gameObject.name}': parameter '{parameter}' is not declared" + (controller is null ? string.Empty : $" by '{controller.name}'"));
        }
    }

    private sealed class Parameter
    {
        public Parameter(AnimatorParameterType type, bool value)
        {
            this.type = type;
            this.value = value;
        }

        public AnimatorParameterType type;
        public bool value;
    }
}
