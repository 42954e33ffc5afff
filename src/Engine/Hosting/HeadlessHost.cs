using System.Numerics;

namespace SkyMech.Engine.Hosting;

/// <summary>
/// Drives the runtime without a window, single-threaded and deterministic: frames of a fixed length,
/// a manual clock, an in-memory preference store and a fixed random seed.
/// </summary>
public class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 12345, float frameTime = DefaultFrameTime, DateTime? start = null, PlatformServices? services = null, IAudioDevice? audio = null)
    {
        FrameTime = frameTime;
        Platform = new HeadlessPlatform(start, services, audio);
        PlatformServices.Install(Platform);
        Log = new MemoryLogSink();
        Debug.AddSink(Log);
        Runtime = new Runtime(Platform, new RuntimeOptions { Seed = seed });
    }

    public Runtime Runtime { get; }

    public HeadlessPlatform Platform { get; }

    public MemoryLogSink Log { get; }

    public float FrameTime { get; }

    public ManualInputSource InputSource => Platform.ManualInput;

    public ManualClock Clock => Platform.ManualClock;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FrameTime);
        }
    }

    /// <summary>Runs whole frames until the given unscaled seconds have passed.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void SetKey(KeyCode key, bool down) => InputSource.SetKey(key, down);

    /// <summary>Presses a key for one frame and releases it the next.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step();
    }

    public void SetAxis(string axisName, float value) => Input.SetVirtualAxis(axisName, value);

    public void SetPointer(Vector2 position) => InputSource.SetPointer(position);

    /// <summary>A finger down (or lifted) at a window point, as a touch screen reports it.</summary>
    public void SetTouch(bool down, Vector2 position) => InputSource.SetTouch(down, position);

    public GameObject? Find(string nameOrPath) => Runtime.FindByPath(nameOrPath) ?? Runtime.Find(nameOrPath);

    public T? FindComponent<T>(bool includeInactive = true)
        where T : class => Runtime.FindObjectOfType<T>(includeInactive);

    public List<T> FindComponents<T>(bool includeInactive = true)
        where T : class => Runtime.FindObjectsOfType<T>(includeInactive);

    public virtual void Dispose()
    {
        Runtime.TearDown();
        Debug.RemoveSink(Log);
        GC.SuppressFinalize(this);
    }
}
