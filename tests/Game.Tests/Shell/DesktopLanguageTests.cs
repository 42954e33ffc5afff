/*
 * Starts the game with different channels, system locales and saved choices, then compares the
 * saved language, the live one and a visible text. The settings tests check that the choice is
 * offered only without a channel and that a pick lasts into the next start.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

/// <summary>The language with no host channel (the desktop's default mode) and with one.</summary>
public sealed class DesktopLanguageTests
{
    private const string Settings = "Dialogs/Settings";

    /// <summary>
    /// Without a channel a saved choice wins, then the locale decides: zh-TW gives zh, while en-US
    /// and an empty locale give en. With a channel both are ignored, so overseas gives en even with
    /// zh in both places.
    /// </summary>
    [Theory]
    [InlineData(null, "en-US", null, "en")]
    [InlineData(null, "zh-TW", null, "zh")]
    [InlineData(null, "", null, "en")]
    [InlineData(null, "en-GB", "zh", "zh")]
    [InlineData(null, "zh-CN", "en", "en")]
    [InlineData("overseas", "zh-CN", "zh", "en")]
    [InlineData("oppo", "en-US", "en", "zh")]
    public void The_start_follows_the_system_once_then_the_players_choice_while_a_channel_keeps_its_rule(string? channel, string locale, string? saved, string expected)
    {
        using var host = new GameHost(channel is null ? null : ShellDriver.Channel(channel));
        // Locale and saved choice must be in place before the start, which is when the language is
        // decided.
        SystemLanguage.Locale = locale;
        if (saved is not null)
        {
            PlayerPrefs.SetString(PrefKeys.Lang, saved);
        }

        GameBoot.Start();
        Assert.True(host.RunUntil(() => host.FindComponent<IntroSequence>() is not null, 400), "the intro came up");
        host.Step();

        Assert.Equal(expected, PlayerPrefs.GetString(PrefKeys.Lang, "?"));
        Assert.Equal(expected, LocalizationManagers.GetInstance.language);
        Assert.Equal(expected == "en" ? "Press any key to skip" : "按任意键跳过", host.FindComponent<IntroSequence>()!.skipHint!.text);
    }

    [Fact]
    public void Settings_offers_the_language_with_no_channel_and_the_pick_shows_at_once_and_is_kept()
    {
        using var host = new GameHost();
        host.OpenMenu();
        host.ClickControl("Canvas/MainMenu/Settings");
        Assert.True(host.IsActive(Settings + "/Language"));

        host.ClickControl(Settings + "/Language/En");
        host.Step();
        Assert.Equal(("en", "Settings"), (PlayerPrefs.GetString(PrefKeys.Lang, "?"), host.ReadLabel(Settings + "/Title")));

        // A new start with no channel keeps it.
        GameBoot.Start();
        // Without a saved choice this second start would go by the system locale again.
        host.Step(3);
        Assert.Equal("en", LocalizationManagers.GetInstance.language);
    }

    [Fact]
    public void With_a_channel_the_settings_show_no_language_choice()
    {
        using var host = new GameHost(ShellDriver.Channel("oppo"));
        host.OpenMenu();
        host.ClickControl("Canvas/MainMenu/Settings");
        // Proves that the settings are open, so the missing language row is not just part of a
        // hidden dialog.
        Assert.True(host.IsActive(Settings + "/Music"));
        Assert.False(host.IsActive(Settings + "/Language"));
    }
}
