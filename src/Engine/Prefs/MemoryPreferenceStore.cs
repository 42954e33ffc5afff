namespace SkyMech.Engine;

/// <summary>A store that lives only as long as the process: tests, headless runs and the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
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
            table.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            table.Clear();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            ThrowIfDisposed();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            table.Clear();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            table.Set(key, value);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
