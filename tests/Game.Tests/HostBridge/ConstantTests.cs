/*
 * Checks how the bridge answers in its three modes. Test mode gives fixed answers whatever the
 * options say, configured mode gives the options' values, and host mode asks the application on
 * each query and keeps the answer in a field. The tests start a host through HostFixture, call the
 * bridge, then compare return values, stored fields and log lines. Video rewards are immediate in
 * the first two modes and wait for a message from the host in the third.
 */
using SkyMech.Engine;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Tests.HostBridge;

public sealed class ConstantTests
{
    [Fact]
    public void Test_mode_gives_the_test_answers_logs_the_stored_values_and_rewards_at_once()
    {
        // Channel, age and reward all differ from test mode's fixed answers, so an option leaking
        // through would show.
        using var host = HostFixture.Start(new HostOptions { Mode = HostMode.Test, Channel = "oppo", Age = 12, Reward = true });
        var bridge = HostFixture.Bridge;
        int granted = 0;

        Assert.Equal("none", bridge.getChannel());
        Assert.Equal(18, bridge.getAge());
        Assert.False(bridge.getReward());
        Assert.Equal(0, bridge.getStatus());
        Assert.False(bridge.getAdProj());
        Assert.Equal(0, bridge.getPlan());
        bridge.openVideo(() => granted++);

        Assert.Equal(1, granted);
        // The log names the stored field, which test mode leaves alone.
        Assert.Equal("oppo", bridge.sChannel);
        // The return value and the log differ on purpose here: getAge answers 18 but logs the
        // stored 12, and getReward answers false but logs True.
        Assert.Contains("getChannel：oppo", host.Lines());
        Assert.Contains("getAge：12", host.Lines());
        Assert.Contains("getReward：True", host.Lines());
        Assert.Contains("getStatus0", host.Lines());
        Assert.Contains("getAdProjTrue", host.Lines());
        Assert.Contains("getPlan0", host.Lines());
        Assert.Contains("openVideo", host.Lines());
        Assert.Contains("Constant Start", host.Lines());

        bridge.showTip("hi");
        bridge.wuchu();
        bridge.clickYS();
        bridge.changeState(3);
        // In test mode these three calls leave no line in the log, while changeState still does.
        Assert.DoesNotContain(host.Lines(), l => l.StartsWith("showTip", StringComparison.Ordinal) || l == "wuchu" || l == "clickYS");
        Assert.Contains("changeState3", host.Lines());
    }

    [Fact]
    public void Test_mode_exit_quits_at_once()
    {
        using var host = HostFixture.Start();

        HostFixture.Bridge.exit();

        // Only the request is checked; the host itself keeps running, so the log can still be
        // read.
        Assert.True(host.Runtime.QuitRequested);
        Assert.Contains("exit", host.Lines());
    }

    [Theory]
    [InlineData("xiaomi", 8, true)]
    [InlineData("vivo", 16, false)]
    public void Configured_mode_answers_with_the_configured_values_and_rewards_at_once(string channel, int age, bool reward)
    {
        using var host = HostFixture.Start(HostFixture.Configured(channel, age, reward));
        var bridge = HostFixture.Bridge;
        int granted = 0;

        Assert.Equal(channel, bridge.getChannel());
        Assert.Equal(age, bridge.getAge());
        Assert.Equal(reward, bridge.getReward());
        bridge.openVideo(() => granted++);
        bridge.showTip("提示");
        bridge.wuchu();
        bridge.exit();

        // The reward is granted even in the vivo row, where getReward is false: the flag does not
        // gate openVideo itself.
        Assert.Equal(1, granted);
        Assert.Contains($"getChannel：{channel}", host.Lines());
        Assert.Contains($"getReward：{reward}", host.Lines());
        Assert.Contains("showTip：提示", host.Lines());
        Assert.Contains("wuchu", host.Lines());
        // Unlike test mode, configured mode does not ask the runtime to quit on exit.
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Configured_defaults_are_xiaomi_age_8_with_rewards()
    {
        // Only the mode is set, so the values below are the defaults of HostOptions.
        using var host = HostFixture.Start(new HostOptions { Mode = HostMode.Configured });

        Assert.Equal(("xiaomi", 8, true), (HostFixture.Bridge.getChannel(), HostFixture.Bridge.getAge(), HostFixture.Bridge.getReward()));
    }

    [Fact]
    public void With_a_host_every_query_asks_it_again_and_stores_the_answer()
    {
        var app = new SimulatedHost("oppo", 12, reward: false) { Status = 2, Plan = 5, AdProj = false };
        using var host = HostFixture.Start(new HostOptions { Mode = HostMode.Host, Application = app });
        var bridge = HostFixture.Bridge;

        Assert.Equal("oppo", bridge.getChannel());
        // Changing the application between two queries shows that the first answer is not cached.
        app.Channel = "vivo";
        Assert.Equal("vivo", bridge.getChannel());
        // Tuple items run from left to right: sChannel still holds the last getChannel answer, and
        // the getters called here fill the fields that the next assertion reads.
        Assert.Equal(("vivo", 12, false, 2, 5, false), (bridge.sChannel, bridge.getAge(), bridge.getReward(), bridge.getStatus(), bridge.getPlan(), bridge.getAdProj()));
        Assert.Equal((12, false, 2, 5), (bridge.nAge, bridge.bReward, bridge.nStatus, bridge.nPlan));

        bridge.changeState(4);
        bridge.changeState(12);
        bridge.wuchu();
        bridge.wuchu();
        bridge.showTip("该关卡未解锁");

        Assert.Equal(new[] { 4, 12 }, app.States);
        Assert.Equal(2, app.WuchuCount);
        Assert.Equal(new[] { "该关卡未解锁" }, app.Tips);
        Assert.Contains("SimulatedHost: changeState 12", host.Lines());
        Assert.Contains("SimulatedHost: wuchu 2", host.Lines());
    }

    [Fact]
    public void Two_video_requests_before_one_success_run_only_the_second_action_once()
    {
        using var host = HostFixture.Start(HostFixture.Simulated());
        var bridge = HostFixture.Bridge;
        var ran = new List<string>();

        bridge.openVideo(() => ran.Add("first"));
        bridge.openVideo(() => ran.Add("second"));
        // Plays the host's part by posting one success to the reward node, which is handled during
        // the steps that follow. The second request has replaced the first one's action, so only
        // that one runs.
        NativeMessages.Current.Post(RewardNode.ObjectName, "RewardSuccess");
        host.Step(3);

        Assert.Equal(new[] { "second" }, ran);
    }
}
