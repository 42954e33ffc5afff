/*
 * Runs the robot shop screen: button handlers change currentRobot or the saved coins and unlocks,
 * then repaint from those values. PlayerPrefs holds the lasting state, and the fields hold only
 * what is on display. A purchase goes from BuyClicked to YesClicked to OkButtonClicked. The guided
 * unlock takes the same path, with isShowingTutorial steering each step away from the save data.
 * OnEnable starts the screen afresh on every activation, so the widgets and tables must be
 * assigned before then.
 */
using System.Globalization;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>
/// The robot selection: four robots shown one at a time with four stat bars and a price; robots 1 to 3 are
/// unlocked with coins. The first visit runs a guided unlock of robot 0 that teaches buy, confirm and
/// acknowledge without spending anything. Select starts the level <see cref="GameConstants.currentLevel"/> names.
/// </summary>
public sealed class RobotSelectionHandler : Behaviour
{
    /// <summary>
    /// ProgressionContent accepts a robot file only with exactly this many entries. IsUnlocked,
    /// YesClicked and ManageArrowButtons spell out the indices themselves, so a fifth robot needs
    /// changes there too.
    /// </summary>
    public const int RobotCount = 4;

    /// <summary>Scale the attention animations leave a button at when they stop.</summary>
    public const float RestScale = 0.8f;

    /// <summary>
    /// Not clamped anywhere; it stays within 0 to 3 because ManageArrowButtons hides the arrow that
    /// would lead out of the range.
    /// </summary>
    public int currentRobot;
    /// <summary>
    /// A copy for display, refreshed by SetTotalCoins; purchases and rewards work from the saved
    /// balance instead.
    /// </summary>
    public int totalCoins;
    public Image? stamina;
    public Image? health;
    public Image? energy;
    public Image? power;
    public Text? cost;
    /// <summary>
    /// This table and the four after it are indexed by robot number. An index beyond a stat table
    /// leaves that bar as it was, and one beyond costDetails gives a price of 0.
    /// </summary>
    public float[] staminaDetails = [];
    public float[] healthDetails = [];
    public float[] energyDetails = [];
    public float[] powerDetails = [];
    public int[] costDetails = [];
    public Text? totalCoinsText;
    public GameObject[] robotSprites = [];
    public GameObject? selectButton;
    public GameObject? selectedImage;
    public GameObject? buyButton;
    public GameObject? rightArrow;
    public GameObject? leftArrow;
    public GameObject? backButton;
    public GameObject? yesButton;
    public GameObject? noButton;
    public GameObject? okButton;
    public GameObject? watchVideoButton;
    public GameObject? confirmationDialogue;
    public GameObject? purchaseSuccessfulDialogue;
    public GameObject? notEnoughCoinsDialogue;
    public GameObject? levelSelection;
    /// <summary>
    /// True from the first visit's OnEnable until the success dialog is acknowledged or the screen
    /// is enabled again.
    /// </summary>
    public bool isShowingTutorial;

    /// <summary>The robot's name label and each robot's name key.</summary>
    public LocalizationText? robotName;
    public string[] nameKeys = [];

    /// <summary>The hint shown while the guided unlock runs.</summary>
    public GameObject? tutorialHint;

    public static bool IsUnlocked(int robot) => robot switch
    {
        0 => true,
        1 => PlayerPrefs.GetInt(MyPlayerPrefs.robot1, PrefDefaults.RobotUnlocked) == 1,
        2 => PlayerPrefs.GetInt(MyPlayerPrefs.robot2, PrefDefaults.RobotUnlocked) == 1,
        3 => PlayerPrefs.GetInt(MyPlayerPrefs.robot3, PrefDefaults.RobotUnlocked) == 1,
        _ => false,
    };

    /// <summary>
    /// Does not check the unlock itself; it relies on SwitchButtons showing the select button only
    /// for an unlocked robot.
    /// </summary>
    public void SelectClicked()
    {
        Click();
        SoundManager.Instance?.SetSelectionScreenMusic(false);
        GameBoot.StartLevel(GameConstants.currentLevel);
    }

