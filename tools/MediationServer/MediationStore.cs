using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace SkyMech.MediationServer;

/// <summary>Devices, their statistics and the cross-promotion counters, in one SQLite file.</summary>
public sealed class MediationStore(string path)
{
    /// <summary>
    /// Pooling reuses database handles that are already open, which keeps one connection per call
    /// cheap. ReadWriteCreate makes the file when it is absent.
    /// </summary>
    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
    }.ToString();

    /// <summary>
    /// Can run at every start: existing tables are left as they are, so a column added here does
    /// not reach an existing database. WAL mode is stored in the file and holds for later
    /// connections.
    /// </summary>
    public void EnsureCreated()
    {
        using var connection = Open();
        Execute(connection, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS devices (
                unique_device_id TEXT NOT NULL, package TEXT NOT NULL, store TEXT NOT NULL,
                device_id TEXT NOT NULL, session_token TEXT NOT NULL, syncs INTEGER NOT NULL, last_seen TEXT NOT NULL,
                PRIMARY KEY (unique_device_id, package));
            CREATE TABLE IF NOT EXISTS stats (
                package TEXT NOT NULL, unique_device_id TEXT NOT NULL, ad_id INTEGER NOT NULL, scene_id INTEGER NOT NULL,
                request INTEGER NOT NULL, impression INTEGER NOT NULL, click INTEGER NOT NULL,
                PRIMARY KEY (package, unique_device_id, ad_id, scene_id));
            CREATE TABLE IF NOT EXISTS uploads (
                id INTEGER PRIMARY KEY, package TEXT NOT NULL, unique_device_id TEXT NOT NULL, rows INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS promo_stats (
                package_id TEXT PRIMARY KEY, impressions INTEGER NOT NULL, clicks INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS app_configs (
                id INTEGER PRIMARY KEY, package TEXT NOT NULL, json TEXT NOT NULL);
            """);
    }

    /// <summary>Registers or refreshes a device; returns its server id and a fresh session token.</summary>
    public (string deviceId, string sessionToken) SyncDevice(string uniqueDeviceId, string package, string store, DateTimeOffset now)
    {
        // 16 random bytes make a token of 32 hex digits.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        // Kept only when the row is new. On a conflict the update leaves device_id alone and
        // RETURNING gives the stored id, so a device keeps its id while its token changes with
        // every sync.
        var newId = "d-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO devices (unique_device_id, package, store, device_id, session_token, syncs, last_seen)
            VALUES ($u, $p, $s, $d, $t, 1, $now)
            ON CONFLICT (unique_device_id, package) DO UPDATE SET
                store = excluded.store, session_token = excluded.session_token, syncs = syncs + 1, last_seen = excluded.last_seen
            RETURNING device_id;
            """;
        command.Parameters.AddWithValue("$u", uniqueDeviceId);
        command.Parameters.AddWithValue("$p", package);
        command.Parameters.AddWithValue("$s", store);
        command.Parameters.AddWithValue("$d", newId);
        command.Parameters.AddWithValue("$t", token);
        command.Parameters.AddWithValue("$now", now.ToString("O"));
        // Insert and update both return the row, so a result is there in either case.
        var id = (string)command.ExecuteScalar()!;
        return (id, token);
    }

    /// <summary>
    /// Without a row ExecuteScalar gives null, which falls to 0; a registered device has at least
    /// 1.
    /// </summary>
    public int DeviceSyncs(string uniqueDeviceId, string package)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT syncs FROM devices WHERE unique_device_id = $u AND package = $p";
        command.Parameters.AddWithValue("$u", uniqueDeviceId);
        command.Parameters.AddWithValue("$p", package);
        return command.ExecuteScalar() is long n ? (int)n : 0;
    }

    /// <summary>
    /// Adds a batch of counters and one upload record in a single transaction. Leaving before
    /// Commit rolls everything back, so a failed batch can be sent again without counting twice.
    /// </summary>
    public void AddStats(string package, string uniqueDeviceId, IReadOnlyList<StatRow> rows)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        foreach (var row in rows)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // Rows add up per ad and scene, also within one batch: two rows for the same key with
            // 3 and 2 requests store 5.
            command.CommandText = """
                INSERT INTO stats (package, unique_device_id, ad_id, scene_id, request, impression, click)
                VALUES ($p, $u, $a, $s, $r, $i, $c)
                ON CONFLICT (package, unique_device_id, ad_id, scene_id) DO UPDATE SET
                    request = request + excluded.request, impression = impression + excluded.impression, click = click + excluded.click;
                """;
            command.Parameters.AddWithValue("$p", package);
            command.Parameters.AddWithValue("$u", uniqueDeviceId);
            command.Parameters.AddWithValue("$a", row.AdId);
            command.Parameters.AddWithValue("$s", row.SceneId);
            command.Parameters.AddWithValue("$r", row.Request);
            command.Parameters.AddWithValue("$i", row.Impression);
            command.Parameters.AddWithValue("$c", row.Click);
            command.ExecuteNonQuery();
        }

        using (var log = connection.CreateCommand())
        {
            log.Transaction = transaction;
            log.CommandText = "INSERT INTO uploads (package, unique_device_id, rows) VALUES ($p, $u, $n)";
            log.Parameters.AddWithValue("$p", package);
            log.Parameters.AddWithValue("$u", uniqueDeviceId);
            log.Parameters.AddWithValue("$n", rows.Count);
            log.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>The summed counters of one device, ordered by network and scene.</summary>
    public List<StatRow> Stats(string package, string uniqueDeviceId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT ad_id, scene_id, request, impression, click FROM stats
            WHERE package = $p AND unique_device_id = $u ORDER BY ad_id, scene_id
            """;
        command.Parameters.AddWithValue("$p", package);
        command.Parameters.AddWithValue("$u", uniqueDeviceId);
        using var reader = command.ExecuteReader();
        var rows = new List<StatRow>();
        while (reader.Read())
        {
            // The ordinals follow the SELECT list, which has the same order as StatRow's
            // parameters; change both together.
            rows.Add(new StatRow(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4)));
        }

        return rows;
    }

    /// <summary>
    /// A new package starts with 1 in one column and 0 in the other. Later calls add such a pair to
    /// the row, so a click leaves the impressions unchanged.
    /// </summary>
    public void CountPromotion(string packageId, bool click)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO promo_stats (package_id, impressions, clicks) VALUES ($p, $i, $c)
            ON CONFLICT (package_id) DO UPDATE SET impressions = impressions + excluded.impressions, clicks = clicks + excluded.clicks;
            """;
        command.Parameters.AddWithValue("$p", packageId);
        command.Parameters.AddWithValue("$i", click ? 0 : 1);
        command.Parameters.AddWithValue("$c", click ? 1 : 0);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A package without events gives zeros rather than an error.
    /// </summary>
    public (int impressions, int clicks) Promotion(string packageId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT impressions, clicks FROM promo_stats WHERE package_id = $p";
        command.Parameters.AddWithValue("$p", packageId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0), reader.GetInt32(1)) : (0, 0);
    }

    /// <summary>
    /// Each call appends a row, so earlier configs of the same package stay readable through
    /// AppConfigs.
    /// </summary>
    public void SaveAppConfig(string package, string json)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO app_configs (package, json) VALUES ($p, $j)";
        command.Parameters.AddWithValue("$p", package);
        command.Parameters.AddWithValue("$j", json);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Oldest first, as ids grow with each insert; an unknown package gives an empty list.
    /// </summary>
    public List<string> AppConfigs(string package)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT json FROM app_configs WHERE package = $p ORDER BY id";
        command.Parameters.AddWithValue("$p", package);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }

        return rows;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // With WAL, NORMAL syncs at checkpoints only: a power cut can lose the last syncs, never corrupt the file.
        Execute(connection, "PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL;");
        return connection;
    }

    /// <summary>
    /// Accepts several statements in one string but binds no parameters, so values from requests
    /// must not be put into the SQL.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>
/// Carries increments on the way into AddStats and summed totals on the way out of Stats.
/// </summary>
public readonly record struct StatRow(int AdId, int SceneId, int Request, int Impression, int Click);
