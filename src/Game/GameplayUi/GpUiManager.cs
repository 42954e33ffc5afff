/*
 * Stands between the on-screen controls and the game: button methods raise static events, and game
 * code reports health, kills and cooldowns back through public methods. Update drains the timer
 * and moves stamina, but just while isGamePaused is false; that flag starts true, is cleared by
 * ShowControls and set again by HideControls, the pause dialog and every ending. OnEnable resets
 * the attempt's result flags and looks up the health source, so myPlayer must be assigned before
 * the HUD is enabled. A drained timer leads straight to ShowLevelFailDialogue, while lost health
 * goes out as OnRobotDied for a subscriber to act on.
 */
using System.Collections;
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// The level's heads-up display: turns the controls into static events for the hub, runs the timer,
/// stamina and health meters, and opens the end, pause and revive dialogs. Lives for one level attempt.
/// </summary>
public sealed partial class GpUiManager : Behaviour
{
    public Image? healthBarFiller;
    public Image? timerFiller;
    public Image? staminaFiller;
    public Text? tHealth;
    public Text? criminalCount;
    public GameObject? GlowImage;
    public Button? rocketLauncherButton;
    public GameObject[] commonControls = Array.Empty<GameObject>();
    public GameObject[] rescueControls = Array.Empty<GameObject>();
    public GameObject? jetCanvas;
    public GameObject? robotCanvas;
    public GameObject? jetmap;
    public GameObject? objectiveDialogue;
    public GameObject? dummyLoading;
    public GameObject? realLoading;
    public GameObject? myPlayer;

    /// <summary>
    /// Share of the bar lost per second: a full timer lasts 300 seconds.
    /// </summary>
    public float timeDecreaseAmount = 1f / 300f;
    /// <summary>
    /// Shares of the bar per second: an empty bar refills in about 10 seconds on the ground, and a
    /// full one allows 12.5 seconds of flight at the rate below.
    /// </summary>
    public float staminaIncreaseAmount = 0.1f;
    public float staminaDecreaseAmount = 0.08f;

    /// <summary>
    /// True from the start, so the timer and stamina stand still until ShowControls releases them.
    /// </summary>
    public bool isGamePaused = true;
    public bool isFlying;
    public int levelNumber;
    public IHeroHealth? playerControllerExtension;
    public bool isShootingLevel;
    public bool isRescueLevel;
    public bool isDualLevel;

    /// <summary>
    /// One wait object shared by the cooldown coroutines and the fail panel, which saves allocating
    /// a new one for each cooldown step.
    /// </summary>
    private readonly WaitForSeconds oneSecond = new(1f);
    private readonly WaitForSeconds realLoadingWait = new(7f);
    private Coroutine? fillNowRoutine;
    private Coroutine? startFillingRoutine;
    /// <summary>
    /// Health figure last written to tHealth. int.MinValue matches no real figure, so the first
    /// Update after enabling writes the text.
    /// </summary>
    private int shownHealth = int.MinValue;

    public delegate void FlyPressed();

    public delegate void FirePressed(bool check);

    public delegate void EquipWeaponPressed();

    public delegate void RocketFirePressed();

    public delegate void PickUpPressed();

    public delegate void SwitchToRobotMode();

    public delegate void SwitchTojetMode();

    public delegate void JetBoost();

    public delegate void JetBoostDeactive();

    public delegate void StopFlying();

    public delegate void LowHealthWarning();

    public delegate void HealthMaintained();

    public delegate void RobotDied();

    public delegate void JoyStickManager();

    /// <summary>
    /// These events are static and outlive any one HUD, so a subscriber has to remove its handler
    /// when it goes away or it will still be called in the next attempt.
    /// </summary>
    public static event FlyPressed? OnFlyPressed;

    public static event FirePressed? OnFirePressed;

    public static event EquipWeaponPressed? OnEquipWeaponPressed;

    public static event RocketFirePressed? OnRocketFirePressed;

    public static event PickUpPressed? OnPickUpPressed;

    public static event SwitchToRobotMode? OnSwitchToRobotMode;

    public static event SwitchTojetMode? OnSwitchTojetMode;

    public static event JetBoost? OnBoost;

    public static event JetBoostDeactive? OnBoostDeactive;

    public static event StopFlying? StopRobotFlying;

    public static event LowHealthWarning? ShowWarning;

    public static event HealthMaintained? CancelWarning;

