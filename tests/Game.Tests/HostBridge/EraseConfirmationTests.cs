/*
 * Checks that Delete erases progress only after a confirmation. Each test stores coins, opens the
 * dialog with the key, answers it by click or keyboard, and reads the coins back. The dialog sits
 * under the reward node, so it works over a playing video and across scene loads.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.HostBridge;

public sealed class EraseConfirmationTests
{
    private const string Dialog = RewardNode.ObjectName + "/" + RewardNode.EraseDialogName;

    /// <summary>
    /// No has the focus when the dialog opens, so Enter alone keeps the progress. Erasing by
    /// keyboard takes a move to the right first.
    /// </summary>
    public static TheoryData<string, bool> Answers => new()
    {
        { "no", false },
        { "escape", false },
        { "enter", false },
        { "right-enter", true },
        { "yes", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Delete_asks_first_and_only_yes_erases(string answer, bool erased)
    {
        using var host = HostFixture.Start(HostFixture.Simulated());
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, 350);

        host.TapKey(KeyCode.Delete);
        Assert.True(host.Find(Dialog)!.activeInHierarchy);
        // Opening the question must not touch the stored coins.
        Assert.Equal(350, PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0));
        Assert.Equal("清除全部进度？", host.ReadLabel(Dialog + "/Window/Title"));
        Assert.Equal("Enter", host.FindControl<Engine.UI.Button>(Dialog + "/Window/No")!.keyHint);

        switch (answer)
        {
            case "no":
                host.ClickControl(Dialog + "/Window/No");
                break;
            case "yes":
                host.ClickControl(Dialog + "/Window/Yes");
                break;
            case "escape":
                host.TapKey(KeyCode.Escape);
                break;
            case "enter":
                host.TapKey(KeyCode.Return);
                break;
            // Handles right-enter: the arrow moves the focus from No to Yes, and Enter then
            // confirms.
            default:
                host.TapKey(KeyCode.RightArrow);
                host.TapKey(KeyCode.Return);
                break;
        }

        Assert.False(host.Find(Dialog)!.activeInHierarchy);
        // After an erase the key is gone, so the read falls back to its default of 0.
        Assert.Equal(erased ? 0 : 350, PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0));
    }

    [Fact]
    public void The_dialog_covers_a_playing_video_and_a_second_delete_does_not_stack_it()
    {
        using var host = HostFixture.Start(HostFixture.Simulated());
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, 50);
        HostFixture.Bridge.openVideo(() => { });
        host.Step();

        host.TapKey(KeyCode.Delete);
        // If the second Delete stacked another dialog, the single Escape below would leave one
        // open.
        host.TapKey(KeyCode.Delete);
        host.TapKey(KeyCode.Escape);

        // Escape closed the question only; the video below is still playing.
        Assert.False(host.Find(Dialog)!.activeInHierarchy);
        Assert.True(host.Find(SimulatedHostView.ObjectName + "/Video")!.activeInHierarchy);
        Assert.Equal(50, PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0));

        host.TapKey(KeyCode.Delete);
        host.ClickControl(Dialog + "/Window/Yes");
        // HasKey is asked because a coin count of 0 could also mean that the key was kept and only
        // reset.
        Assert.False(PlayerPrefs.HasKey(MyPlayerPrefs.coins));
    }

    [Fact]
    public void The_dialog_survives_a_scene_load()
    {
        using var host = HostFixture.Start();
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, 20);
        host.TapKey(KeyCode.Delete);

        host.LoadScene(HostFixture.Scene);
        host.Step();
        // Enter must still reach the dialog opened before the load and answer No, which closes it
        // and keeps the 20 coins.
        host.TapKey(KeyCode.Return);

        Assert.False(host.Find(Dialog)!.activeInHierarchy);
        Assert.Equal(20, PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0));
    }
}
