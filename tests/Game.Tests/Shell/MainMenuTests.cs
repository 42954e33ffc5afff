/*
 * Drives the main menu and its dialogs through clicks, slider drags and keys, and checks the
 * visible result together with what was saved, logged or asked of the host application. Each test
 * builds its GameHost, then puts in the recording URL opener, then opens the menu; in another
 * order the host's own opener would replace the recorder. The opener is a static property shared
 * by the process, so it is saved before a test and restored after it. Tests of the surrounding
 * application pass in a RecordingHost, whose Calls list shows which requests were made.
 */
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this initializer runs before the test body
    /// builds a host and changes the opener.
    /// </summary>
    private readonly IUrlOpener previousOpener = Application.UrlOpener;
    // Set once each test's host is built: a host installs its own opener.
    private readonly RecordingUrlOpener opened = new();

    public void Dispose() => Application.UrlOpener = previousOpener;

    [Fact]
    public void Fresh_installation_opens_the_menu_with_the_defaults()
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();

        var sound = SoundManager.Instance!;
        // The listener's volume equals the music value, not the effects value.
        Assert.Equal((0.6f, 0.8f, 0.6f), (sound.musicValue, sound.soundValue, AudioListener.volume));
        Assert.Equal("zh", PlayerPrefs.GetString("lang"));
        Assert.Equal("天空机甲", host.ReadLabel("Canvas/MainMenu/Title"));
        Assert.Equal("开始游戏", host.ReadLabel("Canvas/MainMenu/Play"));
        Assert.False(host.Find("Canvas/MainMenu/Lang")!.activeSelf, "the language button is a channel button of \"hw\" only");
        Assert.True(host.Log.Contains("主界面"));
        Assert.True(host.Log.Contains("changeState1"));

        host.ClickControl("Canvas/MainMenu/Settings");

        Assert.Equal((0.6f, 0.8f), (host.SliderValue("Dialogs/Settings/Music"), host.SliderValue("Dialogs/Settings/Sound")));
        Assert.Equal(("60%", "80%"), (host.ReadLabel("Dialogs/Settings/MusicValue"), host.ReadLabel("Dialogs/Settings/SoundValue")));
        Assert.True(host.Log.Contains("changeState7"));
        // Filling the sliders with 0.6 and 0.8 must not count as a change by the player, or the
        // defaults would be stored as if they had been chosen.
        Assert.False(PlayerPrefs.HasKey(MyPlayerPrefs.musicValue), "opening the dialog writes nothing");
    }

    [Fact]
    public void Language_button_switches_every_label_in_one_frame()
    {
        // The language button is shown for this channel, so the click needs it.
        using var host = new GameHost(new HostOptions { Mode = HostMode.Configured, Channel = "hw" });
        Application.UrlOpener = opened;
        host.OpenMenu();
        // With no saved language a press counts as a switch away from Chinese, so the result must
        // be "en".
        PlayerPrefs.DeleteKey("lang");
        var english = new Dictionary<string, string>();
        // Expected texts come from the shipped file, so rewording a string does not break the
        // test.
        LocalizationManagers.Parse("en", File.ReadAllText(Path.Combine(Resources.ContentRoot, "Strings", "en.txt")), english);

        host.ClickControl("Canvas/MainMenu/Lang");

        Assert.Equal("en", PlayerPrefs.GetString("lang"));
        var labels = host.FindComponents<LocalizationText>(includeInactive: false);
        // An assertion over an empty list passes, so this makes sure there really are labels to
        // compare.
        Assert.True(labels.Count > 5);
        Assert.All(labels, l => Assert.Equal(english[l.key], l.GetComponent<SkyMech.Engine.UI.Text>()!.text));
        // The button names the language it would switch to, so it reads Chinese while the menu is
        // in English.
        Assert.Equal("中文", host.ReadLabel("Canvas/MainMenu/Lang"));

        host.TapKey(KeyCode.L);
        Assert.Equal("zh", PlayerPrefs.GetString("lang"));
        Assert.Equal("开始游戏", host.ReadLabel("Canvas/MainMenu/Play"));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void Settings_sliders_set_the_volumes_and_the_reopened_dialog_shows_them(string leave)
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        host.ClickControl("Canvas/MainMenu/Settings");

        host.DragSlider("Dialogs/Settings/Music", 0.25f);
        var sound = SoundManager.Instance!;
        // A drag sets the slider only near the requested position, hence the tolerance. The
        // listener and the saved value must then match that result exactly.
        Assert.Equal(0.25f, sound.musicValue, 0.02f);
        Assert.Equal(sound.musicValue, AudioListener.volume);
        Assert.Equal(sound.musicValue, PlayerPrefs.GetFloat(MyPlayerPrefs.musicValue));
        Assert.Equal(0.8f, sound.soundValue);

        host.DragSlider("Dialogs/Settings/Sound", 0f);
        Assert.Equal(0f, sound.soundValue);
        // The fallback of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0f, PlayerPrefs.GetFloat(MyPlayerPrefs.fxValue, -1f));
        // Muting the effects must leave the listener's volume at the music value.
        Assert.Equal(0.25f, AudioListener.volume, 0.02f);
        Assert.Equal("0%", host.ReadLabel("Dialogs/Settings/SoundValue"));

        if (leave == "click")
        {
            host.ClickControl("Dialogs/Settings/Back");
        }
        else
        {
            host.TapKey(KeyCode.Escape);
        }

        Assert.True(host.IsActive("Canvas/MainMenu"));
        Assert.False(host.IsActive("Dialogs/Settings"));
        // Leaving the dialog reloads the menu with a new SoundManager, so the values shown after
        // reopening must come from the saved preferences and not from the old object.
        Assert.NotSame(sound, SoundManager.Instance);
        host.ClickControl("Canvas/MainMenu/Settings");
        Assert.Equal(0.25f, host.SliderValue("Dialogs/Settings/Music"), 0.02f);
        Assert.Equal(0f, host.SliderValue("Dialogs/Settings/Sound"));
    }

    [Theory]
    [InlineData("Dialogs/RateUs", "NotNow", 0, false, true)]
    [InlineData("Dialogs/RateUs", "Escape", 0, false, true)]
    [InlineData("Dialogs/RateUs", "Never", 1, false, true)]
    [InlineData("Dialogs/RateUs", "Rate", 1, true, true)]
    [InlineData("Dialogs/Settings", "Rate", 1, true, false)]
    public void Rate_offers_end_only_on_rate_or_never(string dialog, string press, int rateUs, bool storeOpened, bool closes)
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        // Set after the menu is open, because VarnelAds.Instance is needed for it, and before the
        // press that uses it.
        VarnelAds.Instance!.adNetworkFactory.rateUsURL = "https://store.example/skymech";
        host.Find(dialog)!.SetActive(true);
        host.Step();

        if (press == "Escape")
        {
            host.TapKey(KeyCode.Escape);
        }
        else
        {
            host.ClickControl($"{dialog}/{press}");
        }

        // A stored 1 ends the offers. "Rate" and "Never" write it, while "NotNow" and Escape leave
        // it at 0, so the player can be asked again.
        Assert.Equal(rateUs, PlayerPrefs.GetInt("RateUs", 0));
        // Comparing whole lists also catches a store page that is opened twice. In the settings
        // dialog the same button opens the store but leaves the dialog up.
        Assert.Equal(storeOpened ? ["https://store.example/skymech"] : Array.Empty<string>(), opened.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal(!closes, host.IsActive(dialog));
    }

    [Fact]
    public void An_address_that_is_not_http_is_refused()
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        host.ClickControl("Canvas/MainMenu/About");
        VarnelAds.Instance!.adNetworkFactory.moreFunURL = "file:///etc/passwd";

        // The address changed after the dialog had opened, so the scheme has to be checked at the
        // click. The refusal is logged, nothing reaches the opener, and Escape still closes the
        // dialog as usual.
        host.ClickControl("Dialogs/About/MoreApps");

        Assert.Empty(opened.Opened);
        Assert.True(host.Log.Contains("refused"));
        host.TapKey(KeyCode.Escape);
        Assert.False(host.IsActive("Dialogs/About"));
        Assert.True(host.IsActive("Canvas/MainMenu"));
    }

    [Theory]
    [InlineData(KeyCode.None)]
    [InlineData(KeyCode.Return)]
    public void Play_leaves_the_menu(KeyCode key)
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();

        // KeyCode.None stands for the mouse: that row clicks the button, the other presses the
        // key.
        if (key == KeyCode.None)
        {
            host.ClickControl("Canvas/MainMenu/Play");
        }
        else
        {
            host.TapKey(key);
        }

        Assert.False(host.IsActive("Canvas/MainMenu"));
        var levelSelection = host.FindComponent<MainMenuHandler>()!.levelSelection;
        // A menu without a level selection assigned passes too; if there is one, it must be
        // showing.
        Assert.True(levelSelection is null || levelSelection.activeSelf);
    }

    [Fact]
    public void Menu_hotkeys_are_held_back_while_a_dialog_covers_them()
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        host.ClickControl("Canvas/MainMenu/Settings");

        // On the bare menu this key starts Play. Here the menu must stay active, which shows that
        // the open dialog held the key back.
        host.TapKey(KeyCode.Return);

        Assert.True(host.IsActive("Canvas/MainMenu"));
        Assert.True(host.IsActive("Dialogs/Settings"));
    }

    [Theory]
    [InlineData(HostMode.Test, false, true)]
    [InlineData(HostMode.Host, true, false)]
    public void Exit_goes_through_the_host_and_escape_only_asks_a_host(HostMode mode, bool escapeAsksHost, bool buttonQuits)
    {
        var app = new RecordingHost { Channel = "oppo" };
        using var host = new GameHost(new HostOptions { Mode = mode, Application = app });
        Application.UrlOpener = opened;
        host.OpenMenu();

        host.TapKey(KeyCode.Escape);
        // In Test mode Escape on the menu does nothing. In Host mode it sends "exit" to the
        // application and leaves the decision there, so no quit is requested.
        Assert.Equal(escapeAsksHost, app.Calls.Contains("exit"));
        Assert.False(host.Runtime.QuitRequested);
        Assert.True(host.IsActive("Canvas/MainMenu"));

        host.ClickControl("Canvas/MainMenu/Exit");
        Assert.Equal(buttonQuits, host.Runtime.QuitRequested);
        // Host mode gets one request from Escape and one from the button, two in all. In Test mode
        // the button quits the runtime directly and the application hears nothing.
        Assert.Equal(escapeAsksHost ? 2 : 0, app.Calls.Count(c => c == "exit"));
        Assert.True(host.Log.Contains("exit"));
    }

    [Fact]
    public void Host_pages_are_asked_for_by_their_buttons()
    {
        var app = new RecordingHost { Channel = "oppo" };
        using var host = new GameHost(new HostOptions { Mode = HostMode.Host, Application = app });
        Application.UrlOpener = opened;
        host.OpenMenu();

        host.ClickControl("Canvas/MainMenu/MoreGames");
        host.ClickControl("Canvas/MainMenu/Privacy");
        host.ClickControl("Canvas/MainMenu/Age");
        host.ClickControl("Canvas/MainMenu/Settings");

        // The whole list is compared in order, so a missing, repeated or extra call fails. Opening
        // the menu sends "changeState1" and opening the settings sends "changeState7", around the
        // three page requests.
        Assert.Equal(["changeState1", "moreGame", "clickYS", "clickAge", "changeState7"], app.Calls);
    }
}
