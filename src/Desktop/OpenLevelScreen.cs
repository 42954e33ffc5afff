using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Shell;

namespace SkyMech.Desktop;

/// <summary>
/// "--level N --open NAME": brings up one state of a level the way play would reach it (the objective's OK,
/// the pause key's operation, an outcome, the low-health offers), for trying a dialog quickly and for screenshots.
/// </summary>
internal sealed class OpenLevelScreen : Behaviour
{
    public static readonly string[] Names = ["objective", "playing", "pause", "won", "lost", "timeout", "revive", "boost", "fire", "jet", "cockpit", .. OpenDogfight.Names, "pad", .. OpenRescue.Names, OpenTutorial.Name];

    public string target = "playing";

    private readonly AfterSceneLoad<GpUiManager> huds = new();

    public static void Attach(string target)
    {
        var go = new GameObject("OpenLevelScreen");
        go.AddComponent<OpenLevelScreen>().target = target;
        DontDestroyOnLoad(go);
        if (target == OpenTutorial.Name)
        {
            // The tutorial plays before the objective: its stand-in player starts with the level.
            OpenTutorial.Begin();
        }
    }

    private bool waitingForJet;
    private bool waitingForFire;
    private bool pressedToJet;

    // Found once in the HUD when the wait starts, so the wait searches no scene each frame.
    private Button? toJetButton;
    private Button? viewButton;
    private Button? fireButton;
    private float fireWait = 1f;

    protected override void Update()
    {
        if (waitingForFire)
        {
            // Lock on to the nearest enemy, hold the fire button and send a rocket: hits and explosions on screen.
            // A moment after the controls come up, so the weapons' own arrival does not cancel the press.
            fireWait = Active(fireButton) is null ? 1f : fireWait - Time.unscaledDeltaTime;
            if (fireWait <= 0f)
            {
                FindObjectOfType<HeroCtrl>()?.AutoAim();
                PressControl("Fire", release: false);
                PressControl("Rocket", release: true);
                Destroy(gameObject);
            }

            return;
        }

        if (waitingForJet)
        {
            // The to-jet button shows once the opening is over; pressing it is what a player does. For the
            // cockpit the view button is pressed once the jet is up.
            var toJet = Active(toJetButton);
            if (toJet is not null && !pressedToJet)
            {
                toJet.onClick.Invoke();
                pressedToJet = true;
                if (target == "jet")
                {
                    Destroy(gameObject);
                }
            }
            else if (pressedToJet && Active(viewButton) is { } view)
            {
                view.onClick.Invoke();
                Destroy(gameObject);
            }

            return;
        }

        var hud = huds.Get();
        if (hud is null || !hud.isActiveAndEnabled)
        {
            return;
        }

        var objective = hud.objectiveDialogue?.GetComponent<ObjectiveDialogueHandler>();
        if (objective is null || !objective.gameObject.activeInHierarchy)
        {
            return;
        }

        if (target != "objective")
        {
            objective.OkButtonClicked();
        }

        switch (target)
        {
            case "pause":
                hud.ShowPauseDialogue();
                break;
            case "won":
                hud.ShowLevelCompleteDialogue();
                break;
            case "lost":
                GameConstants.reasonOfFailure = 1;
                hud.ShowLevelFailDialogue();
                break;
            case "timeout":
                GameConstants.reasonOfFailure = 0;
                hud.ShowLevelFailDialogue();
                break;
            case "revive":
                hud.reviveDialog?.SetActive(true);
                Time.timeScale = 0f;
                break;
            case "fire":
                // The robot's controls come once the opening is over: the fire button is pressed then.
                fireButton = Array.Find(hud.GetComponentsInChildren<Button>(includeInactive: true), b => b.gameObject.name == "Fire");
                waitingForFire = true;
                return;
            case "pad":
                // The robot stands on the take-off pad nearest the start.
                if (FindObjectOfType<HeroCtrl>()?.transform is { } robot
                    && FindObjectsOfType<JetToRobotConversionTriger>().MinBy(p => System.Numerics.Vector3.Distance(p.transform.position, robot.position)) is { } pad)
                {
                    robot.position = pad.transform.position;
                }

                break;
            case "boost":
                hud.showDoubleHealthDialog();
                break;
            case "jet":
            case "cockpit":
                var buttons = hud.GetComponentsInChildren<Button>(includeInactive: true);
                toJetButton = Array.Find(buttons, b => b.gameObject.name == "ConvertToJet");
                viewButton = Array.Find(buttons, b => b.gameObject.name == "Camera");
                waitingForJet = true;
                return;
            case "dogfight" or "dogfight-cockpit":
                OpenDogfight.Start(target);
                break;
            case "carry" or "hospital" or "final":
                OpenRescue.Start(target);
                break;
        }

        Destroy(gameObject);
    }

    private static Button? Active(Button? button) => button is not null && button.gameObject.activeInHierarchy ? button : null;

    private static void PressControl(string name, bool release)
    {
        var button = FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.name == name && b.gameObject.activeInHierarchy);
        button?.onPress.Invoke();
        if (release)
        {
            button?.onRelease.Invoke();
            button?.onClick.Invoke();
        }
    }
}
