/*
 * Closes a level attempt and handles the offers made during it. A win or a loss first marks the
 * attempt as ended in GameConstants, then stops the meters through HideControls and leaves the
 * delayed parts (panel, reason, coins, ad) to coroutines. The two end methods share those flags,
 * so the first to run decides the result until OnEnable clears them. Rewards go through
 * Constant.openVideo, which is handed the reward as a callback. The revive offer is opened by
 * UpdateHealthBar with time stopped, and revive or closeRevive starts time again.
 */
using System.Collections;
using System.Globalization;
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>The end, pause, revive and reward dialogs of one level attempt.</summary>
public sealed partial class GpUiManager
{
    public const string RateUsKey = "RateUs";
    public const string RateItKey = "RateIt";
    public const int CoinsPerLevel = 50;
    /// <summary>
    /// Tiny but not zero, so scaled time still creeps: a 0.02 second frame advances the game by
    /// 0.0000002 seconds.
    /// </summary>
    public const float PauseTimeScale = 0.00001f;

    public GameObject? levelCompleteDialogue;
    public GameObject? levelFailDialogue;
    public GameObject[] reasonsOfLevelFail = Array.Empty<GameObject>();
    public GameObject? pauseDialogue;
    public GameObject? reviveDialog;
    public GameObject? doubleHealthDialog;
    public GameObject? rateUsDialogue;
    public GameObject? coinField;
    public GameObject? coinField2;
    public Text? coinText;
    public GameObject? toJetVideoBtn;

    /// <summary>The one revive offer of this attempt is still armed.</summary>
    public bool bRevive = true;

