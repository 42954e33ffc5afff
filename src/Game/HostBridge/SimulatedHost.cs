using System.Globalization;
using SkyMech.Engine;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// The publisher's host application as a desktop stand-in: answers from its options, rewarded videos,
/// pages and tips drawn in the game window (<see cref="SimulatedHostView"/>), and a record of the state
/// reports and accidental-touch signals it received. It lives for the process; its canvas survives scene loads.
/// </summary>
public sealed class SimulatedHost : IHostApplication
{
    public const float DefaultVideoSeconds = 5f;

    private readonly List<int> states = new();
    private readonly List<string> tips = new();
    private SimulatedHostView? view;
    private Runtime? viewRuntime;

    public SimulatedHost(string channel = "xiaomi", int age = 8, bool reward = true)
    {
        Channel = channel;
        Age = age;
        Reward = reward;
    }

    public string Channel { get; set; }

    public int Age { get; set; }

    public bool Reward { get; set; }

    public int Status { get; set; }

    public bool AdProj { get; set; } = true;

    public int Plan { get; set; }

    /// <summary>How long a rewarded video plays, in real seconds (the game may be paused meanwhile).</summary>
    public float VideoSeconds { get; set; } = DefaultVideoSeconds;

    /// <summary>Every state code reported with changeState, oldest first.</summary>
    public IReadOnlyList<int> States => states;

    /// <summary>Accidental-touch signals received.</summary>
    public int WuchuCount { get; private set; }

    /// <summary>Every tip shown, oldest first.</summary>
    public IReadOnlyList<string> Tips => tips;

    public int VideosRequested { get; private set; }

    /// <summary>Videos watched to the end; each sent exactly one "RewardSuccess".</summary>
    public int VideosCompleted { get; private set; }

    public int VideosClosedEarly { get; private set; }

    /// <summary>The in-window overlay, created in the current runtime when it is missing.</summary>
    public SimulatedHostView EnsureView()
    {
        if (!view.IsAlive() || !ReferenceEquals(viewRuntime, Runtime.Current))
        {
            view = SimulatedHostView.Create(this);
            viewRuntime = Runtime.Current;
        }

        return view!;
    }

    public int GetStatus() => Status;

    public bool GetAdProj() => AdProj;

    public bool GetReward() => Reward;

    public string GetChannel() => Channel;

    public int GetAge() => Age;

    public int GetPlan() => Plan;

    public void OpenVideo()
    {
        VideosRequested++;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"SimulatedHost: openVideo, playing a {VideoSeconds:0.#} s video"));
        EnsureView().PlayVideo(VideoSeconds);
    }

    public void ChangeState(int state)
    {
        states.Add(state);
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"SimulatedHost: changeState {state}"));
    }

    public void ShowTip(string text)
    {
        tips.Add(text ?? string.Empty);
        Debug.Log("SimulatedHost: showTip " + text);
        EnsureView().ShowToast(text ?? string.Empty);
    }

    public void ClickAge()
    {
        Debug.Log("SimulatedHost: age notice");
        EnsureView().ShowPage(HostPage.Age);
    }

    public void ClickYS()
    {
        Debug.Log("SimulatedHost: privacy page");
        EnsureView().ShowPage(HostPage.Privacy);
    }

    public void MoreGame()
    {
        Debug.Log("SimulatedHost: more-games page");
        EnsureView().ShowPage(HostPage.MoreGames);
    }

    public void Exit()
    {
        Debug.Log("SimulatedHost: exit flow");
        EnsureView().ShowPage(HostPage.Exit);
    }

    public void Wuchu()
    {
        WuchuCount++;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"SimulatedHost: wuchu {WuchuCount}"));
    }

    /// <summary>The video ran to the end: the one answer a host gives, by name, delivered next frame.</summary>
    internal void VideoCompleted()
    {
        VideosCompleted++;
        Debug.Log("SimulatedHost: video completed, RewardSuccess sent to " + RewardNode.ObjectName);
        NativeMessages.Current.Post(RewardNode.ObjectName, "RewardSuccess");
    }

    internal void VideoClosedEarly()
    {
        VideosClosedEarly++;
        Debug.Log("SimulatedHost: video closed early, no reward");
    }
}
