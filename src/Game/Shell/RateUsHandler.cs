using SkyMech.Ads;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>The rate-us dialog offered after level completions; rate and never end the offer for good.</summary>
public sealed class RateUsHandler : Behaviour
{
    public void RateUsClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        PlayerPrefs.SetInt(PrefKeys.RateUs, 1);
        Application.OpenURL(VarnelAds.Instance?.RateUsURL() ?? string.Empty);
        gameObject.SetActive(false);
    }

    public void NotNowClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        gameObject.SetActive(false);
    }

    public void NeverClicked()
    {
        PlayerPrefs.SetInt(PrefKeys.RateUs, 1);
        SoundManager.Instance?.PlayButtonClickSound();
        gameObject.SetActive(false);
    }
}
