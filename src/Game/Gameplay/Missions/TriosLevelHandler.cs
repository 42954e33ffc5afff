using System.Collections;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Kits.Path;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>
/// Gunmen strike (a civilian goes down, the gang runs), then the level's people and mission spots come out.
/// It also moves the pick-up under a fade to black, which is how extra levels learn where the person is.
/// </summary>
public sealed class TriosLevelHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    public const string GotShotClip = "GotShot";
    public const string RunClip = "run";

    public delegate void ShowObjective();

    public delegate void ExitPickingPosition();

    public delegate void PickingUpPosition(Transform pickPoint);

    public static event ShowObjective? ShowLevelObjective;

    public static event ExitPickingPosition? OnExitPickingPosition;

    /// <summary>
    /// Static like the other events, so a subscriber stays attached beyond this object's life until
    /// it removes itself.
    /// </summary>
    public static event PickingUpPosition? SetPickUpPosition;

    public GameObject? cutSceneCam;
    public GameObject? dummyCriminals;
    public GameObject? dummyCivilians;
    public GameObject? pickingPosition1;
    public GameObject? realCivilian;
    public GameObject? realCriminals;
    public GameObject? pickingPosition2;
    public GameObject? realCivilian2;
    public float delayTime = 5f;
    /// <summary>
    /// Alpha change per fade step; it must be above zero, because both fade loops end only when
    /// alpha passes their limit.
    /// </summary>
    public float fadeAmount = 0.05f;
    public float fadeDelay = 0.02f;
    public Image? blackImage;
    public Color temp = Color.black;

    private bool started;

    /// <summary>
    /// The level is read afresh on each call, so the off call reaches the same sound as the on call
    /// only while currentLevel is unchanged. Level 11, for example, toggles cut scene 6.
    /// </summary>
    public void SetSound(bool on)
    {
        var sound = SoundManager.Instance;
        switch (GameConstants.currentLevel)
        {
            case 3 or 11: sound?.SetCutScene6(on); break;
            case 7 or 8: sound?.SetCutScene7(on); break;
            case 5: sound?.SetCutScene8(on); break;
            default: sound?.SetCutScene9(on); break;
        }
    }

    public void ShowCriminals()
    {
        MissionSwitch.On(realCivilian2);
        StartCoroutine(FadeInOutHandler());
    }

    public void ShowPickingPosition() => MissionSwitch.On(pickingPosition2);

    protected override void OnEnable()
    {
        // The flag is never cleared, so enabling the object again does not replay the opening.
        if (!started)
        {
            started = true;
            StartCoroutine(PoliceStationHandling());
        }
    }

    private IEnumerator PoliceStationHandling()
    {
        SetSound(true);
        MissionSwitch.Off(realCriminals);
        MissionSwitch.On(dummyCriminals);
        MissionSwitch.On(cutSceneCam);
        // The later waits add 1 and 1.5 seconds, so the default 5 gives 2.5 + 1 + 1.5. A delayTime
        // below 2.5 still takes 2.5 seconds in all.
        yield return wait.Again(MathF.Max(0f, delayTime - 2.5f));
        if (dummyCivilians is { transform.childCount: > 0 } civilians)
        {
            civilians.transform.GetChild(0).GetComponent<Animation>()?.Play(GotShotClip);
        }

        yield return wait.Again(1f);
        if (dummyCriminals is not null)
        {
            // Only the first two children run; a smaller group is used as far as it goes.
            for (int i = 0; i < Math.Min(2, dummyCriminals.transform.childCount); i++)
            {
                var runner = dummyCriminals.transform.GetChild(i).gameObject;
                runner.GetComponent<PathMover>()?.StartMove();
                runner.GetComponent<Animation>()?.Play(RunClip);
            }
        }

        yield return wait.Again(1.5f);
        MissionSwitch.Off(cutSceneCam);
        MissionSwitch.Off(dummyCriminals);
        MissionSwitch.Off(dummyCivilians);
        MissionSwitch.On(pickingPosition1);
        MissionSwitch.On(realCivilian);
        SetSound(false);
        ShowLevelObjective?.Invoke();
    }

    private IEnumerator FadeInOutHandler()
    {
        // Alpha is cleared before the image is switched on, so no earlier darkness flashes up.
        Apply(0f);
        MissionSwitch.On(blackImage?.gameObject);
        yield return wait.Again(0.5f);
        while (temp.a <= 0.9f)
        {
            Apply(temp.a + fadeAmount);
            yield return wait.Again(fadeDelay);
        }

        // Raised in the dark, exit first and new spot second, so listeners leave the old spot
        // before they get the next.
        OnExitPickingPosition?.Invoke();
        if (pickingPosition2 is not null)
        {
            SetPickUpPosition?.Invoke(pickingPosition2.transform);
        }

        yield return wait.Again(1f);
        while (temp.a >= 0.01f)
        {
            Apply(temp.a - fadeAmount);
            yield return wait.Again(fadeDelay);
        }

        MissionSwitch.Off(blackImage?.gameObject);
    }

    /// <summary>
    /// Updates temp even without an image, which lets the fade loops advance and finish.
    /// </summary>
    private void Apply(float alpha)
    {
        temp = new Color(temp.r, temp.g, temp.b, alpha);
        if (blackImage is not null)
        {
            blackImage.color = temp;
        }
    }
}
