using System.Globalization;
using Microsoft.Data.Sqlite;

namespace SkyMech.Engine;

/// <summary>
/// Preferences in one SQLite file. Every set is its own autocommitted transaction in WAL mode;
/// all rows are also kept in memory, so reads never touch the disk.
/// </summary>
/// <remarks>
/// <see cref="Open"/> is strict and throws on a file it cannot use; the game opens its file through
/// <see cref="PreferenceStores.OpenFile(string)"/>, which recovers from damaged files.
/// </remarks>
public sealed class SqlitePreferenceStore : CachedPreferenceStore
{
    internal const string TableName = "prefs";

    /// <summary>How long a write waits for another program's lock before it is queued instead: under a frame.</summary>
    internal const int BusyMs = 20;

    private const int CloseBusyMs = 2000;
    private static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(250);

    // Expected shape of the table: column name, declared type, primary key.
    private static readonly (string Name, string Type, bool Key)[] Columns =
    [
        ("key", "TEXT", true),
        ("type", "INTEGER", false),
        ("int_value", "INTEGER", false),
        ("real_value", "REAL", false),
        ("text_value", "TEXT", false),
    ];

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteCommand checkpoint;
    private readonly SqliteCommand commit;
    private readonly SqliteCommand rollback;

    // The queue of changes that met a locked file, and the thread that retries them.
    private readonly object pendingGate = new();
    private readonly object connectionGate = new();
    private readonly List<PreferenceChange> pending = new();
    private Thread? retrier;
    private bool closing;
    private bool lockReported;
    private bool retryFailureReported;

    private SqlitePreferenceStore(SqliteConnection connection, string path)
    {
        this.connection = connection;
        Path = path;
        upsert = Prepare(
            $"INSERT INTO {TableName} (key, type, int_value, real_value, text_value) VALUES ($key, $type, $int, $real, $text) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value",
            "$key", "$type", "$int", "$real", "$text");
        delete = Prepare($"DELETE FROM {TableName} WHERE key = $key", "$key");
        deleteAll = Prepare($"DELETE FROM {TableName}");
        checkpoint = Prepare("PRAGMA wal_checkpoint(PASSIVE)");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens or creates the database at <paramref name="path"/>. Throws <see cref="InvalidDataException"/> or a
    /// <see cref="SqliteException"/> with code 11 (corrupt) or 26 (not a database) when the file is not a usable
    /// preference database, and other exceptions when it cannot be opened for writing at all.
    /// </summary>
    public static SqlitePreferenceStore Open(string path) => Open(path, readOnly: false);

    /// <summary>
    /// Opens an existing database without writing to it, for a profile that cannot be written: every value
    /// is read, and changes live in memory only (<see cref="IsReadOnly"/>).
    /// </summary>
    public static SqlitePreferenceStore OpenReadOnly(string path)
    {
        try
        {
            return Open(path, readOnly: true);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_CANTOPEN)
        {
            // A WAL database needs its -shm beside it even to read; where none can be made, read the file as
            // it stands (an immutable open takes no locks and makes no companions).
            return Open(path, readOnly: true, immutable: true);
        }
    }

    /// <summary>Changes are kept in memory only: the file could be read but not written.</summary>
    public bool IsReadOnly { get; private set; }

    public override bool LosesChanges => IsReadOnly;

    private static SqlitePreferenceStore Open(string path, bool readOnly, bool immutable = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(fullPath).AbsoluteUri + "?immutable=1" : fullPath,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be moved or deleted.
            Pooling = false,
        }.ToString();

        // SQLite deletes the -wal/-shm next to a file it cannot read; reject such files before it sees them.
        CheckHeader(fullPath);
        var walDamage = WalJournal.FindDamage(fullPath + "-wal");
        var connection = new SqliteConnection(connectionString);
        SqlitePreferenceStore? store = null;
        try
        {
            connection.Open();
            // Only read until the file is known to be ours: a foreign file must stay byte for byte as it was.
            CheckIntegrity(connection);
            var isNew = CheckSchema(connection);
            if (readOnly)
            {
                store = new SqlitePreferenceStore(connection, fullPath) { IsReadOnly = true };
                if (!isNew)
                {
                    store.Load();
                }

                return store;
            }

            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new SqliteException($"Preferences file '{fullPath}' is read-only.", SQLitePCL.raw.SQLITE_READONLY);
            }

            var mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Some file systems cannot share WAL memory; the store still works, only slower.
                Debug.Log($"Preferences file '{fullPath}' uses journal mode '{mode}' instead of WAL.");
            }

