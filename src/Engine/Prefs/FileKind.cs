using System.Runtime.InteropServices;

namespace SkyMech.Engine;

/// <summary>
/// What kind of file system entry a path names. Opening a named pipe to read blocks until someone writes to it,
/// so the preference file's kind is checked before anything opens it.
/// </summary>
internal static partial class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000;

    /// <summary>Null for a regular file (through links) or nothing at all; otherwise what it is instead.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path))
        {
            return "a directory";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        int mode = Mode(path);
        return (mode & TypeMask) switch
        {
            -1 or 0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>The st_mode of the path, links followed; -1 when the platform cannot tell (Windows has no such files).</summary>
    private static int Mode(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // statx's buffer has one layout on every Linux architecture; stx_mode is the u16 at byte 28.
                var buffer = new byte[256];
                return Statx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) : -1;
            }

            if (OperatingSystem.IsMacOS())
            {
                // 64-bit struct stat: st_dev (4 bytes), then st_mode (u16).
                var buffer = new byte[256];
                return MacStat(path, buffer) == 0 ? BitConverter.ToUInt16(buffer, 4) : -1;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library: fall back to opening the file as before.
        }

        return -1;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, [Out] byte[] buffer);
}
