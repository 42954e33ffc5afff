/*
 * Opens the real main menu under a configured channel and checks two of its channel-dependent
 * buttons, using scene paths to find and click them. Each test owns its host and disposes it at
 * the end.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.HostBridge;

public sealed class MenuChannelButtonTests
{
    private const string Age = "Canvas/MainMenu/Age";

    [Fact]
    public void More_games_clicks_like_every_other_menu_button()
    {
        using var host = new GameHost(new HostOptions { Mode = HostMode.Configured, Channel = "oppo" });
        host.OpenMenu();
        var click = SoundManager.Instance!.buttonClickSound!;
        // Silences the click source first, so that isPlaying below can only come from the button
        // pressed next.
        click.Stop();

        host.ClickControl("Canvas/MainMenu/MoreGames");

        Assert.True(click.isPlaying);
    }

    /// <summary>Ages with a badge show it alone; others keep the caption and show no empty picture.</summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(12, true)]
    [InlineData(10, false)]
    [InlineData(18, false)]
    public void The_age_button_shows_the_badge_or_its_caption_never_a_blank_picture(int age, bool badge)
    {
        // Ages 8 and 12 expect the badge picture, 10 and 18 the caption; exactly one of the two
        // children may be active.
        using var host = new GameHost(new HostOptions { Mode = HostMode.Configured, Channel = "vivo", Age = age });
        host.OpenMenu();

        Assert.True(host.IsActive(Age));
        Assert.Equal(badge, host.IsActive(Age + "/img"));
        Assert.Equal(!badge, host.IsActive(Age + "/Text"));
        if (badge)
        {
            // An active image without a sprite would still pass the checks above yet show blank,
            // so the sprite is checked too.
            Assert.NotNull(host.Find(Age + "/img")!.GetComponent<Engine.UI.Image>()!.sprite);
        }
    }
}
