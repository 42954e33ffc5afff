using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>
/// The level selection: one card per regular level under <see cref="levelCards"/> (child 0 of a card is its
/// lock overlay, child 1 its watch-video marker), locked above the saved unlocked-level counter. Locked
/// levels open five at a time through a rewarded video, or all at once on a channel without videos.
/// </summary>
public sealed class LevelSelectionScript : Behaviour
{
    /// <summary>Levels a rewarded video of the gift panel unlocks.</summary>
    public const int LevelsPerVideo = 5;

    public Transform? levelCards;
    public int levelNo;
    public int chooseLevel;
    public GameObject? simpleLevels;
    public GameObject? libao;
    public GameObject? libao2;
    public GameObject? jiaocheng;

    /// <summary>Fills the briefing panel for the card pressed.</summary>
    public LevelBriefing? briefing;

    /// <summary>Opened by the briefing's robot button; its Select then plays <see cref="GameConstants.currentLevel"/>.</summary>
    public GameObject? robotSelection;

    private int CardCount => levelCards?.childCount ?? 0;

    private static int LevelsUnlocked => PlayerPrefs.GetInt(MyPlayerPrefs.LevelsUnlocked, PrefDefaults.LevelsUnlocked);

    private static bool RewardsAvailable => Constant.Instance?.getReward() ?? false;

    public void LevelCardClicked(int levelNumber)
    {
        VarnelTamarUtills.showAd(5);
        levelNo = chooseLevel = levelNumber;
        briefing?.Show(levelNumber, CardCount);
        jiaocheng?.SetActive(true);
        Constant.Instance?.changeState(12);
    }

    public void startGame()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        SoundManager.Instance?.SetSelectionScreenMusic(false);
        if (LevelsUnlocked < levelNo && chooseLevel <= CardCount - 1)
        {
            return;
        }

        GameBoot.StartLevel(levelNo);
    }

    /// <summary>
    /// The briefing's robot button: the robot selection's Select starts whatever level is current, so the
    /// chosen level is handed over here, and a locked one is refused the same way <see cref="startGame"/> refuses it.
    /// </summary>
    public void openRobotSelection()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        if (LevelsUnlocked < levelNo && chooseLevel <= CardCount - 1)
        {
            return;
        }

        GameConstants.currentLevel = levelNo;
        jiaocheng?.SetActive(false);
        robotSelection?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void watchVideoToPlay(int value)
    {
        SoundManager.Instance?.PlayButtonClickSound();
        levelNo = value;
        Debug.Log("Time 0 scale: " + Time.timeScale);
        if (RewardsAvailable)
        {
            Constant.Instance?.openVideo(rewardSuc);
        }
        else
        {
            Constant.Instance?.showTip("该关卡未解锁");
        }
    }

    public void videoUnlockNext()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        Constant.Instance?.openVideo(rewardSuc);
    }

    public void openRewardGift()
    {
        if (RewardsAvailable)
        {
            unlockLevels();
            if (LevelsUnlocked + 1 == CardCount)
            {
                libao2?.SetActive(false);
                closeRewardGift();
            }
        }
        else
        {
            ShowLocksOnly();
        }
    }

    public void closeRewardGift() => Debug.Log("选关");

    public void rewardSuc()
    {
        // The gift and its clamp to the last card are one commit.
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, LevelsUnlocked + LevelsPerVideo);
            unlockLevels();
            libao2?.SetActive(false);
            Debug.Log(LevelsUnlocked);

            // Not clamped otherwise: a counter past the last card just shows every card open.
            if (LevelsUnlocked + 1 == CardCount)
            {
                PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, CardCount - 1);
                libao?.SetActive(false);
            }
        }

        closeRewardGift();
    }

    public void rewardSuc2() => rewardSuc();

    public void startWatchVideoLevel()
    {
        GameConstants.isWatchVideoLevel = true;
        GameBoot.StartLevel(levelNo);
    }

    public void LockClicked() => SoundManager.Instance?.PlayButtonClickSound();

    public void backButtonPressed()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        SceneManager.LoadScene(SceneNames.GamePlay);
    }

    public void ContractsButtonUp()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        VarnelTamarUtills.logScreen(VarnelTamarUtills.ProductName + " => Contracts button pressed.");
        simpleLevels?.SetActive(false);
    }

    public void ContractsButtonDown()
    {
    }

    public void BackToSimpleLevelsPressed()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        simpleLevels?.SetActive(true);
    }

    /// <summary>Lock overlay and watch-video marker of every card shown exactly when the card is locked.</summary>
    public void unlockLevels()
    {
        for (int i = 0; i < CardCount; i++)
        {
            bool locked = i > LevelsUnlocked;
            SetCardChild(i, 0, locked);
            SetCardChild(i, 1, locked);
        }
    }

    protected override void Awake()
    {
        if (!RewardsAvailable)
        {
            UnlockEverything();
        }

        ShowLocksOnly();
        Debug.Log("选关");
        Constant.Instance?.changeState(4);
    }

    protected override void OnEnable()
    {
        VarnelAds.onRewardedVideoAdCompletedEvent += startWatchVideoLevel;
        MarkFocusCard();
    }

    /// <summary>Keys and the gamepad start on the card last played (the first one on a new game).</summary>
    private void MarkFocusCard()
    {
        int chosen = Math.Clamp(GameConstants.currentLevel, 0, Math.Max(0, CardCount - 1));
        for (int i = 0; i < CardCount; i++)
        {
            if (levelCards!.GetChild(i).gameObject.GetComponent<Engine.UI.Button>() is { } card)
            {
                card.preferredFocus = i == chosen;
            }
        }
    }

    protected override void OnDisable() => VarnelAds.onRewardedVideoAdCompletedEvent -= startWatchVideoLevel;

    /// <summary>With no rewarded videos on the channel nothing can be earned, so every card opens.</summary>
    private void UnlockEverything()
    {
        PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, CardCount - 1);
        libao?.SetActive(false);
        libao2?.SetActive(false);
        unlockLevels();
        Debug.Log("选关");
    }

    private void ShowLocksOnly()
    {
        for (int i = 0; i < CardCount; i++)
        {
            SetCardChild(i, 1, false);
            SetCardChild(i, 0, LevelsUnlocked < i);
        }
    }

    private void SetCardChild(int card, int child, bool active)
    {
        var c = levelCards!.GetChild(card);
        if (c.childCount > child)
        {
            c.GetChild(child).gameObject.SetActive(active);
        }
    }
}
