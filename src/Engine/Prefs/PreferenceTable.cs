/*
 * Holds preferences in memory as one tagged record per key. The Of overloads pick the tag from the
 * argument's type, Set stores the record, and a typed read succeeds only on an exact tag match,
 * with no conversion between types. Nothing here locks or writes to disk.
 */
namespace SkyMech.Engine;

/// <summary>Type tag of a stored value; the numbers are the on-disk encoding.</summary>
internal enum PreferenceKind : byte
{
    /// <summary>
    /// Given to a loaded row whose type or value cannot be read: Contains finds the key, but every
    /// typed read fails.
    /// </summary>
    Unknown = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>The in-memory view shared by the memory store and the SQLite store's write-through cache.</summary>
internal sealed class PreferenceTable
{
    /// <summary>
    /// Ordinal comparison keeps "Coins" and "coins" as separate entries.
    /// </summary>
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int)
        {
            value = v.Int;
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A key holding the int 5 fails here and yields 0f, though Contains returns true for it.
        if (values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float)
        {
            value = v.Float;
            return true;
        }

        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String)
        {
            value = v.Text!;
            return true;
        }

        value = string.Empty;
        return false;
    }

    /// <summary>
    /// Replaces the type along with the value, so storing a float over an int makes TryGetInt fail
    /// afterwards.
    /// </summary>
    public void Set(string key, PreferenceValue value) => values[key] = value;

    /// <summary>
    /// Later sets, removals or Clear leave the returned copy unchanged.
    /// </summary>
    public Dictionary<string, PreferenceValue> Snapshot() => new(values, StringComparer.Ordinal);

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>
    /// An absent key is ignored; a null key throws.
    /// </summary>
    public void Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();
}
