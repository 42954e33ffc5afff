/*
 * Checks the static PlayerPrefs methods against the IPreferenceStore assigned to
 * PlayerPrefs.Store: typed reads with defaults, persistence through a database file, and quiet
 * handling of a store that fails. Tests assign a store first and then go through PlayerPrefs only.
 * Dispose puts back the store found at construction and deletes the scratch directory, whose log
 * capture supplies the error counts.
 */
namespace SkyMech.Engine.Tests;

[Collection("Prefs")]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly PrefsScratch scratch = new();
    private readonly IPreferenceStore previous = PlayerPrefs.Store;

    public void Dispose()
    {
        PlayerPrefs.Store = previous;
        scratch.Dispose();
    }

    [Fact]
    public void Missing_or_mistyped_keys_read_as_the_default()
    {
        PlayerPrefs.Store = new MemoryPreferenceStore();
        PlayerPrefs.SetInt("count", 4);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("name", "jet");

        Assert.Equal(4, PlayerPrefs.GetInt("count", 9));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume", 9f));
        Assert.Equal("jet", PlayerPrefs.GetString("name", "x"));
        // A stored value of another type counts as missing and is not converted: 0.25 read as an
        // int gives the default 9, not 0.
        Assert.Equal(9, PlayerPrefs.GetInt("volume", 9));
        Assert.Equal(9f, PlayerPrefs.GetFloat("name", 9f));
        Assert.Equal("x", PlayerPrefs.GetString("count", "x"));
        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("missing"));
        Assert.Equal("", PlayerPrefs.GetString("missing"));
    }

    [Fact]
    public void Values_persist_through_the_file_store()
    {
        using (var store = PreferenceStores.OpenFile(scratch.DbPath))
        {
            // The using block owns the store, so PlayerPrefs holds a disposed one from the end of
            // the block until the reopened store is assigned.
            PlayerPrefs.Store = store;
            PlayerPrefs.SetInt("LevelsUnlocked", 3);
            PlayerPrefs.SetString("lang", "en");
            // Deleted before closing, so the check after reopening shows that deletions reach the
            // file as well as writes.
            PlayerPrefs.DeleteKey("lang");
            PlayerPrefs.Save();
        }

        using var reopened = PreferenceStores.OpenFile(scratch.DbPath);
        PlayerPrefs.Store = reopened;

        Assert.Equal(3, PlayerPrefs.GetInt("LevelsUnlocked"));
        Assert.False(PlayerPrefs.HasKey("lang"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("LevelsUnlocked"));
        Assert.Empty(scratch.Errors);
    }

    [Fact]
    public void A_failing_store_never_throws_and_is_reported_once_per_store()
    {
        // A disposed store serves as the failing one because its calls throw
        // ObjectDisposedException. The saved 50 differs from the default 7 used below, so a value
        // that was really read would show.
        var broken = SqlitePreferenceStore.Open(scratch.DbPath);
        broken.SetInt("coins", 50);
        broken.Dispose();
        PlayerPrefs.Store = broken;

        Assert.Equal(7, PlayerPrefs.GetInt("coins", 7));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("fx", 0.5f));
        Assert.Equal("zh", PlayerPrefs.GetString("lang", "zh"));
        Assert.False(PlayerPrefs.HasKey("coins"));
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.SetFloat("fx", 1f);
        PlayerPrefs.SetString("lang", "en");
        PlayerPrefs.DeleteKey("coins");
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();

        // Ten calls were made on the broken store, yet one error is expected, and it names the
        // first call, GetInt("coins").
        var error = Assert.Single(scratch.Errors);
        Assert.Contains("GetInt(\"coins\")", error.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(ObjectDisposedException), error.Message, StringComparison.Ordinal);

        // A newly installed store gets its own report.
        var another = SqlitePreferenceStore.Open(Path.Combine(scratch.Dir, "other.db"));
        another.Dispose();
        PlayerPrefs.Store = another;
        PlayerPrefs.SetInt("coins", 1);
        // One error from each broken store makes two: assigning a store starts the reporting
        // afresh.
        Assert.Equal(2, scratch.Errors.Length);
    }

    [Fact]
    public void Store_cannot_be_null() => Assert.Throws<ArgumentNullException>(() => PlayerPrefs.Store = null!);
}
