using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// Sits on a channel-dependent button: shows it only on the channels that have it and, when the object
/// carries a <see cref="Button"/>, runs the kind's operation on click.
/// </summary>
public sealed class ButtonMgr : Behaviour
{
    public enum BTN
    {
        REWARD,
        MOREGAME,
        YINSI,
        KEFU,
        EXIT,
        AGE,
        LANG,
    }

    /// <summary>Above this age the age button shows its text instead of a badge.</summary>
    public const int BadgeMaxAge = 17;

    /// <summary>The kind of button this is (scene data).</summary>
    public new BTN name;

    /// <summary>Whether a button of the kind is shown on the channel (the channel's rewarded-video answer for REWARD).</summary>
    public static bool IsShown(BTN kind, string channel, bool rewardAvailable) =>
        ChannelTable.Current.Shows(kind, channel, rewardAvailable);

    public void clickReward() => Constant.Instance?.openVideo(static () => Debug.Log("激励回调成功"));

    public void more()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        Constant.Instance?.moreGame();
    }

    public void clickYS() => Constant.Instance?.clickYS();

    public void exit() => Constant.Instance?.exit();

    public void clickAge() => Constant.Instance?.clickAge();

    /// <summary>No effect of its own: the language switch is bound to the same button by the scene flow.</summary>
    public void changeLang()
    {
    }

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Click);

    protected override void Start()
    {
        gameObject.SetActive(false);
        var bridge = Constant.Instance;

        // Without a bridge the answers are those of test mode.
        bool shown = name switch
        {
            BTN.REWARD => bridge?.getReward() ?? false,
            BTN.EXIT => true,
            _ => IsShown(name, bridge?.getChannel() ?? "none", rewardAvailable: false),
        };
        if (!shown)
        {
            return;
        }

        gameObject.SetActive(true);
        if (name == BTN.AGE)
        {
            ShowAge(bridge?.getAge() ?? 18);
        }
    }

    private void ShowAge(int age)
    {
        var img = transform.Find("img")?.gameObject;
        var text = transform.Find("Text")?.gameObject;
        if (age > BadgeMaxAge)
        {
            img?.SetActive(false);
            return;
        }

        var image = img?.GetComponent<Image>();
        if (image is null)
        {
            return;
        }

        // An age without a badge keeps the caption: a badge image without a picture is a blank white square.
        string path = AgeBadges.PathFor(age);
        var badge = Resources.Load<Texture2D>(path);
        if (badge is null)
        {
            Debug.LogWarning($"Age badge '{path}' not found: the age button shows its caption instead");
            img!.SetActive(false);
            return;
        }

        image.sprite = badge;
        text?.SetActive(false);
    }

    private void Click()
    {
        switch (name)
        {
            case BTN.REWARD:
                clickReward();
                break;
            case BTN.MOREGAME:
                more();
                break;
            case BTN.YINSI:
                clickYS();
                break;
            case BTN.EXIT:
                exit();
                break;
            case BTN.AGE:
                clickAge();
                break;
            case BTN.LANG:
                changeLang();
                break;
            default:
                break;
        }
    }
}
