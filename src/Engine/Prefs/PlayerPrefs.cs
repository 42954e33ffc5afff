namespace SkyMech.Engine;

/// <summary>
/// The game's view of the preference store. Nothing here throws: when the store fails, the first
/// failure is logged and reads return the caller's default.
/// </summary>
public static class PlayerPrefs
{
    private static IPreferenceStore store = new MemoryPreferenceStore();
    private static bool failureLogged;

    /// <summary>The store behind the API. Replacing it does not dispose the previous one.</summary>
    public static IPreferenceStore Store
    {
        get => store;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            store = value;
            failureLogged = false;
        }
    }

    /// <summary>Changes are not saved to disk this session (read-only profile, unusable file): the player should know.</summary>
    public static bool LosesChanges => store is CachedPreferenceStore { LosesChanges: true };

    public static int GetInt(string key, int defaultValue = 0)
    {
        try
        {
            return store.TryGetInt(key, out var value) ? value : defaultValue;
        }
        catch (Exception e)
        {
            Report(nameof(GetInt), key, e);
            return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        try
        {
            return store.TryGetFloat(key, out var value) ? value : defaultValue;
        }
        catch (Exception e)
        {
            Report(nameof(GetFloat), key, e);
            return defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        try
        {
            return store.TryGetString(key, out var value) ? value : defaultValue;
        }
        catch (Exception e)
        {
            Report(nameof(GetString), key, e);
            return defaultValue;
        }
    }

    public static void SetInt(string key, int value)
    {
        try
        {
            store.SetInt(key, value);
        }
        catch (Exception e)
        {
            Report(nameof(SetInt), key, e);
        }
    }

    public static void SetFloat(string key, float value)
    {
        try
        {
            store.SetFloat(key, value);
        }
        catch (Exception e)
        {
            Report(nameof(SetFloat), key, e);
        }
    }

    public static void SetString(string key, string value)
    {
        try
        {
            store.SetString(key, value);
        }
        catch (Exception e)
        {
            Report(nameof(SetString), key, e);
        }
    }

    public static bool HasKey(string key)
    {
        try
        {
            return store.HasKey(key);
        }
        catch (Exception e)
        {
            Report(nameof(HasKey), key, e);
            return false;
        }
    }

    public static void DeleteKey(string key)
    {
        try
        {
            store.DeleteKey(key);
        }
        catch (Exception e)
        {
            Report(nameof(DeleteKey), key, e);
        }
    }

    public static void DeleteAll()
    {
        try
        {
            store.DeleteAll();
        }
        catch (Exception e)
        {
            Report(nameof(DeleteAll), null, e);
        }
    }

    /// <summary>
    /// Gathers the sets and deletes until the scope is disposed into one commit, for an action that changes
    /// several keys at once (a purchase: the robot and the coins): a crash keeps all of them or none.
    /// </summary>
    public static IDisposable Batch()
    {
        try
        {
            return new BatchScope(store.Batch());
        }
        catch (Exception e)
        {
            Report(nameof(Batch), null, e);
            return new BatchScope(null);
        }
    }

    /// <summary>Makes every value written so far durable.</summary>
    public static void Save()
    {
        try
        {
            store.Flush();
        }
        catch (Exception e)
        {
            Report(nameof(Save), null, e);
        }
    }

    private sealed class BatchScope(IDisposable? inner) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                inner?.Dispose();
            }
            catch (Exception e)
            {
                Report("Batch commit", null, e);
            }
        }
    }

    private static void Report(string operation, string? key, Exception e)
    {
        // A broken store fails on every call; one line is enough to diagnose it.
        if (failureLogged)
        {
            return;
        }

        failureLogged = true;
        var target = key is null ? operation : $"{operation}(\"{key}\")";
        Debug.LogError(
            $"Preferences: {target} failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); further preference errors are not logged.");
    }
}
