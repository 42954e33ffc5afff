/*
 * Answers the pause dialog's buttons: each puts time back to normal speed and then raises a static
 * event, leaving the controls or the scene load to its listeners.
 */
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>Buttons of the pause dialog.</summary>
public sealed class PauseHandler : Behaviour
{
    public GameObject? jetmap;

    public delegate void RestartButtonPressed();

    public delegate void ShowControls(GameObject dialogueReference);

    public static event RestartButtonPressed? OnRestartPressed;

    public static event ShowControls? ShowGameControls;

    public void ResumeClicked()
    {
        Time.timeScale = 1f;
        jetmap?.SetActive(true);
        SoundManager.Instance?.PlayButtonClickSound();
        gameObject.SetActive(false);
        ShowGameControls?.Invoke(gameObject);
    }

    public void RestartClicked()
    {
        // Set before the event, since a listener may ask for the scene load while it is being
        // raised.
        GameConstants.PlayLevel = true;
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayButtonClickSound();
        OnRestartPressed?.Invoke();
    }

    public void HomeClicked()
    {
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayButtonClickSound();
        // Home shares the restart event; the difference is that PlayLevel keeps its value.
        OnRestartPressed?.Invoke();
    }
}
