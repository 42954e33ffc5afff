namespace SkyMech.Engine.Hosting;

/// <summary>
/// No window, no GPU, no sound: a manual input source, a null renderer, a manual clock, and by default a silent
/// audio device, an in-memory preference store, a browser that opens nothing and no profile folder.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(DateTime? start = null, PlatformServices? services = null, IAudioDevice? audio = null)
    {
        Services = services ?? DefaultServices();
        Audio = audio ?? SilentAudioDevice.Instance;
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

    public IAudioDevice Audio { get; set; }

    public PlatformServices Services { get; }

    public static PlatformServices DefaultServices() => new()
    {
        Preferences = new MemoryPreferenceStore(),
        UrlOpener = new HeadlessUrlOpener(),
        DataPath = null,
        ContentRoot = PlatformServices.ShippedContentRoot,
    };
}
