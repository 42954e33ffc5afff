namespace SkyMech.Engine;

/// <summary>
/// A store whose values are all held in memory, so reads never touch a disk. Subclasses persist each change
/// in the hooks before the in-memory table follows, so a failed write leaves both as they were.
/// </summary>
public abstract class CachedPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable table = new();
    private readonly object gate = new();
    private bool disposed;

    public bool TryGetInt(string key, out int value)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return table.TryGetInt(key, out value);
        }
    }

    public bool TryGetFloat(string key, out float value)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return table.TryGetFloat(key, out value);
        }
    }

    public bool TryGetString(string key, out string value)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return table.TryGetString(key, out value);
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return table.Contains(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            PersistDelete(key);
            table.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            PersistDeleteAll();
            table.Clear();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            PersistFlush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            Close();
            table.Clear();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Fills the table from storage while the store is being opened.</summary>
    internal void Preload(string key, PreferenceValue value) => table.Set(key, value);

    internal abstract void Persist(string key, PreferenceValue value);

    internal abstract void PersistDelete(string key);

    internal abstract void PersistDeleteAll();

    internal abstract void PersistFlush();

    internal abstract void Close();

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            Persist(key, value);
            table.Set(key, value);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
