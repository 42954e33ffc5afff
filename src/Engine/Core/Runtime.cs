using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SkyMech.Engine;

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 12345;
}

/// <summary>
/// The world: every live object, the frame loop and the scene manager. One runtime is current per process;
/// creating one resets the engine's static state (time, input, random, scenes).
/// </summary>
public sealed class Runtime
{
    private const int UpdateList = 0;
    private const int LateList = 1;
    private const int FixedList = 2;

    private static Runtime? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour?>[] lists = { new(), new(), new() };
    private readonly bool[] listDirty = new bool[3];
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> pendingActivation = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> systems = new();
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly List<IFrameSystem> frameSystems = new();
    private readonly List<IPreUpdateSystem> preUpdateSystems = new();
    private readonly List<ISceneListener> sceneListeners = new();
    private int deferDepth;
    private int templateDepth;
    private double fixedAccumulator;
    private PendingLoad? pendingLoad;

    public Runtime(IPlatform platform, RuntimeOptions? options = null)
    {
        Platform = platform;
        current = this;
        Time.Reset();
        Random.InitState((options ?? new RuntimeOptions()).Seed);
        Input.Reset();
        AudioListener.volume = 1f;
        AudioListener.pause = false;
        ParticleCollisionQuery.Current = null;
        Scheduler = new CoroutineScheduler();
        ActiveSceneName = string.Empty;
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created");

    public static bool HasCurrent => current is not null;

    public IPlatform Platform { get; }

    public string ActiveSceneName { get; private set; }

    /// <summary>Grows by one with every scene load.</summary>
    public int SceneLoadCount { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public int ObjectCount => objects.Count;

    public IReadOnlyList<GameObject> Objects => objects;

    internal CoroutineScheduler Scheduler { get; }

    internal bool BuildingTemplates => templateDepth > 0;

    public int RunningCoroutines => Scheduler.Count;

    /// <summary>Immediate shapes (effects, debug) queued this frame; the renderer draws and clears them.</summary>
    public DrawList3D DrawList { get; } = new();

    public event Action<string>? SceneLoaded;

    /// <summary>The runtime's instance of a system (physics, audio...), created on first use.</summary>
    public T GetSystem<T>()
        where T : class, new()
    {
        if (systems.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var system = new T();
        systems[typeof(T)] = system;
        if (system is IFixedStepSystem f)
        {
            fixedSystems.Add(f);
        }

        if (system is IPreUpdateSystem pre)
        {
            preUpdateSystems.Add(pre);
        }

        if (system is IFrameSystem fr)
        {
            frameSystems.Add(fr);
        }

        if (system is ISceneListener sl)
        {
            sceneListeners.Add(sl);
        }

        return system;
    }

    public bool TryGetSystem<T>(out T system)
        where T : class
    {
        if (systems.TryGetValue(typeof(T), out var s))
        {
            system = (T)s;
            return true;
        }

        system = null!;
        return false;
    }

    // ---- frame loop ----

    /// <summary>Runs one whole frame of the given unscaled length in seconds.</summary>
    public void Tick(float unscaledDeltaSeconds)
    {
        float unscaled = Math.Clamp(unscaledDeltaSeconds, 0f, Time.MaxFrameTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTimeAsDouble += unscaled;
        float scaled = unscaled * Time.timeScale;
        Time.deltaTime = scaled;
        Time.timeAsDouble += scaled;
        int frame = Time.frameCount;

        // 1. input
        Input.BeginFrame(Platform.Input);
        for (int i = 0; i < preUpdateSystems.Count; i++)
        {
            preUpdateSystems[i].PreUpdate();
        }

        Input.UpdateAxes(unscaled);

        // 2. fixed steps on scaled time; a new behaviour starts before its first FixedUpdate as well
        fixedAccumulator += scaled;
        if (fixedAccumulator >= Time.fixedDeltaTime - 1e-7)
        {
            RunStarts();
        }

        float fixedDt = Time.fixedDeltaTime;
        while (fixedAccumulator >= fixedDt - 1e-7)
        {
            fixedAccumulator -= fixedDt;
            Time.inFixedTimeStep = true;
            Time.deltaTime = fixedDt;
            RunList(FixedList);
            // Index loop: a handler may create a new system during the step.
            for (int i = 0; i < fixedSystems.Count; i++)
            {
                fixedSystems[i].FixedStep(fixedDt);
            }

            Scheduler.ResumeKind(WaitKind.FixedStep, frame);
            Time.inFixedTimeStep = false;
            Time.deltaTime = scaled;
        }

        // 3. Start, then Update
        RunStarts();
        RunList(UpdateList);

        // 4. routines
        Scheduler.ResumeFrame(frame, Time.timeAsDouble, Time.unscaledTimeAsDouble);
        for (int i = 0; i < frameSystems.Count; i++)
        {
            frameSystems[i].Frame(scaled);
        }

        // 5. LateUpdate
        RunList(LateList);

        // 6. render
        Platform.Renderer.Render(this);
        DrawList.Clear();

        // 7. end of frame
        EndOfFrame(frame);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Focus changes arrive from the window; the game hears them as pause and focus callbacks.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
        Broadcast(b => b.OnApplicationPause(!focused), "OnApplicationPause");
    }

    /// <summary>Tells every live behaviour the application is quitting.</summary>
    public void Shutdown() => Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");

    // ---- scenes ----

    public void RegisterScene(SceneDefinition scene) => scenes[scene.Name] = scene;

    public bool HasScene(string sceneName) => scenes.ContainsKey(sceneName);

    internal void RequestLoad(string sceneName, AsyncOperation? operation)
    {
        if (!scenes.TryGetValue(sceneName, out var def))
        {
            Debug.LogError($"Scene '{sceneName}' is not registered");
            if (operation is not null)
            {
                operation.Complete();
            }

            return;
        }

        pendingLoad?.Operation?.Complete();
        pendingLoad = new PendingLoad(def, operation, operation is null ? null : def.Prepare?.Invoke().GetEnumerator());
    }

    /// <summary>Builds a scene at once, outside the frame loop (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!scenes.TryGetValue(sceneName, out var def))
        {
            throw new ArgumentException($"Scene '{sceneName}' is not registered", nameof(sceneName));
        }

        pendingLoad = null;
        PerformLoad(def);
    }

    /// <summary>
    /// Ends this world: every object, survivors included, is disabled and destroyed, so no static handler of
    /// its behaviours outlives it. Hosts call it when they stop (the headless host when it is disposed).
    /// </summary>
    public void TearDown()
    {
        pendingLoad = null;
        var roots = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.transform.parent is null)
            {
                roots.Add(go);
            }
        }

        foreach (var go in roots)
        {
            go.DeactivateForTeardown();
        }

        foreach (var go in roots)
        {
            DestroyNow(go);
        }

        delayedDestroys.Clear();
        destroyQueue.Clear();
        Scheduler.Clear();
    }

    // ---- objects ----

    internal void Register(GameObject go)
    {
        go.registryIndex = objects.Count;
        objects.Add(go);
    }

    internal IDisposable BeginTemplates()
    {
        templateDepth++;
        return new Scope(() => templateDepth--);
    }

    /// <summary>Objects built inside the scope get Awake/OnEnable only when it ends, after their fields are set.</summary>
    public IDisposable DeferActivation()
    {
        deferDepth++;
        return new Scope(EndDefer);
    }

    internal void Activate(Behaviour b)
    {
        if (deferDepth > 0)
        {
            if (!b.awoken || b.enabled)
            {
                pendingActivation.Add(b);
            }

            return;
        }

        if (!b.awoken)
        {
            b.awoken = true;
            Call(b, Callback.Awake);
            if (b.destroyed || !b.gameObject.activeInHierarchy)
            {
                return;
            }
        }

        if (b.enabled)
        {
            NotifyEnable(b);
        }
    }

    internal void NotifyEnable(Behaviour b)
    {
        if (b.enabledNotified || b.destroyed)
        {
            return;
        }

        if (deferDepth > 0)
        {
            pendingActivation.Add(b);
            return;
        }

        b.enabledNotified = true;
        if ((b.callbacks & CallbackMask.Update) != 0)
        {
            AddToList(UpdateList, b);
        }

        if ((b.callbacks & CallbackMask.LateUpdate) != 0)
        {
            AddToList(LateList, b);
        }

        if ((b.callbacks & CallbackMask.FixedUpdate) != 0)
        {
            AddToList(FixedList, b);
        }

        if (!b.started)
        {
            startQueue.Add(b);
        }

        Call(b, Callback.OnEnable);
    }

    internal void NotifyDisable(Behaviour b)
    {
        if (!b.enabledNotified)
        {
            return;
        }

        b.enabledNotified = false;
        for (int k = 0; k < 3; k++)
        {
            RemoveFromList(k, b);
        }

        Call(b, Callback.OnDisable);
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.timeAsDouble + delay));
        }
        else
        {
            destroyQueue.Add(obj);
        }
    }

    internal void MarkSurvivor(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root != go)
        {
            Debug.LogWarning($"DontDestroyOnLoad only works for root objects; keeping '{root.name}', the root of '{go.name}'");
        }

        root.survivesLoads = true;
    }

    internal GameObject Instantiate(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!template.IsAlive())
        {
            throw new ArgumentException("Cannot instantiate a destroyed object", nameof(template));
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        using (DeferActivation())
        {
            var copy = CloneTree(template, map);
            foreach (var (src, dst) in map)
            {
                if (dst is Component c && src != dst && c is not Transform)
                {
                    RemapFields(c, map);
                    c.OnCloned();
                }
            }

            if (parent is not null)
            {
                copy.transform.SetParent(parent, false);
            }

            if (position is { } p)
            {
                copy.transform.position = p;
            }

            if (rotation is { } r)
            {
                copy.transform.rotation = r;
            }

            copy.SetActive(template.activeSelf);
            return copy;
        }
    }

    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (var go in objects)
            {
                if (go.transform.parent is null && go.name == rootName && go.activeInHierarchy)
                {
                    var t = go.transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy)
                    {
                        return t.gameObject;
                    }
                }
            }

            return null;
        }

        foreach (var go in objects)
        {
            if (go.name == nameOrPath && go.activeInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Any object, active or not, by its full path from a root.</summary>
    public GameObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var go in objects)
        {
            if (go.transform.parent is null && go.name == rootName)
            {
                if (slash < 0)
                {
                    return go;
                }

                var t = go.transform.Find(path[(slash + 1)..]);
                if (t is not null)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
        {
            if (go.CompareTag(tag) && go.activeInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    internal int CountWithTag(string tag)
    {
        int count = 0;
        foreach (var go in objects)
        {
            if (go.CompareTag(tag) && go.activeInHierarchy)
            {
                count++;
            }
        }

        return count;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.CompareTag(tag) && go.activeInHierarchy)
            {
                list.Add(go);
            }
        }

        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }

            // By index: a foreach over the read-only view would box an enumerator per object.
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { enabled: false }))
                {
                    return t;
                }
            }
        }

        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }

            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && !c.destroyed)
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    // ---- internals ----

    private void EndDefer()
    {
        if (--deferDepth > 0)
        {
            return;
        }

        // Awake and OnEnable run in creation order, each behaviour once, now that fields are set.
        int i = 0;
        while (i < pendingActivation.Count)
        {
            var b = pendingActivation[i++];
            if (!b.destroyed && b.gameObject.activeInHierarchy)
            {
                Activate(b);
            }
        }

        pendingActivation.Clear();
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }

        int count = startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var b = startQueue[i];
            if (!b.started && b.isActiveAndEnabled)
            {
                b.started = true;
                Call(b, Callback.Start);
            }
        }

        // Behaviours still disabled wait for their first enable; new ones were appended past count.
        startQueue.RemoveAll(b => b.started || b.destroyed || !b.enabledNotified);
    }

    private void RunList(int k)
    {
        var list = lists[k];
        int count = list.Count;
        var kind = k switch { UpdateList => Callback.Update, LateList => Callback.LateUpdate, _ => Callback.FixedUpdate };
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is not null && b.started)
            {
                Call(b, kind);
            }
        }

        if (listDirty[k])
        {
            listDirty[k] = false;
            int w = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b is not null)
                {
                    b.listIndex[k] = w;
                    list[w++] = b;
                }
            }

            list.RemoveRange(w, list.Count - w);
        }
    }

    private void AddToList(int k, Behaviour b)
    {
        if (b.listIndex[k] >= 0)
        {
            return;
        }

        b.listIndex[k] = lists[k].Count;
        lists[k].Add(b);
    }

    private void RemoveFromList(int k, Behaviour b)
    {
        int idx = b.listIndex[k];
        if (idx < 0)
        {
            return;
        }

        lists[k][idx] = null;
        b.listIndex[k] = -1;
        listDirty[k] = true;
    }

    private void EndOfFrame(int frame)
    {
        Scheduler.ResumeKind(WaitKind.EndOfFrame, frame);

        if (delayedDestroys.Count > 0)
        {
            double now = Time.timeAsDouble;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].due <= now)
                {
                    destroyQueue.Add(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }

        if (destroyQueue.Count > 0)
        {
            // Destroying may queue more (OnDestroy handlers); take them all.
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                DestroyNow(destroyQueue[i]);
            }

            destroyQueue.Clear();
        }

        if (pendingLoad is { } load)
        {
            if (load.Operation is null)
            {
                pendingLoad = null;
                PerformLoad(load.Scene);
            }
            else if (load.StepPreparation())
            {
                if (load.Operation.allowSceneActivation)
                {
                    pendingLoad = null;
                    PerformLoad(load.Scene);
                    load.Operation.Complete();
                }
            }
        }
    }

    private void PerformLoad(SceneDefinition def)
    {
        var doomed = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.transform.parent is null && !go.survivesLoads)
            {
                doomed.Add(go);
            }
        }

        // Disable everything first so every static handler is removed before anything is destroyed.
        foreach (var go in doomed)
        {
            go.DeactivateForTeardown();
        }

        foreach (var go in doomed)
        {
            DestroyNow(go);
        }

        delayedDestroys.RemoveAll(d => d.obj.destroyed);
        foreach (var l in sceneListeners)
        {
            l.OnSceneUnloaded();
        }

        ActiveSceneName = def.Name;
        SceneLoadCount++;
        using (DeferActivation())
        {
            try
            {
                def.Build();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"Building scene '{def.Name}' failed");
            }
        }

        foreach (var l in sceneListeners)
        {
            l.OnSceneLoaded(def.Name);
        }

        SceneLoaded?.Invoke(def.Name);
    }

    private void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                go.DeactivateForTeardown();
                CallDestroyTree(go);
                go.transform.DetachFromParentForDestroy();
                UnregisterTree(go);
                go.MarkDestroyedTree();
                break;
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    NotifyDisable(b);
                    Scheduler.StopAll(b);
                    if (b.awoken)
                    {
                        Call(b, Callback.OnDestroy);
                    }
                }

                c.gameObject.RemoveComponent(c);
                c.destroyed = true;
                break;
        }
    }

    private void CallDestroyTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b && b.awoken && !b.destroyed)
            {
                Scheduler.StopAll(b);
                Call(b, Callback.OnDestroy);
            }
        }

        foreach (var child in go.transform.Children.ToArray())
        {
            CallDestroyTree(child.gameObject);
        }
    }

    private void UnregisterTree(GameObject go)
    {
        int idx = go.registryIndex;
        if (idx >= 0 && idx < objects.Count && objects[idx] == go)
        {
            var last = objects[^1];
            objects[idx] = last;
            last.registryIndex = idx;
            objects.RemoveAt(objects.Count - 1);
            go.registryIndex = -1;
        }

        foreach (var child in go.transform.Children)
        {
            UnregisterTree(child.gameObject);
        }
    }

    private GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(src.name, this, false)
        {
            tag = src.tag,
            layer = src.layer,
            isStatic = src.isStatic,
        };
        copy.SetActive(src.activeSelf);
        map[src] = copy;
        map[src.transform] = copy.transform;
        copy.transform.CopyLocalFrom(src.transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.destroyed)
            {
                continue;
            }

            var clone = (Component)CloneMember(c);
            if (clone is Behaviour b)
            {
                b.awoken = false;
                b.started = false;
                b.enabledNotified = false;
                b.routineCount = 0;
                b.listIndex = new[] { -1, -1, -1 };
            }

            map[c] = clone;
            copy.AddComponentInstance(clone);
        }

        foreach (var child in src.transform.Children)
        {
            var childCopy = CloneTree(child.gameObject, map);
            copy.transform.AddChildRaw(childCopy.transform);
            childCopy.OnParentChanged(childCopy.activeInHierarchy);
        }

        return copy;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneMember(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static void RemapFields(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        FieldInfo[] fields;
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(c.GetType(), out fields!))
            {
                var list = new List<FieldInfo>();
                for (var t = c.GetType(); t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (!f.FieldType.IsValueType && !f.IsInitOnly && f.FieldType != typeof(string))
                        {
                            list.Add(f);
                        }
                    }
                }

                fields = list.ToArray();
                FieldCache[c.GetType()] = fields;
            }
        }

        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case EngineObject eo when map.TryGetValue(eo, out var mapped):
                    f.SetValue(c, mapped);
                    break;
                case Array arr:
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }

                    f.SetValue(c, copy);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        newList.Add(item is EngineObject e2 && map.TryGetValue(e2, out var m2) ? m2 : item);
                    }

                    f.SetValue(c, newList);
                    break;
            }
        }
    }

    private void Broadcast(Action<Behaviour> action, string what)
    {
        foreach (var go in objects.ToArray())
        {
            if (!go.activeInHierarchy)
            {
                continue;
            }

            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour { enabledNotified: true } b)
                {
                    try
                    {
                        action(b);
                    }
                    catch (Exception e)
                    {
                        LogCallbackError(b, what, e);
                    }
                }
            }
        }
    }

    private static void Call(Behaviour b, Callback kind)
    {
        try
        {
            switch (kind)
            {
                case Callback.Awake: b.Awake(); break;
                case Callback.OnEnable: b.OnEnable(); break;
                case Callback.Start: b.Start(); break;
                case Callback.Update: b.Update(); break;
                case Callback.LateUpdate: b.LateUpdate(); break;
                case Callback.FixedUpdate: b.FixedUpdate(); break;
                case Callback.OnDisable: b.OnDisable(); break;
                case Callback.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            LogCallbackError(b, kind.ToString(), e);
        }
    }

    internal static void LogCallbackError(Behaviour b, string callback, Exception e)
    {
        string owner = b.IsAlive() || b.destroyed ? SafeName(b) : "?";
        Debug.LogError($"Exception in {b.GetType().Name}.{callback} on '{owner}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private static string SafeName(Behaviour b)
    {
        try
        {
            return b.gameObject.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }

    private sealed class Scope : IDisposable
    {
        private Action? onDispose;

        public Scope(Action onDispose) => this.onDispose = onDispose;

        public void Dispose()
        {
            onDispose?.Invoke();
            onDispose = null;
        }
    }

    private sealed class PendingLoad
    {
        private readonly IEnumerator<float>? preparation;
        private bool prepared;

        public PendingLoad(SceneDefinition scene, AsyncOperation? operation, IEnumerator<float>? preparation)
        {
            Scene = scene;
            Operation = operation;
            this.preparation = preparation;
        }

        public SceneDefinition Scene { get; }

        public AsyncOperation? Operation { get; }

        /// <summary>Runs one step of the scene's preparation; true once it is complete.</summary>
        public bool StepPreparation()
        {
            if (prepared)
            {
                return true;
            }

            try
            {
                if (preparation is not null && preparation.MoveNext())
                {
                    Operation!.progress = Math.Clamp(preparation.Current, 0f, 0.9f);
                    return false;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"Preparing scene '{Scene.Name}' failed");
            }

            prepared = true;
            Operation!.progress = 0.9f;
            return true;
        }
    }
}
