/*
 * Runs the game against the simulated host and checks what the player sees and what the game
 * receives: videos, tips, pages and the exit question. A test calls the live bridge, steps the
 * host so the view can react, then reads labels or clicks controls by their scene path. A reward
 * travels back as a queued native message that is delivered on a later frame, so completing a
 * video and granting its reward are checked apart. Simulated options supply both the host object
 * and the counters the tests read.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Tests.HostBridge;

public sealed class SimulatedHostTests
{
    private const string Video = SimulatedHostView.ObjectName + "/Video";

    [Fact]
    public void A_completed_video_grants_once_on_the_next_frame_through_the_named_receiver()
    {
        var options = HostFixture.Simulated();
        using var host = HostFixture.Start(options);
        var app = options.Simulated!;
        SkyMech.Game.Shell.LocalizationManagers.GetInstance.setLang("en");
        int granted = 0;
        // Callers pause the game around a video; the host's countdown runs on real time regardless.
        Time.timeScale = 0f;

        HostFixture.Bridge.openVideo(() => granted++);
        host.Step();
        Assert.True(host.Find(Video)!.activeInHierarchy);
        Assert.Equal("5", host.ReadLabel(Video + "/Window/Dial/Hole/Seconds"));
        Assert.Equal("5 s left", host.ReadLabel(Video + "/Window/Remaining"));
        host.RunFor(2f);
        Assert.Equal("3 s left", host.ReadLabel(Video + "/Window/Remaining"));
        // Stops on the very frame the video completes, before the queued message is delivered, so
        // the gap between completion and grant can be seen.
        Assert.True(host.RunUntil(() => app.VideosCompleted == 1, 400));

        Assert.Equal(0, granted);
        // The reward is still waiting in the message queue; the next Step delivers it and runs the
        // callback once.
        Assert.Equal(1, NativeMessages.Current.Pending);
        host.Step();
        Assert.Equal(1, granted);
        Assert.Contains("RewardSuccess", host.Lines());
        Assert.True(host.Find(Video + "/Window/Done")!.activeInHierarchy);

        // Runs past the time the reward stays on screen, to show that the window closes by itself
        // and that closing it grants nothing more.
        host.RunFor(SimulatedHostView.RewardShownSeconds + 1f);
        Assert.False(host.Find(Video)!.activeInHierarchy);
        Assert.Equal(1, granted);
        Assert.Equal(1, app.VideosCompleted);
    }

    /// <summary>
    /// The first video is closed by its button after 2 s, the second by Escape at 4.5 s, just short
    /// of its 5 s.
    /// </summary>
    [Fact]
    public void A_video_closed_early_grants_nothing_by_button_or_by_Escape()
    {
        var options = HostFixture.Simulated();
        using var host = HostFixture.Start(options);
        int granted = 0;

        HostFixture.Bridge.openVideo(() => granted++);
        host.RunFor(2f);
        host.ClickControl(Video + "/Window/Close");
        HostFixture.Bridge.openVideo(() => granted++);
        host.RunFor(4.5f);
        host.TapKey(KeyCode.Escape);
        // Waits longer than a whole video, so a countdown still running behind the closed window
        // would show up as a late reward.
        host.RunFor(SimulatedHost.DefaultVideoSeconds + 2f);

        Assert.Equal(0, granted);
        Assert.False(host.Find(Video)!.activeInHierarchy);
        // Two requested, none completed, two closed early: both ways out count the same.
        Assert.Equal((2, 0, 2), (options.Simulated!.VideosRequested, options.Simulated.VideosCompleted, options.Simulated.VideosClosedEarly));
        Assert.Contains("SimulatedHost: video closed early, no reward", host.Lines());
    }

    /// <summary>
    /// The two callbacks add different amounts so that the total tells them apart: 1 would mean the
    /// old scene's callback ran, 11 both, and 20 the new one twice. Only 10 is right.
    /// </summary>
    [Fact]
    public void The_host_canvas_is_built_once_and_survives_scene_loads_with_a_video_playing()
    {
        var options = HostFixture.Simulated();
        using var host = HostFixture.Start(options);
        int granted = 0;
        var canvas = host.Find(SimulatedHostView.ObjectName);

        HostFixture.Bridge.openVideo(() => granted++);
        host.LoadScene(HostFixture.Scene);
        host.Step();
        // The new scene's bridge is the one the reward goes through now.
        HostFixture.Bridge.openVideo(() => granted += 10);
        host.RunFor(SimulatedHost.DefaultVideoSeconds + 0.5f);

        // Being the same object, and the only one of its name, shows that the canvas outlived the
        // scene load and that no second one was built beside it.
        Assert.Same(canvas, host.Find(SimulatedHostView.ObjectName));
        Assert.Single(host.Runtime.Objects, o => o.name == SimulatedHostView.ObjectName);
        Assert.Single(host.Runtime.Objects, o => o.name == RewardNode.ObjectName);
        Assert.Equal(10, granted);
        Assert.Equal(GamePlayContextOrder(), canvas!.GetComponent<Engine.UI.Canvas>()!.sortingOrder);
    }

    [Fact]
    public void Tips_show_as_toasts_that_fade_away_and_pages_open_over_the_game()
    {
        var options = HostFixture.Simulated(channel: "vivo", age: 12);
        using var host = HostFixture.Start(options);
        var bridge = HostFixture.Bridge;
        var view = options.Simulated!.EnsureView();

        bridge.showTip("武器攻击力大幅提升");
        host.Step();
        Assert.Equal("武器攻击力大幅提升", host.ReadLabel(SimulatedHostView.ObjectName + "/Toast/Text"));
        // Find also returns inactive objects, as the closed video window shows, so the null below
        // means the toast is gone and not merely hidden.
        host.RunFor(SimulatedHostView.ToastSeconds + 0.2f);
        Assert.Equal(0, view.ToastCount);
        Assert.Null(host.Find(SimulatedHostView.ObjectName + "/Toast"));

        // The page text and the badge texture must both follow the age of 12 chosen in the
        // options. This page is closed by Escape and the privacy page by its button, which covers
        // both ways out.
        bridge.clickAge();
        host.Step();
        Assert.Equal("本游戏适合12岁以上玩家。", host.ReadLabel(SimulatedHostView.ObjectName + "/Age/Window/Body"));
        Assert.Same(Resources.Load<Texture2D>("My/Textrues/12"), host.Find(SimulatedHostView.ObjectName + "/Age/Window/Badge")!.GetComponent<Engine.UI.Image>()!.sprite);
        host.TapKey(KeyCode.Escape);
        Assert.False(view.IsPageOpen(HostPage.Age));

        bridge.clickYS();
        host.Step();
        host.ClickControl(SimulatedHostView.ObjectName + "/Privacy/Window/Close");
        Assert.False(view.IsPageOpen(HostPage.Privacy));
    }

    [Fact]
    public void Exit_asks_first_and_only_yes_quits()
    {
        using var host = HostFixture.Start(HostFixture.Simulated());
        const string exit = SimulatedHostView.ObjectName + "/Exit";

        // The question is asked twice because the first answer dismisses it; QuitRequested must
        // stay false until Yes is clicked.
        HostFixture.Bridge.exit();
        host.Step();
        Assert.Equal("确定退出游戏吗？", host.ReadLabel(exit + "/Window/Title"));
        host.TapKey(KeyCode.Return); // "keep playing" has the focus
        Assert.False(host.Runtime.QuitRequested);
        Assert.False(host.Find(exit)!.activeSelf);

        HostFixture.Bridge.exit();
        host.Step();
        host.ClickControl(exit + "/Window/Yes");
        Assert.True(host.Runtime.QuitRequested);
    }

    private static int GamePlayContextOrder() => CanvasOrders.Host;
}
