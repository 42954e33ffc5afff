/*
 * Answers the game's queries and forwards its commands, depending on isTest and host. Configure
 * sets both, and Awake registers the bridge that Instance hands out. A query returns a fixed value
 * in test mode; otherwise it refreshes its field from the host, if attached, and returns the
 * field. openVideo stores the caller's action in rewardEvent, which RewardNode invokes when the
 * host's "RewardSuccess" message arrives.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// The one bridge to the host application. Outside test mode and with a host attached every operation
/// goes to the host; otherwise the answers are the test answers or the configured fields.
/// </summary>
public sealed class Constant : Behaviour
{
    /// <summary>
    /// Read it through Instance, which checks that the object is still alive; the reference itself
    /// is not cleared here on destruction.
    /// </summary>
    public static Constant? instance;

    public bool isTest = true;
    public int nStatus;
    public bool bAdProj = true;
    public bool bReward = true;
    public int nPlan;
    public string sChannel = "xiaomi";
    public int nAge = 8;
    public UiEvent? rewardEvent;
    public float fAddZiDanDamage;
    public float fAddDaoDanDamage;

    /// <summary>The attached host, when there is one (the desktop stand-in for running inside the host app).</summary>
    public IHostApplication? host;

    /// <summary>The live bridge, or null when none is alive.</summary>
    public static Constant? Instance => instance.IsAlive() ? instance : null;

    /// <summary>
    /// Test mode wins over an attached host, and a true result is what makes the host! calls below
    /// valid.
    /// </summary>
    private bool CallsHost => !isTest && host is not null;

    /// <summary>Applies the process's host options to a bridge being built into a scene.</summary>
    public void Configure(HostOptions options)
    {
        isTest = options.Mode == HostMode.Test;
        sChannel = options.Channel;
        nAge = options.Age;
        bReward = options.Reward;
        // An application supplied with any other mode is ignored, so Configured answers come from
        // the fields alone.
        host = options.Mode == HostMode.Host ? options.Application : null;
    }

    /// <summary>
    /// The log line runs before the host is asked, as in the other queries. With nStatus 0 and a
    /// host answering 3, it logs 0, then stores and returns 3.
    /// </summary>
    public int getStatus()
    {
        Debug.LogDebug("getStatus" + nStatus);
        if (isTest)
        {
            return 0;
        }

        if (CallsHost)
        {
            nStatus = host!.GetStatus();
        }

        return nStatus;
    }

    public bool getAdProj()
    {
        Debug.LogDebug("getAdProj" + bAdProj);
        if (isTest)
        {
            return false;
        }

        if (CallsHost)
        {
            bAdProj = host!.GetAdProj();
        }

        return bAdProj;
    }

    /// <summary>
    /// False in test mode whatever bReward holds, which keeps ButtonMgr's REWARD button hidden.
    /// </summary>
    public bool getReward()
    {
        Debug.LogDebug("getReward：" + bReward);
        if (isTest)
        {
            return false;
        }

        if (CallsHost)
        {
            bReward = host!.GetReward();
        }

        return bReward;
    }

    public string getChannel()
    {
        Debug.LogDebug("getChannel：" + sChannel);
        if (isTest)
        {
            return "none";
        }

        if (CallsHost)
        {
            // A null answer becomes an empty string, so the channel table lookups still receive a
            // string.
            sChannel = host!.GetChannel() ?? string.Empty;
        }

        return sChannel;
    }

    public int getAge()
    {
        Debug.LogDebug("getAge：" + nAge);
        if (isTest)
        {
            // 18 lies just above ButtonMgr.BadgeMaxAge (17), so in test mode the age button shows
            // its caption, not a badge.
            return 18;
        }

        if (CallsHost)
        {
            nAge = host!.GetAge();
        }

        return nAge;
    }

    public int getPlan()
    {
        Debug.LogDebug("getPlan" + nPlan);
        if (isTest)
        {
            return 0;
        }

        if (CallsHost)
        {
            nPlan = host!.GetPlan();
        }

        return nPlan;
    }

    public void clickAge()
    {
        Debug.Log("clickAge");
        if (CallsHost)
        {
            host!.ClickAge();
        }
    }

    public void moreGame()
    {
        Debug.Log("moreGame");
        if (CallsHost)
        {
            host!.MoreGame();
        }
    }

    public void clickYS()
    {
        if (!isTest)
        {
            Debug.Log("clickYS");
        }

        if (CallsHost)
        {
            host!.ClickYS();
        }
    }

    public void changeState(int num)
    {
        Debug.LogDebug("changeState" + num);
        if (CallsHost)
        {
            host!.ChangeState(num);
        }
    }

    public void showTip(string s)
    {
        if (!isTest)
        {
            Debug.Log("showTip：" + s);
        }

        if (CallsHost)
        {
            host!.ShowTip(s);
        }
    }

    public void wuchu()
    {
        if (!isTest)
        {
            Debug.Log("wuchu");
        }

        if (CallsHost)
        {
            host!.Wuchu();
        }
    }

    public void exit()
    {
        Debug.Log("exit");
        if (isTest)
        {
            // Test mode ends the application directly, whereas an attached host is handed the
            // request and runs its own exit flow.
            Application.Quit();
        }
        else if (CallsHost)
        {
            host!.Exit();
        }
    }

    /// <summary>Runs <paramref name="action"/> once the host reports a completed video; only the latest request counts.</summary>
    public void openVideo(Action action)
    {
        Debug.Log("openVideo");
        rewardEvent ??= new UiEvent(this, "rewardEvent");
        // Clearing first keeps a single listener: after requests A and then B, a reward runs B
        // only. The listener must be in place before the host is called, so that its answer finds
        // the right action.
        rewardEvent.RemoveAllListeners();
        rewardEvent.AddListener(action);
        if (CallsHost)
        {
            host!.OpenVideo();
        }
        else
        {
            // Without a host the action runs at once, before openVideo returns, so callers must
            // not rely on a delay.
            rewardEvent.Invoke();
        }
    }

    protected override void Awake()
    {
        Debug.Log("Constant Start");
        // The first live bridge keeps the slot; a later one takes it only after that one is gone.
        if (!instance.IsAlive())
        {
            instance = this;
        }

        rewardEvent ??= new UiEvent(this, "rewardEvent");
    }
}