    public static event RobotDied? OnRobotDied;

    /// <summary>Raised by whoever needs the stick axes zeroed; the HUD itself never raises it.</summary>
    public static event JoyStickManager? DisableJoyStick;

    /// <summary>For the hub and scripted scenes: zeroes the joystick through its subscribers.</summary>
    public static void RaiseDisableJoyStick() => DisableJoyStick?.Invoke();

    /// <summary>
    /// With no subscriber the press does nothing at all, not even the log line. Otherwise the
    /// handler runs first and Signal follows, so an exception in a handler skips the signal. The
    /// other button methods keep the same order.
    /// </summary>
    public void flyButtonPressed()
    {
        if (OnFlyPressed is { } handler)
        {
            handler();
            Signal("flyButtonPressed");
        }
    }

    public void fireButtonPressed(bool check)
    {
        if (OnFirePressed is { } handler)
        {
            handler(check);
            Signal("fireButtonPressed");
        }
    }

    public void equipWeaponButtonPressed()
    {
        if (OnEquipWeaponPressed is { } handler)
        {
            handler();
            Signal("equipWeaponButtonPressed");
        }
    }

    public void rocketFireButtonPressed()
    {
        if (OnRocketFirePressed is { } handler)
        {
            handler();
            Signal("rocketFireButtonPressed");
        }
    }

    public void pickUpButtonPressed()
    {
        if (OnPickUpPressed is { } handler)
        {
            handler();
            Signal("pickUpButtonPressed");
        }

        // Hidden whether or not anyone handled the press, so the control cannot be pressed twice
        // for one pick-up.
        SetActive(rescueControls, 0, false);
    }

    public void SwitchRobotModePressed()
    {
        if (OnSwitchToRobotMode is { } handler)
        {
            handler();
            // Logged under a name that differs from the method's; look for OnPointerUp when
            // tracing this press.
            Signal("OnPointerUp");
        }
    }

    public void SwitchJetModePressed()
    {
        if (OnSwitchTojetMode is { } handler)
        {
            handler();
            Signal("SwitchJetModePressed");
        }
    }

    public void JetBoostPressed()
    {
        if (OnBoost is { } handler)
        {
            handler();
            Signal("JetBoostPressed");
        }
    }

    public void JetBoostDactive()
    {
        if (OnBoostDeactive is { } handler)
        {
            handler();
            Signal("JetBoostDactive");
        }
    }

    /// <summary>
    /// Takes health as a share of the bar, unlike the figure Update prints. At 0.5 the glow goes
    /// off and CancelWarning is raised; at 0.15 the glow and ShowWarning come on, and a revive may
    /// be offered. ShowWarning and CancelWarning are raised on every such call, not just when the
    /// state changes, so subscribers must cope with repeats.
    /// </summary>
    public void UpdateHealthBar(float healthLeft)
    {
        float shown = healthLeft;
        // HealthLost sets isGamePaused through HideControls, so this branch does not run again for
        // further calls at zero.
        if (healthLeft <= 0f && !isGamePaused)
        {
            SoundManager.Instance?.PlayRobotDeathSound();
            // Set before HealthLost, because its subscribers may open the fail dialog, which later
            // uses this index to pick the reason shown.
            GameConstants.reasonOfFailure = 1;
            HealthLost();
            shown = 0f;
        }
        else if (healthLeft <= 0.2f)
        {
            GlowImage?.SetActive(true);
            ShowWarning?.Invoke();
            if (bRevive && Constant.Instance?.getReward() == true)
            {
                // Disarmed before the dialog opens, so the following low-health calls cannot open
                // it again. Time then stands still until revive or closeRevive sets the scale back
                // to 1.
                bRevive = false;
                reviveDialog?.SetActive(true);
                Time.timeScale = 0f;
                Constant.Instance?.changeState(9);
            }
        }
        else
        {
            GlowImage?.SetActive(false);
            CancelWarning?.Invoke();
        }

        if (healthBarFiller is not null)
        {
            healthBarFiller.fillAmount = shown;
        }
    }

    /// <summary>
    /// Announces the death but does not mark the level as failed or open a dialog; that is left to
    /// the subscribers of OnRobotDied.
    /// </summary>
    public void HealthLost()
    {
        var sound = SoundManager.Instance;
        sound?.PlayWarningBeepSound(false);
        GameConstants.isShowingWarning = false;
        if (sound is not null)
        {
            sound.playerDied = true;
        }

        HideControls();
        SetActive(rescueControls, 0, false);
        OnRobotDied?.Invoke();
    }

