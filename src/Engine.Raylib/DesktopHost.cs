using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SkyMech.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace SkyMech.Engine.Raylib;

public sealed class DesktopHostOptions
{
    public RaylibWindowOptions Window { get; init; } = new();

    /// <summary>Preferences, the browser and the folders, installed with the window's audio device when the host is built.</summary>
    public required PlatformServices Services { get; init; }

    /// <summary>The UI font; null or missing falls back to raylib's built-in font.</summary>
    public string? FontPath { get; init; }

    public IReadOnlyList<int>? FontCodepoints { get; init; }

    public Texture2D? Icon { get; init; }

    /// <summary>When set: render <see cref="ScreenshotFrames"/> frames (fixed 1/60 s steps, no vsync, no cap), save the picture there and stop.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 30;

    /// <summary>Pictures saved on the way, each at its frame, before the last one at <see cref="ScreenshotFrames"/>.</summary>
    public IReadOnlyList<(int Frame, string Path)> EarlierScreenshots { get; init; } = [];

    /// <summary>Stop after this many frames (without a screenshot); null runs until the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>The word on the veil over a paused window, in the game's language; "Paused" when not given.</summary>
    public Func<string>? PausedText { get; init; }

    /// <summary>The screenshot shows the paused veil over the last frame, as a window in the background does.</summary>
    public bool ScreenshotPaused { get; init; }
}

