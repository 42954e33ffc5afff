using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Shell;

/// <summary>
/// The start-up screen: the healthy-gaming notice for the channels that require it, then the game scene.
/// With a host channel it also puts the language back to the channel's language at every start; with none
/// the player's saved choice stays (the first start takes the system's language).
/// </summary>
public sealed class Health : Behaviour
{
    public const float NoticeSeconds = 3f;

    /// <summary>The notice shown on the health screen.</summary>
    public GameObject? health;

    /// <summary>The start-up hook: the game always begins on the health screen.</summary>
    public static void Initialize()
    {
        if (SceneManager.GetActiveScene().name != SceneNames.Health)
        {
            SceneManager.LoadScene(SceneNames.Health);
        }
    }

    /// <summary>Channels whose stores do not ask for the notice.</summary>
    public static bool SkipsNotice(string channel) => ChannelTable.Current.SkipsNotice(channel);

    public static string LanguageFor(string channel) => ChannelTable.Current.StartsInEnglish(channel) ? PrefDefaults.OverseasLang : PrefDefaults.Lang;

    protected override void Start()
    {
        string channel = Constant.Instance?.getChannel() ?? "none";

        // The intro plays on the way from here into the game, never on later reloads.
        SplashVideo.introPending = true;
        if (SkipsNotice(channel))
        {
            health?.SetActive(false);
            SceneManager.LoadScene(SceneNames.GamePlay);
        }
        else
        {
            health?.SetActive(true);
            StartCoroutine(LoadAfterNotice());
        }

        if (SystemLanguage.PlayerChooses)
        {
            SystemLanguage.EnsureSaved();
        }
        else
        {
            PlayerPrefs.SetString(PrefKeys.Lang, LanguageFor(channel));
        }
    }

    private IEnumerator LoadAfterNotice()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        SceneManager.LoadScene(SceneNames.GamePlay);
    }
}
