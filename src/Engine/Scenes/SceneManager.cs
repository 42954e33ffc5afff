namespace SkyMech.Engine;

/// <summary>A named scene: a builder that creates its objects, and optional preparation steps for asynchronous loads.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build, Func<IEnumerable<float>>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    public Action Build { get; }

    /// <summary>Work done over several frames before the build (content, meshes); yields progress 0..1.</summary>
    public Func<IEnumerable<float>>? Prepare { get; }
}

/// <summary>Progress of an asynchronous scene load; yield it in a routine to wait for the load.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    /// <summary>While false the load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public override bool keepWaiting => !isDone;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

public readonly record struct Scene(string name, int loadCount);

public static class SceneManager
{
    /// <summary>Loads at the end of the current frame: everything not kept alive is disabled, destroyed, then the scene is built.</summary>
    public static void LoadScene(string sceneName) => Runtime.Current.Scenes.RequestLoad(sceneName, null);

    public static AsyncOperation LoadSceneAsync(string sceneName)
    {
        var op = new AsyncOperation();
        Runtime.Current.Scenes.RequestLoad(sceneName, op);
        return op;
    }

    public static Scene GetActiveScene() => new(Runtime.Current.ActiveSceneName, Runtime.Current.SceneLoadCount);

    public static void Register(SceneDefinition scene) => Runtime.Current.RegisterScene(scene);

    public static void Register(string sceneName, Action build) => Runtime.Current.RegisterScene(new SceneDefinition(sceneName, build));
}
