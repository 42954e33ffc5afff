namespace SkyMech.Engine.Raylib;

/// <summary>Window, renderer, input and clock on raylib. Creating it opens the window.</summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    private bool disposed;

    /// <summary>Takes ownership of the font (which may still be loading in the background).</summary>
    public RaylibPlatform(RaylibWindowOptions window, RaylibFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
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
    }

    public RaylibWindow RaylibWindow { get; }

    public RaylibRenderer RaylibRenderer { get; }

    public RaylibInputSource RaylibInput { get; }

    public RaylibFont Font { get; }

    public IRenderer Renderer => RaylibRenderer;

    public IInputSource Input => RaylibInput;

    public IWindow Window => RaylibWindow;

    public IClock Clock { get; } = new SystemClock();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        RaylibRenderer.Dispose();
        Font.Dispose();
        RaylibWindow.Dispose();
    }
}