    /// <summary>
    /// Going from usable to unusable starts the cooldown display: the overlay is shown empty, and
    /// fillNow begins filling it after a second. Any other call hides the overlay and stops the
    /// pending fillNow.
    /// </summary>
    public void setRocketLauncherButton(bool check)
    {
        if (rocketLauncherButton is null)
        {
            return;
        }

        var overlay = CooldownOverlay();
        if (rocketLauncherButton.interactable != check && !check)
        {
            fillNowRoutine = StartCoroutine(fillNow());
            if (overlay is not null)
            {
                overlay.gameObject.SetActive(true);
                overlay.fillAmount = 0f;
            }
        }
        else
        {
            overlay?.gameObject.SetActive(false);
            StopCoroutine(fillNowRoutine);
            fillNowRoutine = null;
        }

        // Assigned after the branch above, which compares check with the old value to detect the
        // change. Moved up, the cooldown would never start.
        rocketLauncherButton.interactable = check;
        if (check && SoundManager.Instance is { } sound)
        {
            sound.playRocketSoundOnce = false;
        }
    }

    public void ShowObjectiveDialogue(string objectiveText)
    {
        if (objectiveDialogue is null)
        {
            return;
        }

        objectiveDialogue.SetActive(true);
        objectiveDialogue.GetComponent<ObjectiveDialogueHandler>()?.SetObjectiveText(objectiveText);
        // Called for its side effect: it moves Constant to state 2.
        closeDoubleHealthDialog();
    }

    /// <summary>
    /// Lets the timer and stamina run again once the given dialog is closed. Like HideControls, it
    /// works through the pause flag and the sound manager; it neither toggles the canvases nor
    /// touches the time scale.
    /// </summary>
    public void ShowControls(GameObject dialogueReference)
    {
        SoundManager.Instance?.SetGp(true);
        dialogueReference?.SetActive(false);
        isGamePaused = false;
    }

    public void HideControls()
    {
        isGamePaused = true;
        SoundManager.Instance?.SetGp(false);
    }

    /// <summary>The robot has reached the person: the pick-up control comes up.</summary>
    public void ShowPickUpControl()
    {
        // The robot may still reach the person after the attempt has ended, and the control must
        // not come up over an end dialog.
        if (!GameConstants.levelComplete && !GameConstants.levelFailed)
        {
            SetActive(rescueControls, 0, true);
        }
    }

    public void HasPickedUp()
    {
        // Brings back the first three common controls. SetActive skips indexes past the end, so a
        // shorter array is allowed.
        for (int i = 0; i < 3; i++)
        {
            SetActive(commonControls, i, true);
        }
    }

    public void ShowLoading()
    {
        SoundManager.Instance?.SetGp(false);
        dummyLoading?.SetActive(true);
    }

    public IEnumerator ShowRealLoading()
    {
        realLoading?.SetActive(true);
        yield return realLoadingWait;
        realLoading?.SetActive(false);
    }

    public void SetFlying(bool flying) => isFlying = flying;

    public void SetGamePaused(bool paused) => isGamePaused = paused;

    public void JetControlsHide() => jetCanvas?.SetActive(false);

    public void JetControlsActive() => jetCanvas?.SetActive(true);

    public void RobotControlsHide() => robotCanvas?.SetActive(false);

    public void RobotControlsActive() => robotCanvas?.SetActive(true);

    public void UpdateEnemyBar(string enemiesKilledSoFar)
    {
        if (criminalCount is not null)
        {
            criminalCount.text = enemiesKilledSoFar;
        }
    }

    /// <summary>
    /// Flags are set and never cleared here, so calling this with 1 and then 3 leaves both
    /// isShootingLevel and isDualLevel true. Other numbers change nothing.
    /// </summary>
    public void SetLevelType(int type)
    {
        switch (type)
        {
            case 3:
                isDualLevel = true;
                break;
            case 2:
                isRescueLevel = true;
                break;
            case 1:
                isShootingLevel = true;
                break;
        }
    }

    protected override void OnEnable()
    {
        shownHealth = int.MinValue;
        levelNumber = GameConstants.currentLevel;
        // Both must be cleared before play, since either one left over from the last attempt would
        // make the end dialogs return at once.
        GameConstants.levelFailed = false;
        GameConstants.levelComplete = false;
        playerControllerExtension = myPlayer?.GetComponent<IHeroHealth>();
    }

