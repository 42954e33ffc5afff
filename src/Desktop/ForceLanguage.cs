using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Desktop;

/// <summary>
/// "--lang": the start-up notice writes the channel's language at every start, so the choice is applied once the
/// game scene is up, the way the menu's language button applies it.
/// </summary>
internal sealed class ForceLanguage : Behaviour
{
    public string lang = "zh";

    private readonly AfterSceneLoad<GameManager> managers = new();

    public static void Attach(string lang)
    {
        PlayerPrefs.SetString(PrefKeys.Lang, lang);
        var go = new GameObject("ForceLanguage");
        go.AddComponent<ForceLanguage>().lang = lang;
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (managers.Get() is not { isActiveAndEnabled: true })
        {
            return;
        }

        PlayerPrefs.SetString(PrefKeys.Lang, lang);
        LocalizationManagers.GetInstance.setLang(lang);
        Destroy(gameObject);
    }
}
