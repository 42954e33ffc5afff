using System.Globalization;

namespace SkyMech.Engine;

/// <summary>Where a window sat and how big it was, in screen coordinates of the desktop.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>"x,y,width,height"; null for anything else, or a size below 64 pixels.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        var parts = (text ?? string.Empty).Split(',');
        if (parts.Length != 4)
        {
            return null;
        }

        var v = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]))
            {
                return null;
            }
        }

        return v[2] < 64 || v[3] < 64 ? null : new WindowPlacement(v[0], v[1], v[2], v[3]);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");
}

/// <summary>
/// The player's display choices, kept in the preferences and applied to the window: full screen, vsync,
/// a frame cap and the window's place and size.
/// </summary>
public static class DisplaySettings
{
    public const string FullscreenKey = "display.fullscreen";
    public const string VSyncKey = "display.vsync";
    public const string FrameCapKey = "display.frameCap";
    public const string PlacementKey = "display.window";

    public const int DefaultFrameCap = 60;

    /// <summary>The caps the settings cycle through; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    public static bool fullscreen
    {
        get => PlayerPrefs.GetInt(FullscreenKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(FullscreenKey, value ? 1 : 0);
            if (Window is { } w)
            {
                w.IsFullscreen = value;
            }
        }
    }

    public static bool vsync
    {
        get => PlayerPrefs.GetInt(VSyncKey, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(VSyncKey, value ? 1 : 0);
            if (Window is { } w)
            {
                w.VSync = value;
            }
        }
    }

    /// <summary>Frames per second at most (0 = none); a saved value not in <see cref="FrameCaps"/> reads as the default.</summary>
    public static int frameCap
    {
        get
        {
            int cap = PlayerPrefs.GetInt(FrameCapKey, DefaultFrameCap);
            return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : DefaultFrameCap;
        }

        set
        {
            int cap = Array.IndexOf(FrameCaps, value) >= 0 ? value : DefaultFrameCap;
            PlayerPrefs.SetInt(FrameCapKey, cap);
            if (Window is { } w)
            {
                w.FrameCap = cap;
            }
        }
    }

    /// <summary>The window's place and size at the last exit, or null.</summary>
    public static WindowPlacement? placement
    {
        get => WindowPlacement.Parse(PlayerPrefs.GetString(PlacementKey, string.Empty));
        set
        {
            if (value is { } p)
            {
                PlayerPrefs.SetString(PlacementKey, p.ToString());
            }
            else
            {
                PlayerPrefs.DeleteKey(PlacementKey);
            }
        }
    }

    private static IWindow? Window => Runtime.HasCurrent ? Runtime.Current.Platform.Window : null;

    /// <summary>The next cap after the current one, wrapping (30, 60, 120, 144, none, 30...).</summary>
    public static int NextFrameCap(int current, int step = 1)
    {
        int i = Array.IndexOf(FrameCaps, current);
        int n = FrameCaps.Length;
        return FrameCaps[(((i < 0 ? 1 : i) + step) % n + n) % n];
    }

    /// <summary>F11: flips full screen and keeps the choice.</summary>
    public static void ToggleFullscreen() => fullscreen = !(Window?.IsFullscreen ?? fullscreen);

    /// <summary>At start: the saved choices onto the window; a full-screen choice on the command line wins for this run only.</summary>
    public static void Apply(IWindow window, bool? fullscreenThisRun = null)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.VSync = vsync;
        window.FrameCap = frameCap;
        window.IsFullscreen = fullscreenThisRun ?? fullscreen;
    }
}
