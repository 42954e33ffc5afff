/*
 * Checks the banner shown when the preference store is a fallback that will lose the player's
 * progress. The store is replaced after the host is built and before OpenMenu, since the banner is
 * expected as soon as the menu opens.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;

namespace SkyMech.Game.Tests.Shell;

public sealed class SaveNoticeTests
{
    private const string Banner = "Notices/SaveNotice";

    [Theory]
    [InlineData(true, "存档文件夹无法写入：本次游戏进度将不会被保存。")]
    [InlineData(false, null)]
    public void A_store_that_cannot_save_is_announced_once_per_run(bool losesChanges, string? text)
    {
        using var host = new GameHost();
        if (losesChanges)
        {
            PlayerPrefs.Store = new MemoryPreferenceStore { IsFallback = true };
        }

        host.OpenMenu();

        Assert.Equal(losesChanges, host.IsActive(Banner));
        if (!losesChanges)
        {
            return;
        }

        Assert.Equal(text, host.ReadLabel(Banner + "/Label"));
        // Left alone, the banner must be gone after 8.2 seconds, and opening the menu again must
        // not bring it back.
        host.RunFor(8.2f);
        Assert.False(host.IsActive(Banner));

        host.OpenMenu();
        Assert.False(host.IsActive(Banner), "once per run, not at every visit of the menu");
    }

    [Fact]
    public void A_click_dismisses_the_notice()
    {
        using var host = new GameHost();
        PlayerPrefs.Store = new MemoryPreferenceStore { IsFallback = true };
        host.OpenMenu();

        host.ClickControl(Banner);

        Assert.False(host.IsActive(Banner));
    }
}