    public void ShowLevelCompleteDialogue()
    {
        // The first ending wins. Without this check a second call could pay the coins twice, or
        // turn a loss into a win while the delayed panels are still pending.
        if (GameConstants.levelFailed || GameConstants.levelComplete)
        {
            return;
        }

        var sound = SoundManager.Instance;
        sound?.PlayWarningBeepSound(false);
        GameConstants.isShowingWarning = false;
        GameConstants.levelComplete = true;
        sound?.SetMiniGunFiredSound(false);

        // The unlock, the coins and the completion count of one win are one commit.
        int coins;
        int completed;
        using (PlayerPrefs.Batch())
        {
            // levelNumber counts from 0, and a win opens the next level just when the newest
            // unlocked one was played. With 4 stored, winning level 4 stores 5, while replaying
            // level 2 leaves 4 in place.
            int unlocked = PlayerPrefs.GetInt(MyPlayerPrefs.LevelsUnlocked, 0);
            if (unlocked == levelNumber && unlocked < GameConstants.TotalLevels)
            {
                PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, levelNumber + 1);
            }

            // Replays pay as well: nothing here depends on whether the level was won before, so
            // 120 coins become 170 on any win.
            coins = PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0) + CoinsPerLevel;
            PlayerPrefs.SetInt(MyPlayerPrefs.coins, coins);
            // Holds the count before this win and starts at 1, so the first three wins read 1, 2
            // and 3. The rating prompt below therefore comes up on the third win, then on every
            // third one while RateUsKey is still 0.
            completed = PlayerPrefs.GetInt(RateItKey, 1);
            PlayerPrefs.SetInt(RateItKey, completed + 1);
        }

        if (coinText is not null)
        {
            coinText.text = coins.ToString(CultureInfo.InvariantCulture);
        }

        if (sound is not null)
        {
            sound.levelCompleted = true;
        }

        HideControls();
        SetActive(rescueControls, 0, false);
        sound?.PlayLevelCompleteSound();
        levelCompleteDialogue?.SetActive(true);
        jetmap?.SetActive(false);
        VarnelTamarUtills.logScreen(VarnelTamarUtills.ProductName + " => Level " + (levelNumber + 1).ToString(CultureInfo.InvariantCulture) + " Completed.");

        if (PlayerPrefs.GetInt(RateUsKey, 0) == 0 && completed % 3 == 0)
        {
            rateUsDialogue?.SetActive(true);
        }

        // The coins are already stored by now; this coroutine just reveals the field and plays the
        // sound.
        StartCoroutine(ShowCoins(true));
        StartCoroutine(CallAd(2));
        Constant.Instance?.changeState(3);
    }

    public void ShowLevelFailDialogue()
    {
        if (GameConstants.levelFailed || GameConstants.levelComplete)
        {
            return;
        }

        var sound = SoundManager.Instance;
        sound?.PlayWarningBeepSound(false);
        GameConstants.isShowingWarning = false;
        GameConstants.levelFailed = true;
        sound?.SetMiniGunFiredSound(false);
        if (sound is not null)
        {
            sound.playerDied = true;
            // Set on a loss too, so on the sound manager this flag does not tell a win from a
            // loss. GameConstants.levelComplete does.
            sound.levelCompleted = true;
        }

        HideControls();
        SetActive(rescueControls, 0, false);
        sound?.PlayLevelFailSound();
        string screen = levelNumber <= GameConstants.TotalLevels
            ? VarnelTamarUtills.ProductName + " => Level " + (levelNumber + 1).ToString(CultureInfo.InvariantCulture) + " Failed."
            : VarnelTamarUtills.ProductName + " => SkyMech Level Failed.";
        VarnelTamarUtills.logScreen(screen);
        // Both coroutines run side by side: the panel opens after 1 second, the reason appears on
        // it at 2 seconds and the stamp sounds at about 2.3.
        StartCoroutine(LevelfailDialogeActive());
        StartCoroutine(ShowReason());
        Constant.Instance?.changeState(11);
    }

    public void ShowPauseDialogue()
    {
        SoundManager.Instance?.PlayWarningBeepSound(false);
        jetmap?.SetActive(false);
        GameConstants.isShowingWarning = false;
        Time.timeScale = PauseTimeScale;
        // Stops the timer and stamina in Update outright, which the tiny time scale alone would
        // not quite do.
        isGamePaused = true;
        pauseDialogue?.SetActive(true);
        VarnelTamarUtills.showAd(3);
        Constant.Instance?.changeState(10);
    }

    public void clickRevive() => Constant.Instance?.openVideo(revive);

    /// <summary>
    /// Ends the freeze UpdateHealthBar began with the offer. bRevive stays false, so a later drop
    /// to low health does not offer again.
    /// </summary>
    public void revive()
    {
        Time.timeScale = 1f;
        playerControllerExtension?.AddHealth(800f);
        reviveDialog?.SetActive(false);
    }

    /// <summary>
    /// Declining adds no health but must still restore the time scale, or the level would stay
    /// frozen behind the closed dialog.
    /// </summary>
    public void closeRevive()
    {
        Time.timeScale = 1f;
        reviveDialog?.SetActive(false);
    }

    public void showDoubleHealthDialog() => doubleHealthDialog?.SetActive(true);

    public void clickDoubleHealth() => Constant.Instance?.openVideo(() =>
    {
        playerControllerExtension?.doubleHealth();
        doubleHealthDialog?.SetActive(false);
        playerControllerExtension?.AddHealth(800f);
    });

    public void closeDoubleHealthDialog()
    {
        Debug.Log("closeDoubleHealthDialog");
        Constant.Instance?.changeState(2);
    }

    public void clickFullHealth() => Constant.Instance?.openVideo(() => playerControllerExtension?.AddHealth(800f));

    public void clickAddTime() => Constant.Instance?.openVideo(() =>
    {
        if (timerFiller is not null)
        {
            timerFiller.fillAmount += 30f;
        }
    });

    public void unlockToJet() => Constant.Instance?.openVideo(() => toJetVideoBtn?.SetActive(false));

    public IEnumerator ShowCoins(bool val)
    {
        yield return new WaitForSeconds(2f);
        (val ? coinField : coinField2)?.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        SoundManager.Instance?.PlaycoinSound();
    }

    public IEnumerator CallAd(int adNumber)
    {
        yield return new WaitForSeconds(2f);
        VarnelTamarUtills.showAd(adNumber);
    }

    public IEnumerator LevelfailDialogeActive()
    {
        yield return oneSecond;
        levelFailDialogue?.SetActive(true);
        jetmap?.SetActive(false);
    }

    public IEnumerator ShowReason()
    {
        yield return new WaitForSeconds(1.5f);
        yield return new WaitForSeconds(0.5f);
        // Read after the waits, as an index into reasonsOfLevelFail: 0 is set when the timer runs
        // out and 1 when health does. An index outside the array shows no reason, yet the stamp
        // sound still plays.
        int reason = GameConstants.reasonOfFailure;
        if (reason >= 0 && reason < reasonsOfLevelFail.Length)
        {
            reasonsOfLevelFail[reason]?.SetActive(true);
        }

        yield return new WaitForSeconds(0.3f);
        SoundManager.Instance?.PlayStampSound();
    }
}
