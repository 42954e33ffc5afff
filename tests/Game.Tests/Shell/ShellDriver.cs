using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Tests.Shell;

/// <summary>Player-like steps shared by the shell's scenario tests.</summary>
internal static class ShellDriver
{
    public static HostOptions Channel(string channel) => new() { Mode = HostMode.Configured, Channel = channel };

    /// <summary>Loads the game scene with no hand-over flag set, which opens the main menu.</summary>
    public static void OpenMenu(this HeadlessHost host)
    {
        host.LoadScene("GamePlay");
        host.Step(2);
    }

    public static bool IsActive(this HeadlessHost host, string path) =>
        host.Runtime.FindByPath(path) is { activeInHierarchy: true };

    /// <summary>Presses the slider at the given share of its width and lets go there.</summary>
    public static void DragSlider(this HeadlessHost host, string path, float share)
    {
        var rect = host.GetControlRect(path);
        var point = new System.Numerics.Vector2(rect.x + (rect.width * share), rect.y + (rect.height / 2f));
        host.SetPointer(point);
        host.SetKey(KeyCode.Mouse0, true);
        host.Step();
        host.SetKey(KeyCode.Mouse0, false);
        host.Step();
    }

    public static float SliderValue(this HeadlessHost host, string path) =>
        host.FindControl<Slider>(path)?.value ?? throw new InvalidOperationException($"no slider at {path}");
}

/// <summary>A host application that records what the game asked of it.</summary>
internal sealed class RecordingHost : IHostApplication
{
    public List<string> Calls { get; } = new();

    public int GetStatus() => 0;

    public bool GetAdProj() => true;

    public bool GetReward() => true;

    public string Channel { get; init; } = "xiaomi";

    public string GetChannel() => Channel;

    public int GetAge() => 18;

    public int GetPlan() => 0;

    public void OpenVideo() => Calls.Add("openVideo");

    public void ChangeState(int state) => Calls.Add("changeState" + state);

    public void ShowTip(string text) => Calls.Add("showTip");

    public void ClickAge() => Calls.Add("clickAge");

    public void ClickYS() => Calls.Add("clickYS");

    public void MoreGame() => Calls.Add("moreGame");

    public void Exit() => Calls.Add("exit");

    public void Wuchu() => Calls.Add("wuchu");
}
