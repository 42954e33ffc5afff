namespace SkyMech.Engine;

/// <summary>A store that lives only as long as the process: tests, headless runs and the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : CachedPreferenceStore
{
    internal override void Persist(string key, PreferenceValue value)
    {
    }

    internal override void PersistDelete(string key)
    {
    }

    internal override void PersistDeleteAll()
    {
    }

    internal override void PersistFlush()
    {
    }

    internal override void Close()
    {
    }
}
