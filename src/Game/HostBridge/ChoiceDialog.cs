using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// A yes / no question. It opens with "no" focused, so Enter, Escape and a stray key press all keep things
/// as they are; the arrow keys or Tab move the focus, Enter picks the focused answer, clicks pick directly.
/// </summary>
public sealed class ChoiceDialog : Behaviour
{
    public Button? yes;
    public Button? no;
    public Action? onYes;
    public Action? onNo;

    public Color focusColor = Ui.AccentColor;
    public Color idleColor = Ui.ButtonColor;

    /// <summary>The yes button's colours when it differs from no (a warning colour for destructive answers).</summary>
    public Color? yesIdleColor;

    public Color? yesFocusColor;

    private int openedFrame = -1;

    /// <summary>True while the yes answer has the keyboard focus.</summary>
    public bool yesFocused { get; private set; }

    public bool isOpen => gameObject.activeInHierarchy;

    public void Open()
    {
        yesFocused = false;
        gameObject.SetActive(true);
        ShowFocus();
    }

    public void Choose(bool answer)
    {
        if (!isOpen)
        {
            return;
        }

        gameObject.SetActive(false);
        (answer ? onYes : onNo)?.Invoke();
    }

    protected override void Awake()
    {
        yes?.onClick.AddListener(() => Choose(true));
        no?.onClick.AddListener(() => Choose(false));
        gameObject.AddComponent<Shell.BackAction>().onBack = () => Choose(false);
    }

    protected override void OnEnable()
    {
        // The key press that opened the dialog must not also answer it.
        openedFrame = Time.frameCount;
        yesFocused = false;
        ShowFocus();
    }

    protected override void Update()
    {
        if (Time.frameCount == openedFrame)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.Tab))
        {
            yesFocused = !yesFocused;
            ShowFocus();
        }
        else if (Input.GetKeyDown(KeyCode.Return))
        {
            Choose(yesFocused);
        }
    }

    private void ShowFocus()
    {
        Mark(yes, yesFocused, yesIdleColor ?? idleColor, yesFocusColor ?? focusColor);
        Mark(no, !yesFocused, idleColor, focusColor);
    }

    private static void Mark(Button? button, bool focused, Color idle, Color focus)
    {
        if (button is null)
        {
            return;
        }

        button.keyHint = focused ? Ui.KeyName(KeyCode.Return) : string.Empty;
        if (button.targetGraphic is Image background)
        {
            background.color = focused ? focus : idle;
        }
    }
}
