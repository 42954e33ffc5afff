using SkyMech.Ads;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>The about dialog: the consent dialog, the ad layer's more-apps page and back to the menu.</summary>
public sealed class AboutUsHandler : Behaviour
{
    public GameObject? consentDialouge;

    public void PrivacyPolicy()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        consentDialouge?.SetActive(true);
    }

    public void MoreAppsButton()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        Application.OpenURL(VarnelAds.Instance?.MoreFunURL() ?? string.Empty);
    }

    public void BackButtonClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        SceneManager.LoadScene(SceneNames.GamePlay);
    }
}
