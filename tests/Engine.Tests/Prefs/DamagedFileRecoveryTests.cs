/*
 * Checks what PreferenceStores.OpenFile does when the file or location it is given cannot be used.
 * A damaged file is renamed with a time stamp, a warning is logged and a fresh SQLite store takes
 * its place; a location that cannot be written yields an in-memory store and an error. Tests plant
 * a file, open it, mostly with a fixed clock so that the new name is predictable, and inspect the
 * directory and log through PrefsScratch.
 */
namespace SkyMech.Engine.Tests;

[Collection("Prefs")]
public sealed class DamagedFileRecoveryTests : IDisposable
{
    /// <summary>
    /// Appears in the names of moved files as "20310405-060708": year, month, day, then hour,
    /// minute, second.
    /// </summary>
    private static readonly DateTime FixedNow = new(2031, 4, 5, 6, 7, 8);

    private readonly PrefsScratch scratch = new();

    /// <summary>
    /// Each name must have a case in Damage, which throws for a kind it does not know.
    /// </summary>
    public static TheoryData<string> DamageKinds => new() { "random bytes", "text file", "truncated database", "foreign database" };

    public void Dispose() => scratch.Dispose();

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void Damaged_file_is_moved_aside_and_a_fresh_store_starts(string damage)
    {
        Damage(damage, scratch.DbPath);
        // Taken before the store opens, so the moved copy can be compared byte for byte with what
        // was there.
        var original = File.ReadAllBytes(scratch.DbPath);

        using (var store = PreferenceStores.OpenFile(scratch.DbPath, () => FixedNow))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            // The text file and the foreign database both mention "coins", so its absence shows
            // that nothing was carried over from the damaged file.
            Assert.False(store.HasKey("coins"));
            Assert.False(store.TryGetInt("coins", out _));
            store.SetInt("coins", 100);
        }

        var aside = Assert.Single(scratch.AsideFiles);
        Assert.Equal(scratch.DbPath + ".damaged-20310405-060708", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(scratch.Warnings);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning.Message);
        Assert.Empty(scratch.Errors);

        // The fresh file is a working store of its own.
        using var reopened = PreferenceStores.OpenFile(scratch.DbPath);
        Assert.True(reopened.TryGetInt("coins", out var coins) && coins == 100);
        // The count is still one after the second open, so the fresh file was accepted and not
        // moved aside in its turn.
        Assert.Single(scratch.Warnings);
    }

    [Fact]
    public void Empty_file_is_a_new_database()
    {
        // SQLite treats a file of zero bytes as an empty database, so this must not count as
        // damage.
        File.WriteAllBytes(scratch.DbPath, []);

        using (var store = PreferenceStores.OpenFile(scratch.DbPath))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            store.SetString("lang", "en");
        }

        using var reopened = PreferenceStores.OpenFile(scratch.DbPath);
        Assert.True(reopened.TryGetString("lang", out var lang) && lang == "en");
        Assert.Empty(scratch.AsideFiles);
        Assert.DoesNotContain(scratch.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Second_damage_keeps_the_first_moved_aside_copy()
    {
        // Three damaged files within the same fixed second compete for one name. The first gets
        // the plain stem and later ones get "-2" and "-3", so no earlier copy is overwritten.
        File.WriteAllText(scratch.DbPath, "first damage");
        PreferenceStores.OpenFile(scratch.DbPath, () => FixedNow).Dispose();
        File.WriteAllText(scratch.DbPath, "second damage");
        PreferenceStores.OpenFile(scratch.DbPath, () => FixedNow).Dispose();
        File.WriteAllText(scratch.DbPath, "third damage");
        PreferenceStores.OpenFile(scratch.DbPath, () => FixedNow).Dispose();

        var stem = scratch.DbPath + ".damaged-20310405-060708";
        Assert.Equal([stem, stem + "-2", stem + "-3"], scratch.AsideFiles);
        Assert.Equal("first damage", File.ReadAllText(stem));
        Assert.Equal("second damage", File.ReadAllText(stem + "-2"));
        Assert.Equal("third damage", File.ReadAllText(stem + "-3"));
        Assert.Equal(3, scratch.Warnings.Length);
    }

    [Fact]
    public void Companion_files_move_with_the_damaged_file()
    {
        File.WriteAllText(scratch.DbPath, "not a database");
        File.WriteAllText(scratch.DbPath + "-wal", "stale wal");
        File.WriteAllText(scratch.DbPath + "-shm", "stale shm");
        // A free main name whose companion name is taken must be skipped too.
        var stem = scratch.DbPath + ".damaged-20310405-060708";
        // The stem itself is free, but its "-wal" name is taken. The whole group must move on to
        // "-2", or the older file would be overwritten or paired with the wrong database.
        File.WriteAllText(stem + "-wal", "older wal");

        using (var store = PreferenceStores.OpenFile(scratch.DbPath, () => FixedNow))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
        }

        Assert.Equal("not a database", File.ReadAllText(stem + "-2"));
        // The number goes before the companion ending. SQLite looks for the log at the database
        // name plus "-wal", so the moved files still belong together.
        Assert.Equal("stale wal", File.ReadAllText(stem + "-2-wal"));
        Assert.Equal("stale shm", File.ReadAllText(stem + "-2-shm"));
        Assert.Equal("older wal", File.ReadAllText(stem + "-wal"));
        Assert.Single(scratch.Warnings);
    }

    [Fact]
    public void Unwritable_location_falls_back_to_memory()
    {
        // A regular file where the directory should be: nothing can be created below it.
        var blocker = Path.Combine(scratch.Dir, "blocker");
        File.WriteAllText(blocker, "");

        using var store = PreferenceStores.OpenFile(Path.Combine(blocker, "prefs.db"));

        Assert.IsType<MemoryPreferenceStore>(store);
        store.SetInt("coins", 3);
        Assert.True(store.TryGetInt("coins", out var coins) && coins == 3);
        Assert.Single(scratch.Errors);
        Assert.Empty(scratch.Warnings);
        // The file in the way must be left as it was, neither replaced by a directory nor moved
        // aside.
        Assert.Equal("", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Writes an unusable file of the given kind at the path and leaves it closed, so that OpenFile
    /// can rename it afterwards.
    /// </summary>
    private static void Damage(string kind, string path)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new System.Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "text file":
                File.WriteAllText(path, "volume=0.6\ncoins=50\n");
                break;
            case "truncated database":
                using (var store = SqlitePreferenceStore.Open(path))
                {
                    // 400 values of 200 characters make about 80,000 characters, enough to spread
                    // the data over many database pages so that cutting the file loses real
                    // content.
                    for (var i = 0; i < 400; i++)
                    {
                        store.SetString($"key{i}", new string((char)('a' + (i % 26)), 200));
                    }
                }

                // Read after the store is disposed, because in WAL mode recent rows may still sit
                // in the companion file while it is open.
                var full = File.ReadAllBytes(path);
                // The first half keeps the SQLite header, so the file still looks like a database
                // at its start and the damage lies in the missing pages.
                File.WriteAllBytes(path, full[..(full.Length / 2)]);
                break;
            case "foreign database":
                using (var connection = PrefsScratch.Connect(path))
                using (var command = connection.CreateCommand())
                {
                    // This is a well-formed SQLite file with a table of the expected name but
                    // other columns: `name` and `value` where the store uses `key` and
                    // `int_value`. Checking the file format or the table name alone would not
                    // catch it.
                    command.CommandText = "CREATE TABLE prefs (name TEXT, value BLOB); INSERT INTO prefs VALUES ('coins', x'00ff');";
                    command.ExecuteNonQuery();
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }
}
