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
    private readonly SqliteCommand begin;
    private readonly SqliteCommand commit;
    private readonly SqliteCommand rollback;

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
        begin = Prepare("BEGIN IMMEDIATE");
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
    public static SqlitePreferenceStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be moved or deleted.
            Pooling = false,
        }.ToString();

        // SQLite deletes the -wal/-shm next to a file it cannot read; reject such files before it sees them.
        CheckHeader(fullPath);
        var connection = new SqliteConnection(connectionString);
        SqlitePreferenceStore? store = null;
        try
        {
            connection.Open();
            // Only read until the file is known to be ours: a foreign file must stay byte for byte as it was.
            CheckIntegrity(connection);
            var isNew = CheckSchema(connection);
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
            if (isNew)
            {
                Execute(
                    connection,
                    $"CREATE TABLE {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, " +
                    "int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID");
            }

            store = new SqlitePreferenceStore(connection, fullPath);
            store.Load();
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

    internal override void Persist(IReadOnlyList<PreferenceChange> changes)
    {
        if (changes.Count == 1)
        {
            // Autocommitted on its own.
            Execute(changes[0]);
            return;
        }

        // IMMEDIATE takes the write lock before the first change, so a busy file fails before anything is done.
        begin.ExecuteNonQuery();
        try
        {
            foreach (var change in changes)
            {
                Execute(change);
            }

            commit.ExecuteNonQuery();
        }
        catch
        {
            if (!connection.Handle!.IsInvalid && SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
            {
                rollback.ExecuteNonQuery();
            }

            throw;
        }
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
    internal override void PersistFlush() => checkpoint.ExecuteNonQuery();

    internal override void Close()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        checkpoint.Dispose();
        begin.Dispose();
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
