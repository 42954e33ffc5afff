namespace SkyMech.Engine;

/// <summary>
/// Typed key-value store for values that outlive the process. Every key holds one value of one
/// type; reading it as another type fails the TryGet.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGetInt(string key, out int value);

    bool TryGetFloat(string key, out float value);

    bool TryGetString(string key, out string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Until the returned scope is disposed, sets and deletes are gathered into one commit: a crash or a failed
    /// write keeps all of them or none. Reads inside the batch already see the new values. Batches nest.
    /// </summary>
    IDisposable Batch();

    /// <summary>Makes everything written so far durable; sets are already committed.</summary>
    void Flush();
}
