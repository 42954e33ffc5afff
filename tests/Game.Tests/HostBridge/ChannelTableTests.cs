/*
 * Compares the channel table shipped as content with the one built into the code, and checks that
 * unusable content falls back to the built-in table. Both go through ChannelTable.Load, with a
 * GameHost alive to collect the log.
 */
using SkyMech.Engine;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Tests.HostBridge;

public sealed class ChannelTableTests
{
    private static readonly string[] Channels = ["none", "overseas", "hwedu", "oppo", "vivo", "hw", "hwiaa", "xiaomi", "foo"];

    [Fact]
    public void The_shipped_file_says_what_the_built_in_table_says()
    {
        using var host = new GameHost();
        var shipped = ChannelTable.Load(Resources.LoadText(ChannelTable.ContentPath));
        var builtIn = ChannelTable.BuiltIn;
        foreach (var channel in Channels)
        {
            Assert.Equal(builtIn.SkipsNotice(channel), shipped.SkipsNotice(channel));
            Assert.Equal(builtIn.StartsInEnglish(channel), shipped.StartsInEnglish(channel));
            foreach (var kind in Enum.GetValues<ButtonMgr.BTN>())
            {
                foreach (bool reward in new[] { false, true })
                {
                    Assert.Equal(builtIn.Shows(kind, channel, reward), shipped.Shows(kind, channel, reward));
                }
            }
        }

        // Load answers a broken file with the built-in table, and then the comparisons above would
        // pass trivially. The absence of an error shows that the shipped file was really read.
        Assert.False(host.Log.Contains("Channel table", LogLevel.Error));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "buttons": { "EXIT": { "always": true } } }""")]
    [InlineData("""{ "buttons": { "WIDGET": { "always": true } } }""")]
    public void A_broken_file_falls_back_to_the_built_in_table_with_one_log_line(string json)
    {
        using var host = new GameHost();
        var table = ChannelTable.Load(json);
        // The very same instance is expected: a partly usable file is not merged with the built-in
        // entries.
        Assert.Same(ChannelTable.BuiltIn, table);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Channel table", StringComparison.Ordinal));
    }
}
