namespace SkyMech.Engine;

/// <summary>What a set, a delete or a delete-all changes, as handed to the persisting subclass.</summary>
internal enum PreferenceChangeKind : byte
{
    Set,
    Delete,
    DeleteAll,
}

internal readonly record struct PreferenceChange(PreferenceChangeKind Kind, string? Key, PreferenceValue Value);

/// <summary>
/// A store whose values are all held in memory, so reads never touch a disk. Subclasses persist each change
/// in the hook before the in-memory table follows, so a failed write leaves both as they were. Inside a
/// <see cref="Batch"/> the table follows at once (reads see the new values) and the changes reach the
/// subclass together when the batch ends; a failed commit puts the table back as it was before the batch.
/// </summary>
public abstract class CachedPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable table = new();
    private readonly object gate = new();
    private readonly List<PreferenceChange> batch = new();
    private Dictionary<string, PreferenceValue>? batchSnapshot;
    private int batchDepth;
    private bool disposed;

    /// <summary>
    /// True when changes stay in memory although a file was asked for (the profile is read-only, or no file
    /// could be used): the game tells the player that progress will not be saved.
    /// </summary>
    public virtual bool LosesChanges => false;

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

    public void SetInt(string key, int value) => Apply(new PreferenceChange(PreferenceChangeKind.Set, key, PreferenceValue.Of(value)));

    public void SetFloat(string key, float value) => Apply(new PreferenceChange(PreferenceChangeKind.Set, key, PreferenceValue.Of(value)));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Apply(new PreferenceChange(PreferenceChangeKind.Set, key, PreferenceValue.Of(value)));
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return table.Contains(key);
        }
    }

    public void DeleteKey(string key) => Apply(new PreferenceChange(PreferenceChangeKind.Delete, key, default));

    public void DeleteAll() => Apply(new PreferenceChange(PreferenceChangeKind.DeleteAll, null, default));

    public IDisposable Batch()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            // The table is a few dozen keys: a copy is the simplest way back from a failed commit.
            if (batchDepth++ == 0)
            {
                batchSnapshot = table.Snapshot();
            }

            return new BatchScope(this);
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

    /// <summary>Makes the changes durable together, in order: all of them or, by throwing, none.</summary>
    internal abstract void Persist(IReadOnlyList<PreferenceChange> changes);

    internal abstract void PersistFlush();

    internal abstract void Close();

    private void Apply(PreferenceChange change)
    {
        if (change.Kind != PreferenceChangeKind.DeleteAll)
        {
            ArgumentNullException.ThrowIfNull(change.Key);
        }

        lock (gate)
        {
            ThrowIfDisposed();
            if (batchDepth > 0)
            {
                batch.Add(change);
            }
            else
            {
                Persist([change]);
            }

            ApplyToTable(change);
        }
    }

    private void ApplyToTable(PreferenceChange change)
    {
        switch (change.Kind)
        {
            case PreferenceChangeKind.Set:
                table.Set(change.Key!, change.Value);
                break;
            case PreferenceChangeKind.Delete:
                table.Remove(change.Key!);
                break;
            default:
                table.Clear();
                break;
        }
    }

    private void EndBatch()
    {
        lock (gate)
        {
            if (--batchDepth > 0 || disposed)
            {
                return;
            }

            try
            {
                if (batch.Count > 0)
                {
                    Persist(batch.ToArray());
                }
            }
            catch
            {
                Undo();
                throw;
            }
            finally
            {
                batch.Clear();
                batchSnapshot = null;
            }
        }
    }

    private void Undo()
    {
        table.Clear();
        foreach (var (key, value) in batchSnapshot!)
        {
            table.Set(key, value);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private sealed class BatchScope(CachedPreferenceStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (!ended)
            {
                ended = true;
                store.EndBatch();
            }
        }
    }
}
