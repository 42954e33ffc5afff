/*
 * Gives components an enabled flag, overridable callbacks, routines and calls by method name.
 * Setting enabled passes changes to the runtime's lifecycle, which keeps its own per-behaviour
 * marks in the internal fields here. Invoke and InvokeRepeating look a method up through
 * MessageCache and wrap it in an InvokeEnumerator, so a delayed call is an ordinary routine in the
 * coroutine scheduler and ends with the others on StopAllCoroutines. MessageCache also works out,
 * once per type, which per-frame callbacks are overridden.
 */
using System.Collections;
using System.Reflection;

namespace SkyMech.Engine;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. Every callback is optional;
/// the runtime only schedules the per-frame ones a type actually overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    /// <summary>
    /// Set just before Awake is called. Until then the enabled setter stores the flag and makes no
    /// callback.
    /// </summary>
    internal bool awoken;
    /// <summary>
    /// Set just before Start is called; the per-frame lists skip a behaviour until then.
    /// </summary>
    internal bool started;
    /// <summary>
    /// True from just before OnEnable until just before OnDisable, so the two calls stay paired
    /// however often enabled or the object's activity changes.
    /// </summary>
    internal bool enabledNotified;
    /// <summary>
    /// Unfinished routines owned by this behaviour. The scheduler adds one in Start and takes one
    /// away in Finish, and StopAll skips its scan when this is zero.
    /// </summary>
    internal int routineCount;
    /// <summary>
    /// Slot of this behaviour in the lifecycle's Update, LateUpdate and FixedUpdate lists, in that
    /// order; -1 means it is not in that list.
    /// </summary>
    internal int[] listIndex = { -1, -1, -1 };
    /// <summary>
    /// NotifyEnable reads this to choose the lists to join, so it must be filled in before then.
    /// </summary>
    internal CallbackMask callbacks;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            // Before Awake the stored flag is enough, because Activate reads it once Awake has
            // run.
            if (destroyed || !awoken)
            {
                return;
            }

            // Enabling inside an inactive object makes no callback yet. Disabling needs no
            // activity check, since NotifyDisable ignores a behaviour whose OnEnable has not been
            // announced.
            var rt = gameObject.runtime;
            if (value && gameObject.activeInHierarchy)
            {
                rt?.Lifecycle.NotifyEnable(this);
            }
            else if (!value)
            {
                rt?.Lifecycle.NotifyDisable(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    /// <summary>
    /// An override puts the type on the per-frame list even if its body is empty, because MaskOf
    /// looks at which type declares the method.
    /// </summary>
    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnParticleCollision(GameObject other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine; its body runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? handle) => Runtime.Current.Scheduler.Stop(handle);

    /// <summary>
    /// Matches by reference, so pass the same enumerator object that was started; calling the
    /// iterator method again makes a new object that matches nothing.
    /// </summary>
    public void StopCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Stop(this, routine);

    public void StopAllCoroutines() => Runtime.Current.Scheduler.StopAll(this);

    /// <summary>Calls a parameterless method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = MessageCache.Find(GetType(), methodName, null);
        if (method is null)
        {
            Debug.LogWarning($"Invoke: '{GetType().Name}' has no method '{methodName}'");
            return;
        }

        // The negative repeat tells the enumerator to stop after one call.
        StartCoroutine(InvokeRoutine(methodName, method, delay, -1f));
    }

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        var method = MessageCache.Find(GetType(), methodName, null);
        if (method is null)
        {
            Debug.LogWarning($"InvokeRepeating: '{GetType().Name}' has no method '{methodName}'");
            return;
        }

        // The floor of 0.001 turns a zero or negative rate into a tiny positive one; a negative
        // value would otherwise mean a single call.
        StartCoroutine(InvokeRoutine(methodName, method, delay, MathF.Max(0.001f, repeatRate)));
    }

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.HasTag(this, methodName);

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.StopTagged(this, methodName);

    public void CancelInvoke() => Runtime.Current.Scheduler.StopTagged(this, null);

    /// <summary>
    /// The name goes in as the tag, which IsInvoking and CancelInvoke compare, so a pending call is
    /// found by the exact string it was started with.
    /// </summary>
    private InvokeEnumerator InvokeRoutine(string tagName, MethodInfo method, float delay, float repeat) =>
        new(this, tagName, method, delay, repeat);

    /// <summary>The routine behind Invoke; tagged with the method name so CancelInvoke can find it.</summary>
    internal sealed class InvokeEnumerator : IEnumerator
    {
        private readonly Behaviour owner;
        private readonly MethodInfo method;
        private readonly float repeat;
        /// <summary>
        /// One wait object serves the whole routine. The scheduler copies its Seconds at each
        /// yield, so changing it later affects just the next wait.
        /// </summary>
        private readonly WaitForSeconds wait;
        private bool first = true;

        public InvokeEnumerator(Behaviour owner, string tag, MethodInfo method, float delay, float repeat)
        {
            this.owner = owner;
            Tag = tag;
            this.method = method;
            this.repeat = repeat;
            wait = new WaitForSeconds(delay);
        }

        public string Tag { get; }

        public object? Current => wait;

        /// <summary>
        /// The first step only yields the delay; each later step makes a call. With delay 2 and
        /// repeat 0.5, the calls come about 2, 2.5 and 3 seconds after the start, each rounded up
        /// to a frame.
        /// </summary>
        public bool MoveNext()
        {
            if (first)
            {
                first = false;
                return true;
            }

            MessageCache.Call(owner, method, null);
            // The method may have destroyed its owner, so this is checked after the call and
            // before another wait.
            if (repeat < 0f || !owner.IsAlive())
            {
                return false;
            }

            wait.Seconds = repeat;
            return true;
        }

        public void Reset()
        {
        }
    }
}

