using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// The world: every live object, the frame loop and the scene manager. One runtime is current per process;
/// creating one resets the engine's static state (time, input, random, scenes). Each concern has its own type:
/// <see cref="ObjectRegistry"/> (objects and find queries), <see cref="BehaviourLifecycle"/> (callbacks),
/// <see cref="SystemRegistry"/>, <see cref="SceneLoader"/>, <see cref="ObjectCloner"/> (Instantiate),
/// <see cref="ObjectDestroyer"/> and <see cref="FrameLoop"/>, which holds the frame order.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    private readonly SystemRegistry systems = new();
    private readonly FrameLoop frameLoop;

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
        Lifecycle = new BehaviourLifecycle();
        Destroyer = new ObjectDestroyer(Registry, Lifecycle, Scheduler);
        Scenes = new SceneLoader(Registry, Destroyer, Lifecycle, systems);
        Cloner = new ObjectCloner(this, Lifecycle);
        frameLoop = new FrameLoop(this, systems, Lifecycle, Scheduler, Destroyer, Scenes);
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created");

    public static bool HasCurrent => current is not null;

    public IPlatform Platform { get; }

    public string ActiveSceneName => Scenes.ActiveSceneName;

    /// <summary>Grows by one with every scene load.</summary>
    public int SceneLoadCount => Scenes.LoadCount;

    public bool QuitRequested { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public int ObjectCount => Registry.Count;

    public IReadOnlyList<GameObject> Objects => Registry.All;

    public int RunningCoroutines => Scheduler.Count;

    /// <summary>Immediate shapes (effects, debug) queued this frame; the renderer draws and clears them.</summary>
    public DrawList3D DrawList { get; } = new();

    internal CoroutineScheduler Scheduler { get; }

    internal ObjectRegistry Registry { get; } = new();

    internal BehaviourLifecycle Lifecycle { get; }

    internal ObjectDestroyer Destroyer { get; }

    internal SceneLoader Scenes { get; }

    internal ObjectCloner Cloner { get; }

    public event Action<string>? SceneLoaded
    {
        add => Scenes.Loaded += value;
        remove => Scenes.Loaded -= value;
    }

    /// <summary>The runtime's instance of a system (physics, audio...), created on first use.</summary>
    public T GetSystem<T>()
        where T : class, new() => systems.Get<T>();

    public bool TryGetSystem<T>(out T system)
        where T : class => systems.TryGet(out system);

    /// <summary>Runs one whole frame of the given unscaled length in seconds.</summary>
    public void Tick(float unscaledDeltaSeconds) => frameLoop.Tick(unscaledDeltaSeconds);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Focus changes arrive from the window; the game hears them as pause and focus callbacks.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        BehaviourLifecycle.Broadcast(Registry.All, b => b.OnApplicationFocus(focused), "OnApplicationFocus");
        BehaviourLifecycle.Broadcast(Registry.All, b => b.OnApplicationPause(!focused), "OnApplicationPause");
    }

    /// <summary>Tells every live behaviour the application is quitting.</summary>
    public void Shutdown() => BehaviourLifecycle.Broadcast(Registry.All, b => b.OnApplicationQuit(), "OnApplicationQuit");

    public void RegisterScene(SceneDefinition scene) => Scenes.Register(scene);

    public bool HasScene(string sceneName) => Scenes.Has(sceneName);

    /// <summary>Builds a scene at once, outside the frame loop (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string sceneName) => Scenes.LoadNow(sceneName);

    /// <summary>
    /// Ends this world: every object, survivors included, is disabled and destroyed, so no static handler of
    /// its behaviours outlives it. Hosts call it when they stop (the headless host when it is disposed).
    /// </summary>
    public void TearDown()
    {
        Scenes.Cancel();
        Destroyer.DestroyRoots(Registry.Roots());
        Destroyer.Clear();
        Scheduler.Clear();
    }

    /// <summary>Objects built inside the scope get Awake/OnEnable only when it ends, after their fields are set.</summary>
    public IDisposable DeferActivation() => Lifecycle.DeferActivation();

    public GameObject? Find(string nameOrPath) => Registry.Find(nameOrPath);

    /// <summary>Any object, active or not, by its full path from a root.</summary>
    public GameObject? FindByPath(string path) => Registry.FindByPath(path);

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class => Registry.FindObjectOfType<T>(includeInactive);

    internal List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class => Registry.FindObjectsOfType<T>(includeInactive);

    internal GameObject Instantiate(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent) =>
        Cloner.Instantiate(template, position, rotation, parent);
}