            Execute(connection, "PRAGMA synchronous=NORMAL");
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, BusyMs);
            if (isNew)
            {
                Execute(
                    connection,
                    $"CREATE TABLE {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, " +
                    "int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID");
            }

            store = new SqlitePreferenceStore(connection, fullPath);
            store.Load();
            if (walDamage is not null)
            {
                Debug.LogWarning(
                    $"Preferences journal '{fullPath}-wal' is damaged ({walDamage}); the preferences opened at their last good commit and later changes are lost.");
            }

            return store;
        }
        catch
        {
            if (store is not null)
            {
                store.Dispose();
            }
            else
            {
                connection.Dispose();
            }

            throw;
        }
    }

    /// <summary>
    /// Commits the changes at once, or, while another process holds the file's write lock, keeps them queued
    /// (the values are already in memory) and saves them from a background thread once the lock is gone.
    /// </summary>
    internal override void Persist(IReadOnlyList<PreferenceChange> changes)
    {
        if (IsReadOnly)
        {
            return;
        }

        lock (pendingGate)
        {
            // Behind a queue, a change waits its turn: the file must see the changes in the order they were made.
            if (pending.Count > 0)
            {
                pending.AddRange(changes);
                return;
            }
        }

        bool busy;
        lock (connectionGate)
        {
            busy = !TryCommit(changes);
        }

        if (busy)
        {
            lock (pendingGate)
            {
                pending.AddRange(changes);
                StartRetrying();
            }

            if (!lockReported)
            {
                lockReported = true;
                Debug.LogWarning(
                    $"Preferences file '{Path}' is locked by another program; changes are kept in memory and saved as soon as it is free.");
            }
        }
    }

    /// <summary>Changes that wait for the file's lock.</summary>
    public int PendingChanges
    {
        get
        {
            lock (pendingGate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>False when another connection holds the write lock; throws on every other failure.</summary>
    private bool TryCommit(IReadOnlyList<PreferenceChange> changes)
    {
        // IMMEDIATE takes the write lock before the first change, so a busy file fails before anything is done.
        // Run through the native call: the provider's own busy loop would wait its command timeout (seconds).
        int rc = SQLitePCL.raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE");
        // Extended codes (busy in recovery, busy snapshot) count as busy too.
        if ((rc & 0xFF) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            return false;
        }

        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        try
        {
            foreach (var change in changes)
            {
                Execute(change);
            }

            commit.ExecuteNonQuery();
            return true;
        }
        catch
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
            {
                rollback.ExecuteNonQuery();
            }

            throw;
        }
    }

    private void StartRetrying()
    {
        if (retrier is not null || closing)
        {
            return;
        }

        retrier = new Thread(RetryLoop) { IsBackground = true, Name = "Preferences retry" };
        retrier.Start();
    }

    private void RetryLoop()
    {
        while (true)
        {
            lock (pendingGate)
            {
                if (closing || pending.Count == 0)
                {
                    retrier = null;
                    return;
                }

                Monitor.Wait(pendingGate, RetryInterval);
                if (closing)
                {
                    retrier = null;
                    return;
                }
            }

            TrySavePending();
        }
    }

    /// <summary>One attempt to write the queue; true when it is empty afterwards.</summary>
    private bool TrySavePending()
    {
        PreferenceChange[] batch;
        lock (pendingGate)
        {
            batch = pending.ToArray();
        }

        if (batch.Length == 0)
        {
            return true;
        }

        lock (connectionGate)
        {
            try
            {
                if (!TryCommit(batch))
                {
                    return false;
                }
            }
            catch (Exception e)
            {
                if (!retryFailureReported)
                {
                    retryFailureReported = true;
                    Debug.LogError($"Preferences file '{Path}': saving the queued changes failed ({e.Message.ReplaceLineEndings(" ")}); still trying.");
                }

                return false;
            }
        }

        // Said before the queue shrinks, so whoever sees it empty also finds the line.
        Debug.Log($"Preferences file '{Path}' is free again; {batch.Length} queued changes saved.");
        lock (pendingGate)
        {
            // Later changes were appended behind the ones just written.
            pending.RemoveRange(0, batch.Length);
        }
        return PendingChanges == 0;
    }

    private void Execute(PreferenceChange change)
    {
        switch (change.Kind)
        {
            case PreferenceChangeKind.Set:
                var value = change.Value;
                var p = upsert.Parameters;
                p[0].Value = change.Key;
                p[1].Value = (int)value.Kind;
                p[2].Value = value.Kind == PreferenceKind.Int ? value.Int : DBNull.Value;
                // SQLite keeps NaN as NULL, and the provider refuses to bind it at all.
                p[3].Value = value.Kind == PreferenceKind.Float && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
                p[4].Value = value.Kind == PreferenceKind.String ? value.Text : DBNull.Value;
                upsert.ExecuteNonQuery();
                break;
            case PreferenceChangeKind.Delete:
                delete.Parameters[0].Value = change.Key;
                delete.ExecuteNonQuery();
                break;
            default:
                deleteAll.ExecuteNonQuery();
                break;
        }
    }

    // Commits are already in the WAL; a checkpoint syncs it and copies it into the main file.
    internal override void PersistFlush()
    {
        if (IsReadOnly)
        {
            return;
        }

        lock (connectionGate)
        {
            checkpoint.ExecuteNonQuery();
        }
    }

    internal override void Close()
    {
        Thread? running;
        lock (pendingGate)
        {
            closing = true;
            running = retrier;
            Monitor.PulseAll(pendingGate);
        }

        running?.Join();
        if (IsReadOnly)
        {
            DisposeCommands();
            return;
        }

        // A last chance for what the lock held back: at the quit a longer wait is fine.
        SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, CloseBusyMs);
        if (!TrySavePending())
        {
            Debug.LogError($"Preferences file '{Path}' is still locked; {PendingChanges} changes could not be saved.");
        }

        DisposeCommands();
    }

    private void DisposeCommands()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        checkpoint.Dispose();
        commit.Dispose();
        rollback.Dispose();
        connection.Dispose();
    }

    private void Load()
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, type, int_value, real_value, text_value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            Preload(reader.GetString(0), ReadValue(reader));
        }
    }

    private static PreferenceValue ReadValue(SqliteDataReader reader)
    {
        var kind = reader.IsDBNull(1) ? -1L : reader.GetInt64(1);
        switch (kind)
        {
            case (long)PreferenceKind.Int when !reader.IsDBNull(2):
                var number = reader.GetInt64(2);
                if (number is >= int.MinValue and <= int.MaxValue)
                {
                    return PreferenceValue.Of((int)number);
                }

                break;
            case (long)PreferenceKind.Float:
                return PreferenceValue.Of(reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3));
            case (long)PreferenceKind.String when !reader.IsDBNull(4):
                return PreferenceValue.Of(reader.GetString(4));
        }

        // A row this version cannot read (newer type, edited by hand) still counts as present but matches no type.
        return new PreferenceValue(PreferenceKind.Unknown, 0, 0f, null);
    }

    private static void CheckHeader(string path)
    {
        if (FileKind.NotRegular(path) is { } kind)
        {
            throw new InvalidDataException($"it is {kind}, not a file");
        }

        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[100];
        int read;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return;
        }

        // An empty file is what SQLite itself creates for a new database.
        if (read != 0 && (read < header.Length || !header[..magic.Length].SequenceEqual(magic)))
        {
            throw new InvalidDataException("not a SQLite database");
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        string? first = reader.Read() ? reader.GetString(0) : null;
        if (first != "ok")
        {
            throw new InvalidDataException($"integrity check failed: {first}");
        }
    }

    /// <summary>True for an empty database; throws when the file holds tables that are not ours.</summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) == 0)
        {
            return true;
        }

        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name, type, pk FROM pragma_table_info('{TableName}') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var index = 0;
        while (reader.Read())
        {
            if (index >= Columns.Length
                || reader.GetString(0) != Columns[index].Name
                || !string.Equals(reader.GetString(1), Columns[index].Type, StringComparison.OrdinalIgnoreCase)
                || (reader.GetInt64(2) != 0) != Columns[index].Key)
            {
                throw new InvalidDataException($"table '{TableName}' has an unexpected shape");
            }

            index++;
        }

        if (index != Columns.Length)
        {
            throw new InvalidDataException(index == 0 ? $"no '{TableName}' table" : $"table '{TableName}' has an unexpected shape");
        }

        return false;
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // The provider retries a busy file for this many seconds; the default is thirty.
        command.CommandTimeout = 1;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }

        command.Prepare();
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

}
