/*
 * Turns clicks on the end-of-level dialogs into static flow flags and a static event, whose
 * subscribers do the scene load. Each exit sets its flags before raising the event, because
 * HudSceneLink loads the scene inside that call. A finished video pays coins and then takes the
 * same path as Next.
 */
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>Buttons of the level-complete and level-fail dialogs; leaving always goes through one reload by the hub.</summary>
public sealed class LevelEndHandler : Behaviour
{
    public delegate void NextButtonPressed();

    public delegate void RestartButtonPressed();

    public static event NextButtonPressed? OnNextPressed;

    public static event RestartButtonPressed? OnRestartPressed;

    public void NextClicked()
    {
        GameConstants.TakeToSs = true;
        GameConstants.PlayLevel = true;
        SoundManager.Instance?.PlayButtonClickSound();
        Time.timeScale = 1f;
        // On the level equal to TotalLevels the number stays put, so it is not stepped past the
        // end.
        if (GameConstants.currentLevel != GameConstants.TotalLevels)
        {
            GameConstants.currentLevel++;
        }

        // One-shot: clears itself and overrides the two flags set above, while the level step
        // already made stands.
        if (GameConstants.isWatchVideoLevel)
        {
            GameConstants.isWatchVideoLevel = false;
            GameConstants.takeToMm = true;
            GameConstants.PlayLevel = false;
            GameConstants.TakeToSs = false;
        }

        OnNextPressed?.Invoke();
    }

    public void RestartClicked()
    {
        GameConstants.PlayLevel = true;
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayButtonClickSound();
        OnRestartPressed?.Invoke();
    }

    /// <summary>Like restart, but without <see cref="GameConstants.PlayLevel"/> the reload opens the main menu.</summary>
    public void HomeClicked()
    {
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayButtonClickSound();
        OnRestartPressed?.Invoke();
    }

    public void WatchVideoClicked()
    {
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayButtonClickSound();
        // Without a bridge instance the click only restores time and plays the sound.
        if (Constant.Instance is { } bridge)
        {
            bridge.openVideo(VideoCompleted);
        }
    }

    public void VideoCompleted()
    {
        // A missing balance counts as 0: none becomes 50, 120 becomes 170.
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0) + 50);
        NextClicked();
    }

    /// <summary>
    /// The event is static, so it would keep calling this handler unless OnDisable unsubscribed.
    /// </summary>
    protected override void OnEnable() => VarnelAds.onRewardedVideoAdShownEvent += VideoCompleted;

    protected override void OnDisable() => VarnelAds.onRewardedVideoAdShownEvent -= VideoCompleted;
}
