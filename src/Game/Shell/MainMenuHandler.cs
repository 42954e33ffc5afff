using SkyMech.Engine;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Shell;

/// <summary>The main menu: into the level selection, the settings, and the host's pages and exit.</summary>
public sealed class MainMenuHandler : Behaviour
{
    public GameObject? settingsDialogue;
    public GameObject? levelSelection;
    public GameObject? aboutDialogue;

    public void PlayButtonClicked()
    {
        var sound = SoundManager.Instance;
        sound?.PlayButtonClickSound();
        sound?.SetMainMenuMusic(false);
        sound?.SetSelectionScreenMusic(true);
        levelSelection?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void SettingsClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        settingsDialogue?.SetActive(true);
        Constant.Instance?.changeState(7);
    }

    /// <summary>The more-games button: the host shows its page.</summary>
    public void AboutUsClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        Constant.Instance?.moreGame();
    }

    /// <summary>Opens the about dialog (privacy policy and more apps of the ad layer).</summary>
    public void ShowAboutDialogue()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        aboutDialogue?.SetActive(true);
    }

    public void clickYS() => Constant.Instance?.clickYS();

    public void exit() => Constant.Instance?.exit();

    /// <summary>
    /// Escape on the menu: with a host attached it runs the host's exit flow, which asks first; without
    /// one it does nothing, since quitting without asking on a stray key press would lose the session.
    /// </summary>
    public void BackPressed()
    {
        var bridge = Constant.Instance;
        if (bridge is not null && !bridge.isTest && bridge.host is not null)
        {
            bridge.exit();
        }
    }

    protected override void Start()
    {
        SoundManager.Instance?.SetMainMenuMusic(true);
        Debug.LogDebug("主界面");
        Constant.Instance?.changeState(1);
    }
}
