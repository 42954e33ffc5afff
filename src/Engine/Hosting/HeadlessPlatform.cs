namespace SkyMech.Engine.Hosting;

/// <summary>No window, no GPU, no sound: a manual input source, a null renderer and a manual clock.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(DateTime? start = null)
    {
        ManualInput = new ManualInputSource();
        ManualClock = new ManualClock(start ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        NullRenderer = new NullRenderer();
        FixedWindow = new FixedWindow();
    }

    public ManualInputSource ManualInput { get; }

    public ManualClock ManualClock { get; }

    public NullRenderer NullRenderer { get; }

    public FixedWindow FixedWindow { get; }

    public IRenderer Renderer => NullRenderer;

    public IInputSource Input => ManualInput;

    public IWindow Window => FixedWindow;

    public IClock Clock => ManualClock;
}
