/*
 * Fills in the objective text, plays the dialog sound on Start and, when OK is clicked, sets time
 * to normal speed, hands its own object to the ShowControls listeners and switches on the common
 * controls.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>The level's objective, shown before the meters start; OK hands the controls to the player.</summary>
public sealed class ObjectiveDialogueHandler : Behaviour
{
    public string objectiveText = string.Empty;
    public Text? objectiveTextField;
    public GameObject[] commoncontrols = Array.Empty<GameObject>();

    public delegate void ShowGamePlayControls(GameObject dialogueReference);

    public static event ShowGamePlayControls? ShowControls;

    public void SetObjectiveText(string text)
    {
        objectiveText = text;
        if (objectiveTextField is not null)
        {
            objectiveTextField.text = text;
        }
    }

    public void OkButtonClicked()
    {
        SoundManager.Instance?.PlayButtonClickSound();
        Time.timeScale = 1f;
        // Listeners run first, so the common controls end up active here even if one of them has
        // just switched them off.
        ShowControls?.Invoke(gameObject);
        foreach (var control in commoncontrols)
        {
            control?.SetActive(true);
        }
    }

    protected override void Start()
    {
        var sound = SoundManager.Instance;
        // Without a manager or a dialogueBox the dialog opens silently.
        if (sound?.dialogueBox is { } box)
        {
            box.volume = sound.soundValue;
            sound.PlayDialogueBoxSound();
        }
    }
}
