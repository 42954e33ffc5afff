namespace SkyMech.Engine.Raylib;

/// <summary>Window, renderer, input and clock on raylib. Creating it opens the window.</summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    private bool disposed;

    /// <summary>
    /// Takes ownership of the font (which may still be loading in the background). Without services (the
    /// benchmarks' windows) it is silent, keeps preferences in memory and opens no address.
    /// </summary>
    public RaylibPlatform(RaylibWindowOptions window, RaylibFont font, PlatformServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        Services = services ?? Hosting.HeadlessPlatform.DefaultServices();
        RaylibWindow = new RaylibWindow(window);
        Font = font;
        try
        {
            RaylibRenderer = new RaylibRenderer(font);
        }
        catch
        {
            RaylibWindow.Dispose();
            throw;
        }

        RaylibInput = new RaylibInputSource();

        // Opened once the window is up: without a display the player reads one line, not the sound system's.
        Audio = services is null ? SilentAudioDevice.Instance : new RaylibAudioDevice();
    }

    public RaylibWindow RaylibWindow { get; }

    public RaylibRenderer RaylibRenderer { get; }

    public RaylibInputSource RaylibInput { get; }

    public RaylibFont Font { get; }

    public IRenderer Renderer => RaylibRenderer;

    public IInputSource Input => RaylibInput;

    public IWindow Window => RaylibWindow;

    public IClock Clock { get; } = new SystemClock();

    public IAudioDevice Audio { get; }

    public PlatformServices Services { get; }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (AudioDevice.Current == Audio)
        {
            AudioDevice.Current = SilentAudioDevice.Instance;
        }

        (Audio as IDisposable)?.Dispose();
        RaylibRenderer.Dispose();
        Font.Dispose();
        RaylibWindow.Dispose();
    }
}
