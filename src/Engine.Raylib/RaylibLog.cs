/*
 * Hands raylib a native callback and sorts what comes back. Install registers OnMessage once per
 * process; OnMessage turns each native message into a string and passes it to Route, which counts
 * font packing failures or forwards the rest to Debug by level. The count is kept per thread, so
 * concurrent threads don't mix their failures.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkyMech.Engine.Raylib;

/// <summary>Routes raylib's own log into the engine log; warnings and errors always, information only when it matters.</summary>
internal static unsafe class RaylibLog
{
    /// <summary>
    /// Nothing here resets it, so the failures of one operation are the difference between two
    /// readings on the same thread.
    /// </summary>
    [ThreadStatic]
    private static int packFailures;

    private static bool installed;

    /// <summary>"Failed to package character" warnings seen on the calling thread (font atlas too small).</summary>
    public static int PackFailuresOnThisThread => packFailures;

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        // Info must pass raylib's own threshold, or the lines IsWorthKeeping selects would never
        // reach the callback.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // Text is a printf-style format and args its native argument list, readable only
            // during this call.
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Route((TraceLogLevel)level, message);
        }
        catch (Exception e)
        {
            // An exception must never unwind into native code.
            Console.Error.WriteLine("raylib log callback failed: " + e.Message);
        }
    }

    private static void Route(TraceLogLevel level, string message)
    {
        // Tested before the level, so these are counted without being logged.
        if (message.Contains("Failed to package character", StringComparison.Ordinal))
        {
            packFailures++;
            return;
        }

        // Fatal ranks above Error and lands here too.
        if (level >= TraceLogLevel.Error)
        {
            Debug.LogError("raylib: " + message);
        }
        else if (level == TraceLogLevel.Warning)
        {
            Debug.LogWarning("raylib: " + message);
        }
        else if (level == TraceLogLevel.Info && IsWorthKeeping(message))
        {
            Debug.Log("raylib: " + message.Trim());
        }
    }

    private static bool IsWorthKeeping(string message) =>
        message.Contains("> Renderer:", StringComparison.Ordinal)
        || message.Contains("> Version:", StringComparison.Ordinal)
        || message.Contains("Initializing raylib", StringComparison.Ordinal)
        || message.Contains("Display size:", StringComparison.Ordinal);
}
