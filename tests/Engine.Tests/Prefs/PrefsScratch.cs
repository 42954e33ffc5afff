using Microsoft.Data.Sqlite;

namespace SkyMech.Engine.Tests;

/// <summary>Tests that touch PlayerPrefs.Store or count log lines must not overlap with anything else.</summary>
[CollectionDefinition("Prefs", DisableParallelization = true)]
public sealed class PrefsCollection
{
}

/// <summary>A temporary directory plus a capture of everything logged while the test runs.</summary>
internal sealed class PrefsScratch : IDisposable
{
    public PrefsScratch()
    {
        Dir = Directory.CreateTempSubdirectory("skymech-prefs-").FullName;
        Debug.AddSink(Log);
    }

    public string Dir { get; }

    public MemoryLogSink Log { get; } = new();

    public string DbPath => Path.Combine(Dir, PreferenceStores.DefaultFileName);

    public LogEntry[] Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();

    public LogEntry[] Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    /// <summary>Files in the directory other than the live database and its companions.</summary>
    public string[] AsideFiles => Directory.GetFiles(Dir, PreferenceStores.DefaultFileName + ".damaged-*")
        .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal)
        .ToArray();

    public static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    public static object? Scalar(string path, string sql)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Directory.Delete(Dir, recursive: true);
    }
}
