namespace SkyMech.Engine;

/// <summary>
/// The registered scenes and the load in waiting. A load takes effect at the end of the frame (an asynchronous
/// one once its preparation has run and activation is allowed): every root not kept across loads is disabled and
/// destroyed, then the new scene is built with activation deferred.
/// </summary>
internal sealed class SceneLoader
{
    private readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.Ordinal);
    private readonly ObjectRegistry registry;
    private readonly ObjectDestroyer destroyer;
    private readonly BehaviourLifecycle lifecycle;
    private readonly SystemRegistry systems;
    private PendingLoad? pending;

    public SceneLoader(ObjectRegistry registry, ObjectDestroyer destroyer, BehaviourLifecycle lifecycle, SystemRegistry systems)
    {
        this.registry = registry;
        this.destroyer = destroyer;
        this.lifecycle = lifecycle;
        this.systems = systems;
    }

    public event Action<string>? Loaded;

    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Grows by one with every scene load.</summary>
    public int LoadCount { get; private set; }

    public void Register(SceneDefinition scene) => scenes[scene.Name] = scene;

    public bool Has(string sceneName) => scenes.ContainsKey(sceneName);

    public void RequestLoad(string sceneName, AsyncOperation? operation)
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

        pending?.Operation?.Complete();
        pending = new PendingLoad(def, operation, operation is null ? null : def.Prepare?.Invoke().GetEnumerator());
    }

    public void LoadNow(string sceneName)
    {
        if (!scenes.TryGetValue(sceneName, out var def))
        {
            throw new ArgumentException($"Scene '{sceneName}' is not registered", nameof(sceneName));
        }

        pending = null;
        Load(def);
    }

    /// <summary>Drops the load in waiting without completing it.</summary>
    public void Cancel() => pending = null;

    public static void KeepAcrossLoads(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root != go)
        {
            Debug.LogWarning($"DontDestroyOnLoad only works for root objects; keeping '{root.name}', the root of '{go.name}'");
        }

        root.survivesLoads = true;
    }

    /// <summary>At the end of a frame: performs the load in waiting, or steps its preparation.</summary>
    public void ApplyPending()
    {
        if (pending is not { } load)
        {
            return;
        }

        if (load.Operation is null)
        {
            pending = null;
            Load(load.Scene);
        }
        else if (load.StepPreparation())
        {
            if (load.Operation.allowSceneActivation)
            {
                pending = null;
                Load(load.Scene);
                load.Operation.Complete();
            }
        }
    }

    private void Load(SceneDefinition def)
    {
        destroyer.DestroyRoots(registry.Roots(go => !go.survivesLoads));
        destroyer.DropDestroyedDelays();
        systems.SceneUnloaded();

        ActiveSceneName = def.Name;
        LoadCount++;
        using (lifecycle.DeferActivation())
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

        systems.SceneLoaded(def.Name);
        Loaded?.Invoke(def.Name);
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
