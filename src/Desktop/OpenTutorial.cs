using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Tutorial;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Desktop;

/// <summary>
/// "--level 0 --open tutorial": a stand-in player goes through the tutorial, doing each prompt's step a few
/// seconds after it shows (walks into the ring, presses the fly button, reaches the beacon, lands), so a list
/// of frames pictures all seven prompts. Each prompt's time is logged, to pick the frames by.
/// </summary>
internal sealed class OpenTutorial : Behaviour
{
    public const string Name = "tutorial";

    /// <summary>How long each prompt is left on screen before its step is done.</summary>
    private const float Reading = 3f;

    private int prompt = -1;
    private float shownFor;
    private bool done;

    public static void Begin()
    {
        var go = new GameObject("OpenTutorial");
        go.AddComponent<OpenTutorial>();
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (FindObjectOfType<TutorialHandler>() is not { } tutorial)
        {
            return;
        }

        if (tutorial.CurrentPrompt != prompt)
        {
            prompt = tutorial.CurrentPrompt;
            shownFor = 0f;
            done = false;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Tutorial prompt {prompt} at {Time.time:0.00} s (frame {Time.frameCount})"));
            return;
        }

        shownFor += Time.deltaTime;
        if (done || shownFor < Reading || tutorial.tutorialHeading is not { activeInHierarchy: true })
        {
            return;
        }

        switch (prompt)
        {
            case 0:
                done = MoveTo(tutorial, flightTarget: false);
                break;
            case 2 or 6:
                done = Press(tutorial.FlyButton);
                break;
            case 5:
                done = MoveTo(tutorial, flightTarget: true);
                break;
        }

        if (prompt == 6 && done)
        {
            Destroy(gameObject);
        }
    }

    private static bool MoveTo(TutorialHandler tutorial, bool flightTarget)
    {
        var robot = FindObjectOfType<HeroCtrl>()?.transform;
        var point = FindObjectsOfType<TutorialWalkPoint>().FirstOrDefault(p => p.isLevelComplete == flightTarget);
        if (robot is null || point is null)
        {
            return false;
        }

        robot.position = point.transform.position;
        return true;
    }

    private static bool Press(GameObject? button)
    {
        if (button?.GetComponent<Button>() is not { } b || !button.activeInHierarchy)
        {
            return false;
        }

        b.onClick.Invoke();
        return true;
    }
}