/// <summary>
/// Flags for the per-frame callbacks a type overrides; None keeps a behaviour out of the three
/// lists.
/// </summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Looks up and calls methods by name, for messages, invokes and animation events.</summary>
internal static class MessageCache
{
    /// <summary>
    /// Failed lookups are stored as null too, so a missing name costs one reflection scan per key.
    /// </summary>
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> Methods = new();
    private static readonly Dictionary<Type, CallbackMask> Masks = new();

    public static CallbackMask MaskOf(Type type)
    {
        lock (Masks)
        {
            if (!Masks.TryGetValue(type, out var mask))
            {
                mask = CallbackMask.None;
                if (Overrides(type, nameof(Behaviour.Update)))
                {
                    mask |= CallbackMask.Update;
                }

                if (Overrides(type, nameof(Behaviour.LateUpdate)))
                {
                    mask |= CallbackMask.LateUpdate;
                }

                if (Overrides(type, nameof(Behaviour.FixedUpdate)))
                {
                    mask |= CallbackMask.FixedUpdate;
                }

                Masks[type] = mask;
            }

            return mask;
        }
    }

    /// <summary>
    /// A null argument counts as no argument and finds a parameterless method. Otherwise the first
    /// one-parameter method that accepts the argument wins, and a parameterless one is the
    /// fallback. Returns null if nothing fits.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        bool withArg = argument is not null;
        lock (Methods)
        {
            if (!Methods.TryGetValue((type, name, withArg), out var method))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                foreach (var m in type.GetMethods(flags))
                {
                    if (m.Name != name)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if ((!withArg && ps.Length == 0) || (withArg && ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument)))
                    {
                        method = m;
                        break;
                    }
                }

                if (method is null && withArg)
                {
                    // A receiver without a parameter still gets the message.
                    method = type.GetMethod(name, flags, Type.EmptyTypes);
                }

                Methods[(type, name, withArg)] = method;
            }

            return method;
        }
    }

    public static void Call(Behaviour target, MethodInfo method, object? argument)
    {
        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the method throws, so the inner exception is logged. As it
            // goes no further, a repeating invoke carries on after a failed call.
            Debug.LogError($"Exception in {target.GetType().Name}.{method.Name} on '{target.gameObject.name}': {e.InnerException.GetType().Name}: {e.InnerException.Message}\n{e.InnerException.StackTrace}");
        }
    }

    /// <summary>
    /// For a type without its own version, the lookup returns the method declared on Behaviour
    /// itself, and that counts as not overridden.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
