using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>
/// One adapter's view of its SDK's ad: whether a load is out, and what the ad on show has reported. SDK
/// events pass through it so that a late, repeated or unasked-for event reaches the facade at most once:
/// a load answers once, and each show opens, clicks, rewards and closes once.
/// </summary>
internal sealed class AdSlot
{
    /// <summary>A load this old is taken as lost: the next request asks the SDK again.</summary>
    public const double LostLoadSeconds = 60;

    private double loadStartedAt;
    private bool showing;
    private bool opened;
    private bool clicked;
    private bool rewarded;
    private bool closed;

    private bool everLoaded;

    public bool Loading { get; private set; }

    /// <summary>Starts a load; false while one is already out (its answer will serve this request too).</summary>
    public bool BeginLoad()
    {
        double now = Time.unscaledTimeAsDouble;
        if (Loading && now - loadStartedAt < LostLoadSeconds)
        {
            return false;
        }

        Loading = true;
        everLoaded = true;
        loadStartedAt = now;
        return true;
    }

    /// <summary>Drops an outstanding load whose answers must no longer count (a new ad object replaced it).</summary>
    public void ForgetLoad() => Loading = false;

    /// <summary>A load answered; true only for the first answer to a load that is out.</summary>
    public bool Answered()
    {
        if (!Loading)
        {
            return false;
        }

        Loading = false;
        return true;
    }

    public void BeginShow()
    {
        showing = true;
        opened = clicked = rewarded = closed = false;
    }

    public bool Opened() => Once(ref opened, whileOpen: true);

    public bool Clicked() => Once(ref clicked, whileOpen: true);

    /// <summary>Some SDKs report the reward just after the close; it still counts, once.</summary>
    public bool Rewarded() => Once(ref rewarded, whileOpen: false);

    public bool Closed() => Once(ref closed, whileOpen: false);

    // For SDKs that message the facade directly (the house network): until the adapter itself has asked for a
    // load or a show, their messages pass as they come; from then on each passes once per load or show.
    public bool AnsweredOrUnasked() => !everLoaded || Answered();

    public bool OpenedOrUnasked() => !showing || Opened();

    public bool ClickedOrUnasked() => !showing || Clicked();

    public bool RewardedOrUnasked() => !showing || Rewarded();

    public bool ClosedOrUnasked() => !showing || Closed();

    /// <summary>The ad on show was opened and not yet closed.</summary>
    public bool IsOpen => showing && opened && !closed;

    private bool Once(ref bool flag, bool whileOpen)
    {
        if (!showing || flag || (whileOpen && closed))
        {
            return false;
        }

        flag = true;
        return true;
    }
}

/// <summary>Calls into an SDK: a plug-in that throws is logged and treated as "no", never passed on to the game.</summary>
internal static class SdkCall
{
    public static void Run(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            VALogManager.LogError(what + " failed: " + e.Message);
        }
    }

    public static bool Ask(Func<bool> call, string what)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            VALogManager.LogError(what + " failed: " + e.Message);
            return false;
        }
    }
}
