/*
 * Creates a system the first time Get asks for it and files it in a list for each phase interface
 * it implements. The phase methods then walk their own list, so systems within a phase run in the
 * order they were first requested. SceneLoader calls SceneUnloaded once the old roots are
 * destroyed and SceneLoaded after the new scene is built. Systems are not removed, so they carry
 * their state from scene to scene.
 */
namespace SkyMech.Engine;

/// <summary>The runtime's systems (physics, audio, UI...), one instance per type, sorted by the frame phases they join.</summary>
internal sealed class SystemRegistry
{
    /// <summary>
    /// Keyed by the exact type requested; asking for a base type or interface does not find a
    /// system stored under its concrete type.
    /// </summary>
    private readonly Dictionary<Type, object> systems = new();
    private readonly List<IPreUpdateSystem> preUpdate = new();
    private readonly List<IFixedStepSystem> fixedStep = new();
    private readonly List<IFrameSystem> frame = new();
    private readonly List<ISceneListener> sceneListeners = new();

    public T Get<T>()
        where T : class, new()
    {
        if (systems.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var system = new T();
        // Stored after the constructor returns, so a constructor must not request its own type:
        // the lookup would miss and construct again without end.
        systems[typeof(T)] = system;
        if (system is IFixedStepSystem f)
        {
            fixedStep.Add(f);
        }

        if (system is IPreUpdateSystem pre)
        {
            preUpdate.Add(pre);
        }

        if (system is IFrameSystem fr)
        {
            frame.Add(fr);
        }

        if (system is ISceneListener sl)
        {
            sceneListeners.Add(sl);
        }

        return system;
    }

    /// <summary>
    /// Only looks up and does not create, unlike Get; on false the out value is null.
    /// </summary>
    public bool TryGet<T>(out T system)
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

    // Index loops throughout: a system may create another one while it runs.
    public void PreUpdate()
    {
        // Count is read again on each turn, so a system added during the pass also runs in it.
        for (int i = 0; i < preUpdate.Count; i++)
        {
            preUpdate[i].PreUpdate();
        }
    }

    public void FixedStep(float deltaTime)
    {
        for (int i = 0; i < fixedStep.Count; i++)
        {
            fixedStep[i].FixedStep(deltaTime);
        }
    }

    public void Frame(float deltaTime)
    {
        for (int i = 0; i < frame.Count; i++)
        {
            frame[i].Frame(deltaTime);
        }
    }

    public void SceneUnloaded()
    {
        foreach (var l in sceneListeners)
        {
            l.OnSceneUnloaded();
        }
    }

    public void SceneLoaded(string sceneName)
    {
        foreach (var l in sceneListeners)
        {
            l.OnSceneLoaded(sceneName);
        }
    }
}
