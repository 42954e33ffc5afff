using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// Flushes raylib's batch and blocks until the GPU has finished everything queued, so a stopwatch around a
/// pass measures the pass and not just its submission. Only for measuring: each wait stalls the pipeline.
/// </summary>
internal static unsafe class GpuWait
{
    private static readonly delegate* unmanaged<void> Finish = Resolve();

    /// <summary>False when no GL library exported glFinish; then only the batch is flushed.</summary>
    public static bool CanFinish => Finish != null;

    public static void All()
    {
        Rlgl.DrawRenderBatchActive();
        if (Finish != null)
        {
            Finish();
        }
    }

    private static delegate* unmanaged<void> Resolve()
    {
        // The window's context is current on this thread; glFinish needs no loader, it is core GL 1.0.
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
            {
                return (delegate* unmanaged<void>)fn;
            }
        }

        return null;
    }
}
