/*
 * Checks the string tables and the components that show them: how Parse reads "key=value" lines,
 * which language is chosen at first, and how soon labels and images follow a change.
 * LocalizationManagers.GetInstance is the shared manager; dic1 holds the Chinese strings and dic2
 * the English ones. The component tests build a small canvas by hand, call setLang, step one frame
 * and then read what is shown. A label begins with a placeholder text, so a right result must come
 * from its localization component.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

public sealed class LocalizationTests
{
    [Theory]
    [InlineData("a=b", "a", "b")]
    [InlineData("a=b=c", "a", "b")]
    [InlineData("a=", "a", "")]
    [InlineData("=x", "", "x")]
    [InlineData("a=b\r", "a", "b\r")]
    [InlineData("k= spaced ", "k", " spaced ")]
    public void Lines_split_at_the_first_two_equals_signs(string line, string key, string value)
    {
        var table = new Dictionary<string, string>();
        // Text after a second equals sign is dropped, so "a=b=c" gives "b". Spaces and a carriage
        // return stay in the value, and an empty key or value is accepted. The added newline must
        // not create a second entry.
        LocalizationManagers.Parse("t", line + "\n", table);
        Assert.Equal(value, table[key]);
        Assert.Single(table);
    }

    [Fact]
    public void A_line_without_equals_or_a_repeated_key_is_skipped_with_a_log_line_naming_it()
    {
        using var host = new GameHost();
        var table = new Dictionary<string, string>();
        LocalizationManagers.Parse("zh", "a=1\nbroken line\na=2\nb=3\n", table);

        Assert.Equal("1", table["a"]);
        Assert.Equal("3", table["b"]);
        Assert.True(host.Log.Contains("'zh' line 2: no '='", LogLevel.Warning));
        Assert.True(host.Log.Contains("'zh' line 3: key 'a' repeated", LogLevel.Warning));
    }

    [Fact]
    public void Every_key_of_the_shipped_tables_exists_in_both_languages()
    {
        using var host = new GameHost();
        var manager = LocalizationManagers.GetInstance;
        // Two empty tables would have equal keys, so the comparison below means nothing without
        // this check.
        Assert.NotEmpty(manager.dic1);
        // Both key lists are sorted because the order inside a dictionary carries no meaning.
        Assert.Equal(manager.dic1.Keys.Order(), manager.dic2.Keys.Order());
        Assert.False(host.Log.Contains("String table", LogLevel.Warning), "the shipped tables are well formed");
    }

    [Theory]
    [InlineData(HostMode.Configured, "overseas", "en")]
    [InlineData(HostMode.Configured, "oppo", "zh")]
    [InlineData(HostMode.Test, "overseas", "zh")]
    public void First_access_creates_lang_from_the_channel(HostMode mode, string channel, string expected)
    {
        using var host = new GameHost(new HostOptions { Mode = mode, Channel = channel });
        new GameObject("bridge").AddComponent<Constant>().Configure(HostOptions.Current);
        // Reading the property is the action under test: it stores "lang" as a side effect.
        // Constant has to be configured first, since the channel decides the result. In Test mode
        // "overseas" still gives "zh".
        _ = LocalizationManagers.GetInstance;
        Assert.Equal(expected, PlayerPrefs.GetString("lang"));
    }

    [Fact]
    public void Labels_follow_the_language_within_one_frame_and_a_missing_key_shows_the_other_language()
    {
        using var host = new GameHost();
        var canvas = Ui.Canvas("Canvas");
        var play = Ui.Label(canvas, "Play", "?", UiPlace.Center(200, 40));
        play.gameObject.AddComponent<LocalizationText>().key = "menu.play";
        var only = Ui.Label(canvas, "OnlyZh", "?", UiPlace.Center(200, 40));
        only.gameObject.AddComponent<LocalizationText>().key = "zh.only";
        var manager = LocalizationManagers.GetInstance;
        // The key goes into the Chinese table alone, so the English lookup further down has to
        // fall back to it and log a warning.
        manager.dic1["zh.only"] = "只有中文";
        var flag = Ui.Image(canvas, "Flag", UiPlace.Center(40, 40), Color.white);
        var image = flag.gameObject.AddComponent<LocalizationImage>();
        image.zh = new Texture2D(2, 2, "zh");
        image.en = new Texture2D(2, 2, "en");

        manager.setLang("zh");
        host.Step();
        Assert.Equal("开始游戏", play.text);
        Assert.Equal("只有中文", only.text);
        Assert.Same(image.zh, flag.sprite);

        manager.setLang("en");
        host.Step();
        Assert.Equal("Play", play.text);
        Assert.Equal("只有中文", only.text);
        Assert.True(host.Log.Contains("String table 'en' has no key 'zh.only'", LogLevel.Warning));
        Assert.Same(image.en, flag.sprite);
    }

    [Fact]
    public void A_label_switched_on_shows_its_text_before_the_next_frame_is_drawn()
    {
        using var host = new GameHost();
        LocalizationManagers.GetInstance.setLang("en");
        var canvas = Ui.Canvas("Canvas");
        var dialog = Ui.Panel(canvas, "Dialog", UiPlace.Fill(), Color.black);
        var title = Ui.Label(dialog, "Title", string.Empty, UiPlace.Center(200, 40));
        title.gameObject.AddComponent<LocalizationText>().key = "menu.play";
        dialog.gameObject.SetActive(false);
        host.Step();

        // No frame is stepped between switching the dialog on and reading the title, so the text
        // cannot wait for the next update.
        dialog.gameObject.SetActive(true);
        Assert.Equal("Play", title.text);
    }

    [Fact]
    public void A_live_format_label_follows_both_its_value_and_the_language_within_one_frame()
    {
        using var host = new GameHost();
        var canvas = Ui.Canvas("Canvas");
        var label = Ui.Label(canvas, "Left", "?", UiPlace.Center(200, 40));
        var format = label.gameObject.AddComponent<LocalizationFormatText>();
        format.key = "host.video.remaining";
        int left = 5;
        // The delegate captures the local variable, so assigning to it later changes what the
        // label reads on the next frame.
        format.argumentSource = () => left;
        var manager = LocalizationManagers.GetInstance;

        manager.setLang("en");
        host.Step();
        Assert.Equal("5 s left", label.text);

        left = 4;
        host.Step();
        Assert.Equal("4 s left", label.text);

        manager.setLang("zh");
        host.Step();
        Assert.Equal("剩余4秒", label.text);

        // The argument need not be a number, and a replaced source is picked up within one frame
        // as well.
        format.argumentSource = () => "七";
        host.Step();
        Assert.Equal("剩余七秒", label.text);
    }

    [Fact]
    public void A_number_label_counts_down_across_blocks_and_formats_only_when_it_enters_one()
    {
        using var host = new GameHost();
        var canvas = Ui.Canvas("Canvas");
        var label = Ui.Label(canvas, "Left", "?", UiPlace.Center(200, 40));
        var format = label.gameObject.AddComponent<LocalizationFormatText>();
        format.key = "host.video.remaining";
        int left = 65;
        format.numberSource = () => left;
        var manager = LocalizationManagers.GetInstance;
        manager.setLang("en");

        // The values step down one at a time from 65 to 63, then jump to zero, below zero and far
        // up. Each must read correctly after a single frame.
        foreach (int n in new[] { 65, 64, 63, 0, -1, 130 })
        {
            left = n;
            host.Step();
            Assert.Equal($"{n} s left", label.text);
        }

        // Two frames at 60 let the label do its formatting before the measurement begins.
        left = 60;
        host.Step();
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Sixty frames, from 60 down to 1, must allocate nothing on this thread, so the label has
        // to reuse strings it already made. Nothing is asserted inside the loop, because that
        // could allocate too.
        for (; left >= 1; left--)
        {
            host.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1 s left", label.text);

        manager.setLang("zh");
        host.Step();
        // The loop left the variable at 0 without stepping a frame for it, which is why the label
        // read 1 just before and reads 0 now.
        Assert.Equal("剩余0秒", label.text);
    }
}