    protected override void Update()
    {
        if (tHealth is not null && playerControllerExtension is not null)
        {
            // Only a change of the shown figure builds a new string; a steady frame allocates nothing.
            int shown = (int)playerControllerExtension.healthLeft;
            // The cast drops the fraction, so 79.9 is shown as 79, and a change from 79.9 to 79.2
            // leaves the text alone.
            if (shown != shownHealth)
            {
                shownHealth = shown;
                tHealth.text = shown.ToString(CultureInfo.InvariantCulture);
            }
        }

        float dt = Time.deltaTime;
        // Level numbers above TotalLevels have no time limit.
        if (!isGamePaused && levelNumber <= GameConstants.TotalLevels && timerFiller is not null)
        {
            timerFiller.fillAmount -= timeDecreaseAmount * dt;
            if (timerFiller.fillAmount <= 0f)
            {
                timerFiller.fillAmount = 0f;
                // Keeps this block from firing again next frame, and makes the check below skip
                // stamina in this one. The reason is set before the dialog is opened, because
                // ShowReason reads it later.
                isGamePaused = true;
                GameConstants.reasonOfFailure = 0;
                ShowLevelFailDialogue();
            }
        }

        if (staminaFiller is null || isGamePaused)
        {
            return;
        }

        if (!isFlying)
        {
            // Snaps to full from 0.99 up, so the bar settles at exactly 1 instead of being added
            // to each frame.
            staminaFiller.fillAmount = staminaFiller.fillAmount >= 0.99f ? 1f : staminaFiller.fillAmount + (staminaIncreaseAmount * dt);
        }
        else
        {
            staminaFiller.fillAmount -= staminaDecreaseAmount * dt;
            if (staminaFiller.fillAmount <= 0f)
            {
                staminaFiller.fillAmount = 0f;
                // Cleared before the event, so stamina refills from the next frame and
                // StopRobotFlying is raised once per emptied bar, unless a handler sets the robot
                // flying again.
                isFlying = false;
                StopRobotFlying?.Invoke();
            }
        }
    }

    private static void Signal(string line)
    {
        Debug.Log(line);
        Constant.Instance?.wuchu();
    }

    /// <summary>
    /// Ignores an index past the end, so scenes may leave these arrays empty. Negative indexes are
    /// not checked and must not be passed.
    /// </summary>
    private static void SetActive(GameObject[] objects, int index, bool active)
    {
        if (index < objects.Length)
        {
            objects[index]?.SetActive(active);
        }
    }

    /// <summary>
    /// The overlay is found by position: it has to be the rocket button's first child and carry an
    /// Image. Putting another child before it makes the cooldown display use the wrong object or
    /// none.
    /// </summary>
    private Image? CooldownOverlay() =>
        rocketLauncherButton is { } b && b.transform.childCount > 0 ? b.transform.GetChild(0).gameObject.GetComponent<Image>() : null;

    private IEnumerator fillNow()
    {
        yield return oneSecond;
        // A fill above zero means steps from an earlier cooldown are still running. They are
        // stopped first, or two chains would fill the overlay at double speed.
        if (CooldownOverlay() is { fillAmount: > 0f })
        {
            StopCoroutine(startFillingRoutine);
        }

        startFillingRoutine = StartCoroutine(startFilling(0.1f));
    }

    /// <summary>
    /// One step of the cooldown: wait a second, add val, then start the next step as a new
    /// coroutine. Counting fillNow's own wait, the overlay reads 0.1 about two seconds after the
    /// button was disabled, and 0.2 a second later.
    /// </summary>
    private IEnumerator startFilling(float val)
    {
        yield return oneSecond;
        var overlay = CooldownOverlay();
        // Ends the chain once the button is usable again. setRocketLauncherButton stops fillNow
        // but not this routine, so without the check the hidden overlay would go on filling.
        if (rocketLauncherButton is null || overlay is null || rocketLauncherButton.interactable)
        {
            yield break;
        }

        if (overlay.fillAmount != 1f)
        {
            overlay.fillAmount += val;
            // The stored handle has to follow the newest step, since that is the one fillNow must
            // stop.
            startFillingRoutine = StartCoroutine(startFilling(0.1f));
        }
        else
        {
            overlay.fillAmount = 1f;
            overlay.gameObject.SetActive(false);
        }
    }
}
