using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// A yes / no question. It opens with "no" focused, so Enter, Escape and a stray key press all keep things
/// as they are; the arrow keys, Tab or the D-pad move the focus, Enter or A picks the focused answer, clicks
/// pick directly.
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

    /// <summary>True while the yes answer has the keyboard focus.</summary>
    public bool yesFocused { get; private set; }

    public bool isOpen => gameObject.activeInHierarchy;

    public void Open()
    {
        gameObject.SetActive(true);
        FocusNo();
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

    protected override void OnEnable() => FocusNo();

    protected override void Update()
    {
        // The focus (and so the answer Enter or A gives) is the UI's: arrows, Tab and the D-pad move it.
        bool y = yes is not null && UiSystem.Current.focused == yes;
        if (y != yesFocused)
        {
            yesFocused = y;
            ShowFocus();
        }
    }

    private void FocusNo()
    {
        if (no is not null)
        {
            no.preferredFocus = true;
            UiSystem.Current.Focus(no);
        }

        yesFocused = false;
        ShowFocus();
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
        button.padHint = focused ? Ui.KeyName(KeyCode.GamepadSouth) : string.Empty;
        if (button.targetGraphic is Image background)
        {
            background.color = focused ? focus : idle;
        }
    }
}