/// <summary>
/// The desktop frame loop: ticks the runtime once per frame, pauses the game while the window is in the
/// background (still drawing, with a "Paused" veil), toggles full screen on F11 and can take a screenshot and quit.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitScreenshotFailed = 3;

    private const int TimingWindow = 600;
    private const int PausedFps = 30;
    private const int AllocationWarmupFrames = 10;
    private const float ScreenshotStep = 1f / 60f;

    private readonly DesktopHostOptions options;
    private readonly float[] frameMs = new float[TimingWindow];
    private int timedFrames;

    public DesktopHost(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;

        bool shot = options.ScreenshotPath is not null;
        var w = options.Window;
        var window = shot
            ? new RaylibWindowOptions { Title = w.Title, Width = w.Width, Height = w.Height, Fullscreen = w.Fullscreen, Msaa = w.Msaa, VSync = false, TargetFps = 0 }
            : w;

        // Glyphs rasterise on a worker while the window and the scene are being created.
        var font = options.FontPath is null
            ? RaylibFont.BuiltIn()
            : RaylibFont.Load(options.FontPath, options.FontCodepoints ?? AsciiCodepoints());
        try
        {
            Platform = new RaylibPlatform(window, font, options.Services);
        }
        catch
        {
            font.Dispose();
            throw;
        }

        if (options.Icon is not null)
        {
            Platform.RaylibWindow.SetIcon(options.Icon);
        }

        try
        {
            PlatformServices.Install(Platform);
        }
        catch
        {
            Platform.Dispose();
            throw;
        }
    }

    public RaylibPlatform Platform { get; }

    /// <summary>Printable ASCII, the font's glyph set when no list is given.</summary>
    public static int[] AsciiCodepoints() => Enumerable.Range(32, 95).ToArray();

    /// <summary>Runs until the window closes, the game quits, or the screenshot is taken; returns the exit code.</summary>
    public int Run(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var window = Platform.RaylibWindow;
        var renderer = Platform.RaylibRenderer;
        var screenshot = options.ScreenshotPath;
        int screenshotFrames = Math.Max(1, options.ScreenshotFrames);
        int exitCode = ExitOk;
        int frames = 0;
        int earlier = 0;
        long allocatedAtWarmup = 0;
        long allocatedBeforeLast = 0;
        bool paused = false;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;

        while (!runtime.QuitRequested && !window.CloseRequested)
        {
            if (Rl.IsKeyPressed(KeyboardKey.F11))
            {
                DisplaySettings.ToggleFullscreen();
            }

            bool focused = screenshot is not null || window.IsFocused;
            if (focused == paused)
            {
                paused = !focused;
                runtime.SetFocus(focused);
                Rl.SetTargetFPS(paused ? PausedFps : window.FrameCap);
                Debug.Log(paused ? "Window lost focus: game paused" : "Window focused: game resumed");
            }

            Rl.BeginDrawing();
            if (paused)
            {
                renderer.Render(runtime);
                DrawPausedVeil(renderer.Painter);
            }
            else
            {
                runtime.Tick(screenshot is null ? Rl.GetFrameTime() : ScreenshotStep);
                if (options.ScreenshotPaused && screenshot is not null && frames + 1 >= screenshotFrames)
                {
                    DrawPausedVeil(renderer.Painter);
                }
            }

            frames++;
            bool done = false;
            while (screenshot is not null && earlier < options.EarlierScreenshots.Count && options.EarlierScreenshots[earlier].Frame <= frames)
            {
                if (options.EarlierScreenshots[earlier++].Frame == frames)
                {
                    exitCode = Math.Max(exitCode, SaveScreenshot(options.EarlierScreenshots[earlier - 1].Path));
                }
            }

            if (screenshot is not null && frames >= screenshotFrames)
            {
                exitCode = Math.Max(exitCode, SaveScreenshot(screenshot));
                done = true;
            }
            else if (options.FrameLimit is { } limit && frames >= limit)
            {
                done = true;
            }

            Rl.EndDrawing();
            long now = clock.ElapsedTicks;
            Record((float)((now - last) * 1000.0 / Stopwatch.Frequency));
            last = now;
            if (frames == 1)
            {
                LogStartup();
            }
            else if (frames == AllocationWarmupFrames)
            {
                allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            }

            if (done)
            {
                break;
            }

            allocatedBeforeLast = GC.GetAllocatedBytesForCurrentThread();
        }

        if (screenshot is null)
        {
            DisplaySettings.placement = window.Placement;
        }

        runtime.Shutdown();
        LogTimings(frames, allocatedBeforeLast - allocatedAtWarmup, renderer.LastFrame);
        return exitCode;
    }

    public void Dispose() => Platform.Dispose();

    private void DrawPausedVeil(RaylibUiPainter painter)
    {
        float w = painter.ScreenWidth, h = painter.ScreenHeight;
        painter.FillRect(new Rect(0, 0, w, h), new Color(0.03f, 0.05f, 0.09f, 0.55f));
        string text = PausedText();
        float size = MathF.Max(28f, h * 0.07f);
        var extent = painter.MeasureText(text, size);
        painter.DrawText(text, new Vector2((w - extent.X) * 0.5f, (h - extent.Y) * 0.5f), size, Color.white);
    }

    private string PausedText()
    {
        try
        {
            return options.PausedText?.Invoke() is { Length: > 0 } text ? text : "Paused";
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Paused veil text");
            return "Paused";
        }
    }

    /// <summary>Reads the back buffer before it is presented and writes it to the full path given.</summary>
    private static int SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot '{path}' cannot be written: {e.Message}");
            return ExitScreenshotFailed;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        bool ok = Rl.ExportImage(image, full);
        Rl.UnloadImage(image);
        if (!ok || !File.Exists(full))
        {
            Debug.LogError($"Screenshot '{full}' could not be written");
            return ExitScreenshotFailed;
        }

        Debug.Log($"Screenshot saved to {full}");
        return ExitOk;
    }

    private static void LogStartup()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"First frame presented {ms:0} ms after process start"));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Process times are unavailable in some sandboxes; the log line is only informative.
        }
    }

    private void Record(float ms)
    {
        frameMs[timedFrames % TimingWindow] = ms;
        timedFrames++;
    }

    private void LogTimings(int frames, long allocated, RenderStats stats)
    {
        int n = Math.Min(timedFrames, TimingWindow);
        if (n == 0)
        {
            return;
        }

        var sorted = frameMs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        float median = sorted[n / 2];
        float p90 = sorted[Math.Min(n - 1, (int)(n * 0.9f))];
        Debug.Log(string.Create(
            CultureInfo.InvariantCulture,
            $"Frame time over the last {n} frames: median {median:0.00} ms, 90th percentile {p90:0.00} ms ({frames} frames in all; last frame {stats.DrawCalls} draw calls, {stats.Triangles} triangles, {stats.Culled} culled)"));
        if (frames > AllocationWarmupFrames + 1)
        {
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Main thread allocated {allocated} bytes in frames {AllocationWarmupFrames + 1}..{frames - 1}"));
        }
    }
}
