/*
 * Checks how SqlitePreferenceStore keeps typed values in its file, and holds MemoryPreferenceStore
 * to the same rules on types and deletion. Tests write through the store and read back through the
 * same store, a reopened one, or a raw connection from PrefsScratch that bypasses the store's own
 * code. Theories take a kind name from StoreKinds, which Create turns into a store. Stores are
 * disposed before the scratch directory is deleted.
 */
namespace SkyMech.Engine.Tests;

[Collection("Prefs")]
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly PrefsScratch scratch = new();

    /// <summary>
    /// Create compares against "sqlite" and treats any other name as the memory store, so a
    /// misspelled kind would silently test memory.
    /// </summary>
    public static TheoryData<string> StoreKinds => new() { "memory", "sqlite" };

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void Typed_values_survive_reopen()
    {
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("volume", 0.6f);
            // SQLite cannot hold NaN as a REAL value, so getting it back as NaN and not as a
            // missing key is something the store itself must arrange.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            // float.Epsilon is the smallest positive float and would become zero if any precision
            // were lost near it.
            store.SetFloat("tiny", float.Epsilon);
            store.SetString("lang", "zh");
            store.SetString("empty", "");
            // The quotes would break SQL assembled from text, and the embedded \0 would cut the
            // value short if it were handled as a zero-terminated string.
            store.SetString("unicode", "机甲 ✈ 'quoted' \"and\" \0 nul");
            store.SetString("", "empty key");
            store.SetInt("retyped", 5);
            // Writing a key with another type replaces the old value entirely: below, the text is
            // readable and the earlier 5 no longer is.
            store.SetString("retyped", "now text");
            store.SetInt("overwritten", 1);
            store.SetInt("overwritten", 2);
        }

        // Opened through PreferenceStores so that the empty warning list below also shows a
        // healthy file is not taken for a damaged one.
        using var reopened = PreferenceStores.OpenFile(scratch.DbPath);

        Assert.IsType<SqlitePreferenceStore>(reopened);
        Assert.True(reopened.TryGetInt("min", out var min) && min == int.MinValue);
        Assert.True(reopened.TryGetInt("max", out var max) && max == int.MaxValue);
        // Exact comparison is valid here because a float widened to SQLite's 8-byte real and
        // narrowed again is unchanged.
        Assert.True(reopened.TryGetFloat("volume", out var volume) && volume == 0.6f);
        Assert.True(reopened.TryGetFloat("nan", out var nan) && float.IsNaN(nan));
        Assert.True(reopened.TryGetFloat("inf", out var inf) && float.IsNegativeInfinity(inf));
        Assert.True(reopened.TryGetFloat("tiny", out var tiny) && tiny == float.Epsilon);
        Assert.True(reopened.TryGetString("lang", out var lang) && lang == "zh");
        Assert.True(reopened.TryGetString("empty", out var empty) && empty.Length == 0);
        Assert.True(reopened.TryGetString("unicode", out var unicode) && unicode == "机甲 ✈ 'quoted' \"and\" \0 nul");
        Assert.True(reopened.TryGetString("", out var emptyKey) && emptyKey == "empty key");
        Assert.True(reopened.TryGetString("retyped", out var retyped) && retyped == "now text");
        Assert.False(reopened.TryGetInt("retyped", out _));
        Assert.True(reopened.TryGetInt("overwritten", out var overwritten) && overwritten == 2);
        Assert.Empty(scratch.Warnings);
        Assert.Empty(scratch.Errors);
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Reading_as_another_type_fails(string kind)
    {
        using var store = Create(kind);
        store.SetInt("i", 7);
        store.SetFloat("f", 1.5f);
        // "12" could be parsed as a number, which makes the failed int and float reads below
        // meaningful: text is not converted.
        store.SetString("s", "12");

        Assert.False(store.TryGetFloat("i", out _));
        Assert.False(store.TryGetString("i", out _));
        Assert.False(store.TryGetInt("f", out _));
        Assert.False(store.TryGetString("f", out _));
        Assert.False(store.TryGetInt("s", out _));
        Assert.False(store.TryGetFloat("s", out _));
        Assert.False(store.TryGetInt("missing", out _));
        // A failed typed read does not mean the key is absent, so HasKey still reports all three.
        Assert.True(store.HasKey("i") && store.HasKey("f") && store.HasKey("s"));
        Assert.False(store.HasKey("missing"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Delete_key_and_delete_all_remove_values(string kind)
    {
        using (var store = Create(kind))
        {
            store.SetInt("a", 1);
            store.SetFloat("b", 2f);
            store.SetString("c", "3");
            store.DeleteKey("a");
            // Deleting a key that was never set must do nothing and not throw.
            store.DeleteKey("never-set");

            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));

            store.DeleteAll();

            Assert.False(store.HasKey("b") || store.HasKey("c"));
            // Written after DeleteAll to show that the store stays usable, and that only this
            // value is there after reopening.
            store.SetInt("after", 9);
        }

        // The memory store has no file, so only the sqlite kind can be reopened to check that the
        // deletions lasted.
        if (kind == "sqlite")
        {
            using var reopened = SqlitePreferenceStore.Open(scratch.DbPath);
            Assert.False(reopened.HasKey("a") || reopened.HasKey("b") || reopened.HasKey("c"));
            Assert.True(reopened.TryGetInt("after", out var after) && after == 9);
        }
    }

    [Fact]
    public void File_is_in_wal_mode_and_writes_are_committed_before_flush()
    {
        using var store = SqlitePreferenceStore.Open(scratch.DbPath);
        store.SetInt("coins", 50);

        // A second connection sees the value while the store is still open: no batching.
        Assert.Equal("wal", PrefsScratch.Scalar(scratch.DbPath, "PRAGMA journal_mode"));
        // SQLite integers arrive as long, hence 50L; a boxed int 50 would be another type.
        Assert.Equal(50L, PrefsScratch.Scalar(scratch.DbPath, "SELECT int_value FROM prefs WHERE key = 'coins'"));

        // Called only after the raw reads, so the value seen there cannot have depended on a
        // flush.
        store.Flush();
        Assert.True(store.TryGetInt("coins", out var coins) && coins == 50);
    }

    [Fact]
    public void Rows_of_unknown_type_are_present_but_match_no_type()
    {
        // Opening and closing once creates the `prefs` table that the raw INSERT needs.
        SqlitePreferenceStore.Open(scratch.DbPath).Dispose();
        using (var connection = PrefsScratch.Connect(scratch.DbPath))
        using (var command = connection.CreateCommand())
        {
            // Three rows the store's own methods would not write: 'future' carries 9 with all
            // value columns filled, 'huge' holds 9999999999, above int.MaxValue (2147483647), and
            // 'nulltext' has NULL in each value column. They must be reported as present, yet no
            // typed read may return or throw.
            command.CommandText =
                "INSERT INTO prefs VALUES ('future', 9, 1, 1.0, 'x'), ('huge', 1, 9999999999, NULL, NULL), ('nulltext', 3, NULL, NULL, NULL)";
            command.ExecuteNonQuery();
        }

        using var store = PreferenceStores.OpenFile(scratch.DbPath);

        Assert.IsType<SqlitePreferenceStore>(store);
        foreach (var key in new[] { "future", "huge", "nulltext" })
        {
            Assert.True(store.HasKey(key));
            Assert.False(store.TryGetInt(key, out _) || store.TryGetFloat(key, out _) || store.TryGetString(key, out _));
        }

        // Rows that cannot be read do not make the file damaged, so it is neither moved aside nor
        // warned about.
        Assert.Empty(scratch.Warnings);
    }

    [Fact]
    public void Disposed_store_rejects_calls()
    {
        var store = SqlitePreferenceStore.Open(scratch.DbPath);
        store.Dispose();
        // The second call must be harmless, since a using block can dispose a store that was
        // already closed.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.TryGetInt("a", out _));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
    }

    private IPreferenceStore Create(string kind) =>
        kind == "sqlite" ? SqlitePreferenceStore.Open(scratch.DbPath) : new MemoryPreferenceStore();
}
