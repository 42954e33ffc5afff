/*
 * Writes zh and en string tables into a temp content folder, points the resource root at it and
 * checks what the localization manager returns and logs. A key missing in the chosen language is
 * looked up in the other one, and null comes back when neither has it. The manager is a shared
 * static instance, so it is reset before a load and again on disposal to keep one test's tables
 * out of the next.
 */
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

/// <summary>String tables that are empty, lack keys or hold damaged bytes, read from a content folder of their own.</summary>
public sealed class StringTableFaultTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("skymech-strings-").FullName;
    private readonly GameHost host = new();

    public StringTableFaultTests() => Directory.CreateDirectory(Path.Combine(root, "Strings"));

    public void Dispose()
    {
        host.Dispose();
        LocalizationManagers.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The zh and en tables as written, the language shown, and the text a label of "menu.play" gets.</summary>
    [Theory]
    [InlineData("", "menu.play=Play\n", "zh", "Play")]
    [InlineData("menu.exit=退出\n", "menu.play=Play\n", "zh", "Play")]
    [InlineData("menu.play=开始游戏\n", "menu.exit=Exit\n", "en", "开始游戏")]
    [InlineData("menu.exit=退出\n", "menu.exit=Exit\n", "en", null)]
    public void A_missing_key_shows_the_other_language_and_is_logged_once(string zh, string en, string lang, string? shown)
    {
        var manager = Load(zh, en);
        manager.setLang(lang);
        // Drops what loading and switching language logged, so the warning counted below can only
        // come from the lookups.
        host.Log.Clear();

        Assert.Equal(shown, manager.GetValue("menu.play"));
        // The second lookup must give the same result without adding a second warning.
        Assert.Equal(shown, manager.GetValue("menu.play"));

        var line = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"String table '{lang}' has no key 'menu.play'", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_table_is_reported_when_it_loads()
    {
        Load("", "menu.play=Play\n");

        Assert.True(host.Log.Contains("String table 'zh' has no entries", LogLevel.Error));
    }

    [Fact]
    public void A_damaged_table_puts_none_of_its_bytes_into_the_log()
    {
        // The last two lines repeat the same bytes before the equals sign with different values,
        // so one key occurs twice.
        byte[] garbage = [0xFF, 0xFE, 0x00, 0x1B, (byte)'[', (byte)'2', (byte)'J', 0xC3, 0x28, (byte)'\n', 0x07, 0x80, (byte)'=', (byte)'x', (byte)'\n', 0x07, 0x80, (byte)'=', (byte)'y', (byte)'\n'];
        File.WriteAllBytes(Path.Combine(root, "Strings", "zh.txt"), garbage);
        File.WriteAllText(Path.Combine(root, "Strings", "en.txt"), "menu.play=Play\n");
        Resources.ContentRoot = root;
        var manager = LocalizationManagers.GetInstance;
        manager.setLang("zh");
        // Asks for a key made of control characters, so a message that quotes the requested key is
        // checked too.
        manager.GetValue("\u0007\u0080");

        // The check below passes on an empty list, so something must have been logged for it to
        // mean anything.
        Assert.NotEmpty(host.Log.Entries);
        // U+FFFD is what a decoder puts in place of bytes it can't read, so finding it would show
        // that damaged text reached the log.
        Assert.All(host.Log.Entries, e => Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\uFFFD'));
    }

    private LocalizationManagers Load(string zh, string en)
    {
        File.WriteAllText(Path.Combine(root, "Strings", "zh.txt"), zh);
        File.WriteAllText(Path.Combine(root, "Strings", "en.txt"), en);
        Resources.ContentRoot = root;
        // Must come after the files and the root are in place, as the instance fetched next is the
        // one that reads them.
        LocalizationManagers.Reset();
        return LocalizationManagers.GetInstance;
    }
}
