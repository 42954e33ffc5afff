/*
 * Follows the start of the game from the health notice through the intro and the loading bar to
 * the menu, and checks the language a start stores. The channel is chosen when the GameHost is
 * built, before a scene is loaded. After that the tests step time and tell the stage of the boot
 * from the active scene's name and from object paths. The stages only come up in sequence, so the
 * long boot test reads them in a single pass.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Scenes;

public sealed class StartUpTests
{
    [Theory]
    [InlineData("none", false)]
    [InlineData("overseas", false)]
    [InlineData("hwedu", false)]
    [InlineData("oppo", true)]
    [InlineData("vivo", true)]
    [InlineData("xiaomi", true)]
    public void Health_notice_shows_for_three_seconds_only_where_the_channel_asks_for_it(string channel, bool shows)
    {
        using var host = new GameHost(ShellDriver.Channel(channel));
        host.LoadScene("health");
        var notice = host.Find("Canvas/Notice")!;

        host.Step();

        if (!shows)
        {
            Assert.False(notice.activeSelf);
            Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
            return;
        }

        Assert.True(notice.activeInHierarchy);
        Assert.Equal("健康游戏忠告", host.ReadLabel("Canvas/Notice/Title"));
        // 2.9 s and then 3.05 s in all bracket the three-second limit from both sides.
        host.RunFor(2.9f);
        Assert.Equal("health", SceneManager.GetActiveScene().name);
        host.RunFor(0.15f);
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The stored language depends on the channel alone: overseas gives en and the other rows give
    /// zh, whatever was saved earlier. A null means that nothing was saved.
    /// </summary>
    [Theory]
    [InlineData("overseas", null, "en")]
    [InlineData("overseas", "zh", "en")]
    [InlineData("oppo", "en", "zh")]
    [InlineData("none", "en", "zh")]
    [InlineData("hwedu", null, "zh")]
    public void Every_start_puts_the_channels_language_back(string channel, string? earlier, string expected)
    {
        using var host = new GameHost(ShellDriver.Channel(channel));
        if (earlier is not null)
        {
            PlayerPrefs.SetString("lang", earlier);
        }

        host.LoadScene("health");
        host.Step();

        // The "?" fallback makes a missing entry fail instead of passing for a language.
        Assert.Equal(expected, PlayerPrefs.GetString("lang", "?"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_goes_from_health_through_the_intro_and_a_loading_bar_to_the_menu(bool skip)
    {
        using var host = new GameHost();
        GameBoot.Start();
        host.Step(2);
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
        var splash = host.FindComponent<SplashVideo>()!;
        var intro = splash.intro!;
        host.RunFor(3.2f);
        Assert.True(host.Find("Intro/Sequence/Title")!.GetComponent<Text>()!.color.a > 0.5f, "title is up by 3.2 s");
        Assert.Equal("天空机甲", host.ReadLabel("Intro/Sequence/Title"));

        if (skip)
        {
            host.TapKey(KeyCode.Space);
            Assert.True(intro.finished);
            // Left alone, the intro runs to about 5 s, so a value under 3.5 shows that the key
            // ended it.
            Assert.True(intro.elapsed < 3.5f);
        }
        else
        {
            Assert.True(host.RunUntil(() => intro.finished, 200));
            Assert.InRange(intro.elapsed, 4.8f, 5.1f);
        }

        // The load is not started in the frame that finishes the intro; it has to follow shortly
        // after.
        Assert.Null(splash.loading);
        Assert.True(host.RunUntil(() => host.IsActive("Intro/Loading"), 12));
        var loading = splash.loading!;
        var bar = host.FindComponent<LoadingBar>()!;
        var seen = new List<float>();
        // The count limits the loop, so a load that never finishes fails the next assert instead
        // of hanging the test.
        while (!loading.isDone && seen.Count < 100)
        {
            seen.Add(bar.value);
            host.Step();
        }

        Assert.True(loading.isDone);
        Assert.True(seen.Count > 5, "the load takes several frames");
        // A list equal to its sorted self never went down; equal neighbours are allowed. The check
        // after it needs a value in the middle, so a bar that jumps from empty to full fails.
        Assert.Equal(seen.Order(), seen);
        Assert.Contains(seen, v => v > 0.3f && v < 0.9f);
        Assert.Equal(1f, loading.progress);

        host.Step();
        Assert.True(host.IsActive("Canvas/MainMenu"));
        Assert.True(host.Log.Contains("主界面"));

        // The overlay of the fresh scene fades away and then leaves the screen.
        var layer = host.Find("Loading/Layer")!.GetComponent<Image>()!;
        Assert.True(layer.color.a > 0.5f);
        host.RunFor(0.5f);
        // The range is wide because only the course of the fade matters: partly clear after 0.5 s,
        // switched off after 1.7 s.
        Assert.InRange(layer.color.a, 0.05f, 0.7f);
        Assert.True(host.IsActive("Loading/Layer"));
        host.RunFor(1.2f);
        Assert.False(host.IsActive("Loading/Layer"));
        host.ClickControl("Canvas/MainMenu/Settings");
        Assert.True(host.IsActive("Dialogs/Settings"));
    }

    [Fact]
    public void Reloads_of_the_game_scene_never_replay_the_intro()
    {
        using var host = new GameHost();
        host.LoadScene("health");
        host.Step();
        host.TapKey(KeyCode.Return);
        host.RunFor(1f);
        Assert.True(host.IsActive("Canvas/MainMenu"));

        host.ClickControl("Canvas/MainMenu/Settings");
        host.ClickControl("Dialogs/Settings/Back");

        Assert.True(host.IsActive("Canvas/MainMenu"));
        // Find returns inactive objects too, so null means the intro is absent from the scene and
        // not merely hidden.
        Assert.Null(host.Find("Intro"));
        Assert.Null(host.FindComponent<SplashVideo>());
    }
}
