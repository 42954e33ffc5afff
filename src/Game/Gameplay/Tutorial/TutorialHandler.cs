using System.Collections;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Tutorial;

/// <summary>
/// The first level's tutorial: walk to a marker with the stick, look around with the touch pad, take off with
/// the fly button, fly to a second marker and press the fly button there once more. One prompt at a time,
/// hint objects switched on and off, and a fade to black whenever the robot is put back at the start.
/// </summary>
/// <remarks>
/// The prompts are string-table keys, shown in the player's language. Nothing is stored: a restart runs the
/// whole tutorial again. The steps are not tied to an order: a walk point reached early still fires its step.
/// </remarks>
public sealed class TutorialHandler : Behaviour
{
    public const int PromptCount = 7;
    public const float TouchPadTime = 6f;
    public const float PointerTime = 6f;
    public const float CompleteWait = 4f;
    public const float CloseWait = 1f;
    public const float FadeHold = 0.5f;

    /// <summary>Alpha the fade to black goes past before it holds, and the fade back goes under.</summary>
    public const float DarkAlpha = 0.9f;
    public const float ClearAlpha = 0.01f;

    public string[] tutorialTexts = Array.Empty<string>();
    public Text? tutorialTextField;
    public GameObject? tutorialHeading;
    public GameObject? joyStickButton;
    public GameObject? FlyButton;
    public GameObject[] touchDetails = Array.Empty<GameObject>();
    public GameObject? pointerToFly;
    public GameObject? playerPoint;
    public GameObject? mapData;
    public GameObject? secondPosition;
    public Transform? StartPosition;
    public Transform? myPlayer;
    public Image? blackImage;
    public Color temp = Color.black;
    public float fadeDelay = 0.03f;
    public float fadeAmount = 0.05f;
    public bool isFlying;

    /// <summary>Seconds before the intro fade, so the level's own opening plays first.</summary>
    public float startDelay;

    private static readonly WaitForSeconds HoldWait = new(FadeHold);
    private WaitForSeconds? stepWait;

    public delegate void JoyStickManager();

    public delegate void LevelComplete();

    /// <summary>The stick has been taken away: whoever moves the robot zeroes its inputs.</summary>
    public static event JoyStickManager? DisableJoyStick;

    /// <summary>The tutorial is over.</summary>
    public static event LevelComplete? LevelCompleteHandler;

    /// <summary>Index of the prompt shown last, or -1 before the first.</summary>
    public int CurrentPrompt { get; private set; } = -1;

    public void JoyStickTutorial(bool check)
    {
        tutorialHeading?.SetActive(check);
        ShowPrompt(0);
        joyStickButton?.SetActive(check);
    }

    /// <summary>The player's robot back at the start, facing the way it started.</summary>
    public void ResetPosition()
    {
        if (myPlayer.IsAlive() && StartPosition.IsAlive())
        {
            myPlayer!.SetPositionAndRotation(StartPosition!.position, StartPosition.rotation);
        }
    }

    /// <summary>The first walk point: the stick goes away and the screen fades while the robot goes back.</summary>
    public void JoyStickTutorialEnd()
    {
        playerPoint?.SetActive(false);
        JoyStickTutorial(false);
        TakeStickAway();
        StartCoroutine(FadeInOut());
    }

    /// <summary>The tutorial's fly button: the first press is the take-off, the second the landing at the target.</summary>
    public void FlyButtonClicked()
    {
        FlyButton?.SetActive(false);
        if (!isFlying)
        {
            isFlying = true;
            ShowPrompt(3);
            SetActive(touchDetails, 0, true);
            pointerToFly?.SetActive(true);
            StartCoroutine(PointerToFlyHandler());
            return;
        }

        tutorialHeading?.SetActive(false);
        StartCoroutine(CompleteLevel());
    }

    /// <summary>The flight target: the stick goes away and the last prompt asks for the landing.</summary>
    public void FinalPointReached()
    {
        mapData?.SetActive(false);
        secondPosition?.SetActive(false);
        JoyStickTutorial(false);
        TakeStickAway();
        tutorialHeading?.SetActive(true);
        ShowPrompt(6);
        FlyButton?.SetActive(true);
    }

    protected override void Start()
    {
        SoundManager.Instance?.SetGp(true);
        StartCoroutine(StartTutorial());
    }

    private IEnumerator StartTutorial()
    {
        if (startDelay > 0f)
        {
            yield return new WaitForSeconds(startDelay);
        }

        yield return Fade();
        JoyStickTutorial(true);
    }

    private IEnumerator FadeInOut()
    {
        yield return Fade();
        yield return TouchPadTutorial();
    }

    private IEnumerator TouchPadTutorial()
    {
        tutorialHeading?.SetActive(true);
        ShowPrompt(1);
        SetAll(touchDetails, true);
        yield return new WaitForSeconds(TouchPadTime);
        SetAll(touchDetails, false);
        ShowPrompt(2);
        FlyButton?.SetActive(true);
    }

    private IEnumerator PointerToFlyHandler()
    {
        yield return new WaitForSeconds(PointerTime);
        ShowPrompt(4);
        pointerToFly?.SetActive(false);
        joyStickButton?.SetActive(true);
        yield return new WaitForSeconds(PointerTime);
        ShowPrompt(5);
        mapData?.SetActive(true);
        secondPosition?.SetActive(true);
    }

    private IEnumerator CompleteLevel()
    {
        yield return new WaitForSeconds(CompleteWait);
        LevelCompleteHandler?.Invoke();
        yield return new WaitForSeconds(CloseWait);
        gameObject.SetActive(false);
    }

    /// <summary>To black, the robot back at the start while the screen is dark, and back again.</summary>
    private IEnumerator Fade()
    {
        stepWait ??= new WaitForSeconds(fadeDelay);
        stepWait.Seconds = fadeDelay;
        var image = blackImage.IsAlive() ? blackImage : null;
        if (image is not null)
        {
            image.color = temp.WithAlpha(0f);
            image.gameObject.SetActive(true);
        }

        yield return HoldWait;
        while (image is not null && image.color.a <= DarkAlpha)
        {
            image.color = StepAlpha(image.color, fadeAmount, 1f);
            yield return stepWait;
        }

        yield return HoldWait;
        ResetPosition();
        yield return HoldWait;
        while (image is not null && image.color.a >= ClearAlpha)
        {
            image.color = StepAlpha(image.color, -fadeAmount, 0f);
            yield return stepWait;
        }

        image?.gameObject.SetActive(false);
    }

    /// <summary>One fade step; a step that cannot move the alpha goes straight to <paramref name="end"/>.</summary>
    private static Color StepAlpha(Color c, float step, float end) =>
        c.WithAlpha(step != 0f && float.IsFinite(step) && MathF.Sign(step) == MathF.Sign(end - 0.5f) ? c.a + step : end);

    private void TakeStickAway()
    {
        if (joyStickButton.IsAlive() && joyStickButton!.GetComponentInChildren<Joystick>(true) is { } stick)
        {
            stick.Release();
        }

        DisableJoyStick?.Invoke();
    }

    private void ShowPrompt(int index)
    {
        CurrentPrompt = index;
        if (tutorialTextField is null || index < 0 || index >= tutorialTexts.Length)
        {
            return;
        }

        string key = tutorialTexts[index];
        tutorialTextField.text = LocalizationManagers.GetInstance.GetValue(key) ?? key;
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            SetActive(objects, i, active);
        }
    }

    private static void SetActive(GameObject[] objects, int index, bool active)
    {
        if (index < objects.Length && objects[index].IsAlive())
        {
            objects[index].SetActive(active);
        }
    }
}
