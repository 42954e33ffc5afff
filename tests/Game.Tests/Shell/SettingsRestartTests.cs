/*
 * Checks that settings outlive the process that wrote them, using a real preference file in a temp
 * folder of its own. The restart test clicks through the settings dialog under a first host,
 * closes that host and its store, then opens the same file under a second host and compares what
 * comes back. The two hosts must not overlap, because the preference store and the display
 * settings are reached through static members. The two theories need no host: they check how the
 * frame cap steps and which placement texts are accepted.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

/// <summary>Settings written through the dialog into a real preference file and read back by a new start.</summary>
public sealed class SettingsRestartTests : IDisposable
{
    private const string Settings = "Dialogs/Settings";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skymech-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsRestartTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Hides System.IO.File within this class. Both runs build the same path, which is what makes
    /// the second one a restart.
    /// </summary>
    private string File => Path.Combine(folder, PreferenceStores.DefaultFileName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Language_volume_and_display_choices_survive_a_restart_on_the_real_store()
    {
        using (var first = new GameHost())
        {
            // Declared after the host, so it is disposed before it when the block ends, and the
            // file is closed before the second run opens it.
            using var store = PlayerPrefs.Store = PreferenceStores.OpenFile(File);
            PlayerPrefs.SetInt(Ads.ConsentScript.ShowConsentKey, 1);
            first.OpenMenu();
            first.ClickControl("Canvas/MainMenu/Settings");
            first.ClickControl(Settings + "/Language/En");
            first.ClickControl(Settings + "/Fullscreen");
            first.ClickControl(Settings + "/VSync");
            first.ClickControl(Settings + "/FrameCap");
            first.DragSlider(Settings + "/Music", 0.3f);
            Assert.True(first.Platform.FixedWindow.IsFullscreen, "the toggle acts on the window at once");
            Assert.Equal("120", first.ReadLabel(Settings + "/FrameCap"));
            // Set directly, since no dialog step here moves the window. It has to happen while the
            // first store is still open.
            DisplaySettings.placement = new WindowPlacement(40, 60, 1000, 600);
        }

        using var second = new GameHost();
        using var reopened = PlayerPrefs.Store = PreferenceStores.OpenFile(File);
        var window = second.Platform.FixedWindow;
        DisplaySettings.Apply(window);
        GameBoot.Start();
        second.Step(3);

        Assert.Equal("en", LocalizationManagers.GetInstance.language);
        // One click each turned full screen on and vertical sync off, and moved the cap to 120.
        Assert.Equal((true, false, 120), (window.IsFullscreen, window.VSync, window.FrameCap));
        Assert.Equal(new WindowPlacement(40, 60, 1000, 600), DisplaySettings.placement);
        Assert.Equal(0.3f, PlayerPrefs.GetFloat(MyPlayerPrefs.musicValue), 0.02f);

        // A full-screen choice on the command line holds for that run only.
        DisplaySettings.Apply(window, fullscreenThisRun: false);
        Assert.False(window.IsFullscreen);
        Assert.True(DisplaySettings.fullscreen);
    }

    /// <summary>
    /// Zero belongs to the cycle, between 144 and 30: stepping up from 144 or down from 30 both
    /// give 0. From 75 a step up gives 120, just as it does from 60.
    /// </summary>
    [Theory]
    [InlineData(60, 1, 120)]
    [InlineData(144, 1, 0)]
    [InlineData(0, 1, 30)]
    [InlineData(30, -1, 0)]
    [InlineData(75, 1, 120)]
    public void The_frame_cap_steps_through_its_choices_and_wraps(int from, int step, int expected) =>
        Assert.Equal(expected, DisplaySettings.NextFrameCap(from, step));

    [Theory]
    [InlineData("10,20,800,600", true)]
    [InlineData("-1900,0,1280,720", true)]
    [InlineData("10,20,30,600", false)]
    [InlineData("10,20,800", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("", false)]
    public void A_saved_window_placement_reads_back_only_when_whole(string text, bool valid) =>
        Assert.Equal(valid, WindowPlacement.Parse(text) is { } p && p.ToString() == text);
}
