using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SkyMech.Engine.Raylib;

public sealed class RaylibWindowOptions
{
    public string Title { get; init; } = "SkyMech";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>4x MSAA costs about 40% more per frame on software GL; off unless asked for.</summary>
    public bool Msaa { get; init; }

    /// <summary>0 = uncapped.</summary>
    public int TargetFps { get; init; } = 60;
}

/// <summary>No window can be opened here: the message says why in one line, for the player.</summary>
public sealed class NoDisplayException : InvalidOperationException
{
    public NoDisplayException(string message)
        : base(message)
    {
    }

    public NoDisplayException()
    {
    }

    public NoDisplayException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>The one raylib window (raylib supports a single window per process).</summary>
public sealed unsafe class RaylibWindow : IWindow, IDisposable
{
    private string title;
    private bool open;
    private bool vsync;
    private int frameCap;
    private WindowPlacement windowed;

    public RaylibWindow(RaylibWindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // raylib's GLFW build talks X11 only and crashes instead of failing when it finds no display.
            throw new NoDisplayException("No display to open a window on: DISPLAY is not set (on a headless machine, run it under xvfb-run).");
        }

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            // Sharp on scaled displays: the framebuffer gets the real pixels, the game keeps its logical size.
            flags |= ConfigFlags.HighDpiWindow;
        }

        Rl.SetConfigFlags(flags);
        title = options.Title;
        Rl.InitWindow(options.Width, options.Height, title);
        if (!Rl.IsWindowReady())
        {
            throw new NoDisplayException("The window could not be created: no display, or no OpenGL 3.3 driver.");
        }

        open = true;
        // Escape belongs to the game; only the close button ends the loop.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(MinWidth, MinHeight);
        vsync = options.VSync;
        FrameCap = options.TargetFps;
        windowed = CurrentPlacement();
        if (options.Fullscreen)
        {
            IsFullscreen = true;
        }
    }

    public const int MinWidth = 480;
    public const int MinHeight = 270;

    public int Width => Rl.GetScreenWidth();

    public int Height => Rl.GetScreenHeight();

    /// <summary>A minimised window counts as unfocused even where the desktop leaves it the focus.</summary>
    public bool IsFocused => Rl.IsWindowFocused() && !Rl.IsWindowMinimized();

    /// <summary>Borderless full-screen on the current monitor: no video mode change, quick to toggle on every desktop.</summary>
    public bool IsFullscreen
    {
        get => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != IsFullscreen)
            {
                if (value)
                {
                    windowed = CurrentPlacement();
                }

                Rl.ToggleBorderlessWindowed();
            }
        }
    }

    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            if (value)
            {
                Rl.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Rl.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public int FrameCap
    {
        get => frameCap;
        set
        {
            frameCap = Math.Max(0, value);
            Rl.SetTargetFPS(frameCap);
        }
    }

    /// <summary>The window's place and size when windowed (while full screen: from before it went full screen).</summary>
    public WindowPlacement Placement => IsFullscreen ? windowed : CurrentPlacement();

    /// <summary>Moves and sizes the window as saved, if its title bar still lands on a monitor (one may have gone).</summary>
    public bool Restore(WindowPlacement p)
    {
        int monitors = Rl.GetMonitorCount();
        for (int m = 0; m < monitors; m++)
        {
            var at = Rl.GetMonitorPosition(m);
            int mw = Rl.GetMonitorWidth(m), mh = Rl.GetMonitorHeight(m);
            bool titleOnScreen = p.X + 40 < at.X + mw && p.X + p.Width - 40 > at.X && p.Y >= at.Y && p.Y + 20 < at.Y + mh;
            if (titleOnScreen)
            {
                Rl.SetWindowSize(Math.Clamp(p.Width, MinWidth, Math.Max(MinWidth, mw)), Math.Clamp(p.Height, MinHeight, Math.Max(MinHeight, mh)));
                Rl.SetWindowPosition(p.X, p.Y);
                windowed = CurrentPlacement();
                return true;
            }
        }

        return false;
    }

    public string Title
    {
        get => title;
        set
        {
            title = value ?? string.Empty;
            Rl.SetWindowTitle(title);
        }
    }

    public bool CloseRequested => Rl.WindowShouldClose();

    private static WindowPlacement CurrentPlacement()
    {
        var at = Rl.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>Sets the window icon from a picture made in code (RGBA, row 0 at the top).</summary>
    public void SetIcon(Texture2D icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        fixed (Color32* p = icon.pixels)
        {
            // SetWindowIcon copies the pixels, so the image can point at managed memory for the call.
            var image = new Image
            {
                Data = p,
                Width = icon.width,
                Height = icon.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Rl.SetWindowIcon(image);
        }
    }

    public void Dispose()
    {
        if (open)
        {
            open = false;
            Rl.CloseWindow();
        }
    }
}
