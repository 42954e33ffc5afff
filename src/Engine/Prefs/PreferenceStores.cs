using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SkyMech.Engine;

/// <summary>Opens the preference file the way the game needs it: always returns a working store.</summary>
public static class PreferenceStores
{
    public const string DefaultFileName = "prefs.db";

    // SQLite's companion files, moved together with a damaged database.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Opens <see cref="DefaultFileName"/> in the user's profile directory for <paramref name="appName"/>.</summary>
    public static IPreferenceStore OpenDefault(string appName = "SkyMech")
    {
        string directory;
        try
        {
            directory = DataPaths.DefaultProfileDirectory(appName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"No profile directory for preferences ({e.Message}); preferences are kept in memory for this session.");
            return new MemoryPreferenceStore { IsFallback = true };
        }

        return OpenFile(System.IO.Path.Combine(directory, DefaultFileName));
    }

    /// <summary>
    /// Opens the SQLite store at <paramref name="path"/>. A damaged or foreign file is moved aside
    /// (<c>&lt;file&gt;.damaged-yyyyMMdd-HHmmss</c>, with its -wal/-shm) with one warning and a fresh store starts;
    /// when no file can be written at all, an error is logged and the returned store lives in memory.
    /// </summary>
    public static IPreferenceStore OpenFile(string path) => OpenFile(path, () => DateTime.Now);

    internal static IPreferenceStore OpenFile(string path, Func<DateTime> clock)
    {
        string fullPath;
        try
        {
            fullPath = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
            return SqlitePreferenceStore.Open(fullPath);
        }
        catch (Exception e) when (!IsDamage(e))
        {
            return ReadOnly(path, e);
        }
        catch (Exception damage)
        {
            return Recover(fullPath: System.IO.Path.GetFullPath(path), damage, clock);
        }
    }

    private static IPreferenceStore Recover(string fullPath, Exception damage, Func<DateTime> clock)
    {
        string aside;
        try
        {
            aside = MoveAside(fullPath, clock());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"Preferences file '{fullPath}' is unusable ({Describe(damage)}) and could not be moved aside ({Describe(e)})");
        }

        Debug.LogWarning(
            $"Preferences file '{fullPath}' is unusable ({Describe(damage)}); moved it to '{aside}' and started with empty preferences.");
        try
        {
            return SqlitePreferenceStore.Open(fullPath);
        }
        catch (Exception e)
        {
            return InMemory($"A new preferences file '{fullPath}' cannot be created ({Describe(e)})");
        }
    }

    /// <summary>A profile that cannot be written: the saved progress is still read, and the game says it will not be saved.</summary>
    private static IPreferenceStore ReadOnly(string path, Exception writeFailure)
    {
        string fullPath = System.IO.Path.GetFullPath(path);
        if (File.Exists(fullPath))
        {
            try
            {
                var store = SqlitePreferenceStore.OpenReadOnly(fullPath);
                Debug.LogError(
                    $"Preferences file '{fullPath}' cannot be written ({Describe(writeFailure)}); its values are read, and changes this session are not saved.");
                return store;
            }
            catch (Exception e) when (IsDamage(e) || e is SqliteException or IOException or UnauthorizedAccessException)
            {
                return InMemory($"Preferences file '{fullPath}' cannot be written ({Describe(writeFailure)}) nor read ({Describe(e)})");
            }
        }

        return InMemory($"Preferences file '{path}' cannot be opened ({Describe(writeFailure)})");
    }

    /// <summary>Moves the file and its companions to the first free "damaged" name; returns the new path.</summary>
    private static string MoveAside(string fullPath, DateTime now)
    {
        var stem = $"{fullPath}.damaged-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var aside = stem;
        for (var n = 2; Taken(aside); n++)
        {
            aside = $"{stem}-{n}";
        }

        if (Directory.Exists(fullPath))
        {
            Directory.Move(fullPath, aside);
        }
        else
        {
            File.Move(fullPath, aside);
        }

        foreach (var suffix in Companions)
        {
            if (File.Exists(fullPath + suffix))
            {
                File.Move(fullPath + suffix, aside + suffix);
            }
        }

        return aside;

        static bool Taken(string candidate) =>
            File.Exists(candidate) || Directory.Exists(candidate) || Companions.Any(s => File.Exists(candidate + s));
    }

    private static bool IsDamage(Exception e) =>
        e is InvalidDataException
        || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB };

    private static IPreferenceStore InMemory(string reason)
    {
        Debug.LogError(reason + "; preferences are kept in memory for this session.");
        return new MemoryPreferenceStore { IsFallback = true };
    }

    private static string Describe(Exception e) => e.Message.ReplaceLineEndings(" ");
}
