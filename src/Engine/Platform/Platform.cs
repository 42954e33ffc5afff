namespace SkyMech.Engine;

/// <summary>Everything the runtime needs from the machine it runs on.</summary>
public interface IPlatform
{
    IRenderer Renderer { get; }

    IInputSource Input { get; }

    IWindow Window { get; }

    IClock Clock { get; }

    /// <summary>Where sound goes; the platform owns it.</summary>
    IAudioDevice Audio { get; }

    /// <summary>Preferences, the browser and the folders; the host installs them with the audio device when it is built.</summary>
    PlatformServices Services { get; }
}

public interface IRenderer
{
    void Render(Runtime runtime);
}

public interface IWindow
{
    int Width { get; }

    int Height { get; }

    bool IsFocused { get; }

    bool IsFullscreen { get; set; }

    /// <summary>Presents wait for the display's refresh.</summary>
    bool VSync { get; set; }

    /// <summary>Frames per second at most; 0 is no cap.</summary>
    int FrameCap { get; set; }

    string Title { get; set; }
}

/// <summary>The wall-clock date service; game logic never reads the system clock directly.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to, for tests.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan span) => Now += span;
}

public sealed class NullRenderer : IRenderer
{
    private readonly int[] shapes = new int[Enum.GetValues<DrawShape>().Length];

    public int Frames { get; private set; }

    /// <summary>How many shapes of a kind the last frame queued for drawing (particles, flashes, tracers).</summary>
    public int LastCount(DrawShape shape) => shapes[(int)shape];

    public void Render(Runtime runtime)
    {
        Frames++;
        Array.Clear(shapes);
        foreach (ref readonly var item in runtime.DrawList.Items)
        {
            shapes[(int)item.Shape]++;
        }
    }
}

public sealed class FixedWindow : IWindow
{
    public FixedWindow(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool IsFullscreen { get; set; }

    public bool VSync { get; set; } = true;

    public int FrameCap { get; set; } = 60;

    public string Title { get; set; } = string.Empty;
}

/// <summary>Dates for game logic, from the current runtime's clock.</summary>
public static class Clock
{
    public static DateTime Now => Runtime.HasCurrent ? Runtime.Current.Platform.Clock.Now : DateTime.Now;
}

public static class Screen
{
    public static int width => Runtime.HasCurrent ? Runtime.Current.Platform.Window.Width : 1280;

    public static int height => Runtime.HasCurrent ? Runtime.Current.Platform.Window.Height : 720;

    public static bool fullScreen
    {
        get => Runtime.HasCurrent && Runtime.Current.Platform.Window.IsFullscreen;
        set
        {
            if (Runtime.HasCurrent)
            {
                Runtime.Current.Platform.Window.IsFullscreen = value;
            }
        }
    }
}

public static partial class Application
{
    public static bool isFocused => !Runtime.HasCurrent || Runtime.Current.IsFocused;

    /// <summary>The folder for preferences, logs and other per-user files.</summary>
    public static string persistentDataPath { get; set; } = string.Empty;

    public static string platformName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit()
    {
        if (Runtime.HasCurrent)
        {
            Runtime.Current.RequestQuit();
        }
    }
}
