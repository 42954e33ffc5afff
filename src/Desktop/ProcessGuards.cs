using System.Reflection;
using System.Runtime.InteropServices;
using SkyMech.Engine;

namespace SkyMech.Desktop;

/// <summary>
/// What a player can send us: the version, and a log that keeps the cause when the process dies. Also
/// turns SIGTERM and Ctrl+C into the game's own quit, so saves and the window's place are written.
/// </summary>
internal static partial class ProcessGuards
{
    private static readonly List<PosixSignalRegistration> Signals = new();

    /// <summary>The version the build stamped on the program (Directory.Build.props holds it).</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(ProcessGuards).Assembly;
            string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            return string.IsNullOrEmpty(v) ? assembly.GetName().Version?.ToString() ?? "0.0.0" : v;
        }
    }

    /// <summary>The log's first line: version, system and runtime.</summary>
    public static string Banner() =>
        $"SkyMech {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}";

    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // The file sink flushes every line, so this one is on disk before the process goes.
            string what = e.ExceptionObject is Exception ex ? $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}" : e.ExceptionObject?.ToString() ?? "?";
            Debug.LogError($"Unhandled exception{(e.IsTerminating ? ", the game stops" : string.Empty)}: {what}");
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Debug.LogError($"Unobserved task exception: {e.Exception.GetBaseException().GetType().Name}: {e.Exception.GetBaseException().Message}\n{e.Exception.GetBaseException().StackTrace}");
            e.SetObserved();
        };

        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                Signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not every platform can catch every signal; the default handling then applies.
            }
        }
    }

    /// <summary>
    /// On Windows the game is a window program with no console of its own; --version, --help and command-line
    /// errors are written to the terminal it was started from, if any.
    /// </summary>
    public static void UseParentConsole()
    {
        if (OperatingSystem.IsWindows())
        {
            _ = AttachConsole(AttachParentProcess);
        }
    }

    public static void Uninstall()
    {
        foreach (var s in Signals)
        {
            s.Dispose();
        }

        Signals.Clear();
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    private static void OnSignal(PosixSignalContext context)
    {
        if (!Runtime.HasCurrent)
        {
            // Nothing to save yet: let the signal end the process as usual.
            return;
        }

        context.Cancel = true;
        Debug.Log($"{context.Signal} received: quitting");
        Application.Quit();
    }
}
