namespace SkyMech.Engine;

/// <summary>Frame time as the game sees it: scaled by <see cref="timeScale"/>, capped per frame.</summary>
public static class Time
{
    public const float MaxFrameTime = 1f / 3f;

    private static float scale = 1f;

    /// <summary>Scaled frame time; during fixed steps it is the fixed step.</summary>
    public static float deltaTime { get; internal set; }

    public static float unscaledDeltaTime { get; internal set; }

    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time since the runtime started.</summary>
    public static double timeAsDouble { get; internal set; }

    public static float time => (float)timeAsDouble;

    public static double unscaledTimeAsDouble { get; internal set; }

    public static float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>Wall-clock seconds since start (not frame-locked; for logs and benchmarks only).</summary>
    public static double realtimeSinceStartup => StartClock.Elapsed.TotalSeconds;

    public static int frameCount { get; internal set; }

    public static bool inFixedTimeStep { get; internal set; }

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    private static readonly System.Diagnostics.Stopwatch StartClock = System.Diagnostics.Stopwatch.StartNew();

    internal static void Reset()
    {
        scale = 1f;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        fixedDeltaTime = 0.02f;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
