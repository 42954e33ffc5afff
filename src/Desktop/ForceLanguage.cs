using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Desktop;

/// <summary>
/// "--lang": saved at once (with no host channel that is all it takes, and it is kept for later starts); with
/// a channel the start-up notice then writes the channel's language, so the choice is applied again as soon
/// as the intro or the game scene is up, before their first labels are drawn.
/// </summary>
internal sealed class ForceLanguage : Behaviour
{
    public string lang = "zh";

    private readonly AfterSceneLoad<GameManager> managers = new();
    private readonly AfterSceneLoad<SplashVideo> intros = new();

    public static void Attach(string lang)
    {
        PlayerPrefs.SetString(PrefKeys.Lang, lang);
        var go = new GameObject("ForceLanguage");
        go.AddComponent<ForceLanguage>().lang = lang;
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (managers.Get() is not { isActiveAndEnabled: true } && intros.Get() is not { isActiveAndEnabled: true })
        {
            return;
        }

        SystemLanguage.Choose(lang);
        Destroy(gameObject);
    }
}