    public void BackClicked()
    {
        Click();
        GameConstants.isWatchVideoLevel = false;
        GameConstants.PlayLevel = false;
        levelSelection?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void ArrowClicked(bool isLeft)
    {
        Click();
        currentRobot += isLeft ? -1 : 1;
        // ShowDetailsofGun only turns a sprite on, so the previous robot must be hidden first or
        // both would show.
        HideAllRobots();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    /// <summary>
    /// Only opens the confirmation; the balance is not checked until YesClicked. In the guided
    /// unlock the pulse moves on from the buy button to the yes button.
    /// </summary>
    public void BuyClicked()
    {
        Click();
        confirmationDialogue?.SetActive(true);
        if (isShowingTutorial)
        {
            tutorialHint?.SetActive(false);
            StopAttention(buyButton);
            PlayAttention(yesButton);
        }
    }

    public void YesClicked()
    {
        Click();
        confirmationDialogue?.SetActive(false);
        // The guided unlock writes no coins and no unlock. SwitchButtons brings the select button
        // back, since robot 0 is always unlocked, but it stays non-interactable until
        // OkButtonClicked.
        if (isShowingTutorial)
        {
            SetTotalCoins();
            SwitchButtons(currentRobot);
            purchaseSuccessfulDialogue?.SetActive(true);
            StopAttention(yesButton);
            PlayAttention(okButton);
            return;
        }

        int price = PriceOf(currentRobot);
        // A balance equal to the price is enough: 500 coins buy a 500-coin robot and leave 0.
        if (PlayerPrefs.GetInt(MyPlayerPrefs.coins, PrefDefaults.Coins) < price)
        {
            notEnoughCoinsDialogue?.SetActive(true);
            return;
        }

        // One commit: a crash between the robot and the coins would give it away or take the coins for nothing.
        using (PlayerPrefs.Batch())
        {
            // Robot 0 needs no case: it is always unlocked, and its buy button appears only in the
            // guided unlock, which has returned above.
            switch (currentRobot)
            {
                case 3:
                    PlayerPrefs.SetInt(MyPlayerPrefs.robot3, 1);
                    break;
                case 2:
                    PlayerPrefs.SetInt(MyPlayerPrefs.robot2, 1);
                    break;
                case 1:
                    PlayerPrefs.SetInt(MyPlayerPrefs.robot1, 1);
                    break;
            }

            PlayerPrefs.SetInt(MyPlayerPrefs.coins, PlayerPrefs.GetInt(MyPlayerPrefs.coins, PrefDefaults.Coins) - price);
        }
        SetTotalCoins();
        // Must follow the writes, because SwitchButtons reads the unlock back from PlayerPrefs to
        // swap the buy button for the select button.
        SwitchButtons(currentRobot);
        purchaseSuccessfulDialogue?.SetActive(true);
    }

    /// <summary>
    /// BuyClicked has changed no saved value, so closing the dialog is all there is to undo.
    /// </summary>
    public void NoClicked()
    {
        Click();
        confirmationDialogue?.SetActive(false);
    }

    /// <summary>
    /// Serves the OK buttons of both dialogs, the argument telling which one to close. In the
    /// guided unlock it is also the last step, which gives the controls back and repaints the
    /// screen.
    /// </summary>
    public void OkButtonClicked(bool isNotEnoughCoinsDialogue)
    {
        Click();
        (isNotEnoughCoinsDialogue ? notEnoughCoinsDialogue : purchaseSuccessfulDialogue)?.SetActive(false);
        if (!isShowingTutorial)
        {
            return;
        }

        SetButtonInteractAbles(true);
        isShowingTutorial = false;
        tutorialHint?.SetActive(false);
        StopAttention(okButton);
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    /// <summary>The watch-video button: asks for a rewarded video whose completion pays out.</summary>
    public void watchVideoToGetCoins()
    {
        Click();
        // The coins are added only when the callback runs; without a Constant instance nothing
        // happens beyond the click sound.
        Constant.Instance?.openVideo(AddCoinsForWatchVideo);
    }

    public void AddCoinsForWatchVideo()
    {
        Debug.Log("Adding Coins");
        // Adds to the saved balance and not to totalCoins, so a stale display cannot overwrite it:
        // 250 saved becomes 350.
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, PlayerPrefs.GetInt(MyPlayerPrefs.coins, PrefDefaults.Coins) + 100);
        SetTotalCoins();
    }

    public void HideAllRobots()
    {
        foreach (var robot in robotSprites)
        {
            robot?.SetActive(false);
        }
    }

    public void SetTotalCoins()
    {
        totalCoins = PlayerPrefs.GetInt(MyPlayerPrefs.coins, PrefDefaults.Coins);
        if (totalCoinsText is not null)
        {
            totalCoinsText.text = totalCoins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Call HideAllRobots first when changing robot. For an index outside the tables the sprite,
    /// bars and name stay as they are, while the price reads 0.
    /// </summary>
    public void ShowDetailsofGun(int index)
    {
        if (index >= 0 && index < robotSprites.Length)
        {
            robotSprites[index]?.SetActive(true);
        }

        SetFill(stamina, staminaDetails, index);
        SetFill(health, healthDetails, index);
        SetFill(energy, energyDetails, index);
        SetFill(power, powerDetails, index);
        if (cost is not null)
        {
            cost.text = PriceOf(index).ToString(CultureInfo.InvariantCulture);
        }

        if (robotName is not null && index >= 0 && index < nameKeys.Length)
        {
            robotName.key = nameKeys[index];
        }
    }

    public void SwitchButtons(int index)
    {
        bool unlocked = IsUnlocked(index);
        selectButton?.SetActive(unlocked);
        selectedImage?.SetActive(unlocked);
        buyButton?.SetActive(!unlocked);
    }

    /// <summary>
    /// Robot 0 gets only the right arrow, robot 3 only the left, and robots 1 and 2 get both.
    /// </summary>
    public void ManageArrowButtons()
    {
        rightArrow?.SetActive(currentRobot is 0 or 1 or 2);
        leftArrow?.SetActive(currentRobot is 1 or 2 or 3);
    }

    /// <summary>
    /// Buy, yes and OK are left out on purpose of the guided unlock: they are the three buttons it
    /// needs while the rest are disabled.
    /// </summary>
    public void SetButtonInteractAbles(bool value)
    {
        foreach (var go in new[] { selectButton, backButton, rightArrow, leftArrow, noButton, watchVideoButton })
        {
            if (go?.GetComponent<Button>() is { } button)
            {
                button.interactable = value;
            }
        }
    }

    protected override void OnEnable()
    {
        currentRobot = 0;
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(0);
        SwitchButtons(0);
        ManageArrowButtons();

        // The flag is saved as soon as the guided unlock starts, not when it ends, so leaving
        // halfway does not bring it back on the next visit.
        if (PlayerPrefs.GetInt(MyPlayerPrefs.RobotSelectionFirstTime, PrefDefaults.RobotSelectionFirstTime) == 0)
        {
            PlayerPrefs.SetInt(MyPlayerPrefs.RobotSelectionFirstTime, 1);
            isShowingTutorial = true;
            SetButtonInteractAbles(false);
            // Has to come after SwitchButtons(0), which has just shown select and hidden buy
            // because robot 0 counts as unlocked; the lesson needs the opposite.
            selectedImage?.SetActive(false);
            selectButton?.SetActive(false);
            buyButton?.SetActive(true);
            tutorialHint?.SetActive(true);
            PlayAttention(buyButton);
        }
        else if (isShowingTutorial)
        {
            // Left in the middle of the guided unlock: it is not repeated, so give the controls back.
            isShowingTutorial = false;
            SetButtonInteractAbles(true);
            tutorialHint?.SetActive(false);
        }
        else
        {
            tutorialHint?.SetActive(false);
        }
    }

    private static void Click() => SoundManager.Instance?.PlayButtonClickSound();

    private static void SetFill(Image? bar, float[] table, int index)
    {
        if (bar is not null && index >= 0 && index < table.Length)
        {
            bar.fillAmount = table[index];
        }
    }

    private static void PlayAttention(GameObject? button) => button?.GetComponent<AttentionPulse>()?.Play();

    /// <summary>Stops the pulse and leaves the button at its rest scale.</summary>
    private static void StopAttention(GameObject? button)
    {
        if (button is null)
        {
            return;
        }

        button.GetComponent<AttentionPulse>()?.Stop();
        // Set after the pulse stops, so the button does not keep whatever size the animation had
        // reached.
        button.transform.localScale = new Vector3(RestScale, RestScale, RestScale);
    }

    private int PriceOf(int index) => index >= 0 && index < costDetails.Length ? costDetails[index] : 0;
}
