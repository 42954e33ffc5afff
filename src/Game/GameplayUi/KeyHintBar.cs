using System.Text;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// On a desktop the phone-style controls (sticks, big round buttons) give way to one compact bar of key hints
/// while the player uses the keyboard or a gamepad, and come back on a touch, or on a mouse click while no key
/// has been pressed for a moment. The controls stay active while hidden, so their keys work as before and the
/// game's own showing and hiding of them goes on; the bar lists the ones that are on, with the glyph of the
/// device in use and the control's own caption.
/// </summary>
public sealed class KeyHintBar : Behaviour
{
    /// <summary>Seconds after the last key press within which a mouse click still counts as keyboard play.</summary>
    public const float MouseQuiet = 1.5f;

    /// <summary>The control sets that give way to the bar (each gets a <see cref="UiConceal"/>).</summary>
    public GameObject[] touchSets = [];

    /// <summary>The buttons the bar names, in its order; only those active at the moment are listed.</summary>
    public Button[] buttons = [];

    /// <summary>Shown in front of the list: what moves the robot or jet, per device.</summary>
    public string moveKeys = "WASD";
    public string movePad = "LS";

    /// <summary>String-table key of the move entry's caption.</summary>
    public string moveKey = "game.hud.move";

    public Text? label;

    public GameObject? bar;

    private readonly StringBuilder text = new();
    private readonly List<UiConceal> conceals = new();
    private ulong shownMask = ulong.MaxValue;
    private string[] captions = [];
    private string[] hints = [];
    private Text?[] captionLabels = [];
    private string shownMove = string.Empty;
    private InputDevice shownDevice;
    private InputDevice seenDevice;
    private float sinceKey = float.PositiveInfinity;
    private bool keys;

    /// <summary>True while the bar stands in for the touch controls.</summary>
    public bool ShowsBar => keys;

    /// <summary>The bar's text as last written.</summary>
    public string Text => label?.text ?? string.Empty;

    protected override void OnEnable()
    {
        // A gamepad already in hand, or a keyboard that was the last thing pressed (the briefing started with
        // Enter), brings the bar at once; a mouse or a touch gets the touch set.
        seenDevice = InputDevices.last;
        Show(seenDevice == InputDevice.Gamepad || (seenDevice == InputDevice.KeyboardMouse && InputDevices.keysLast));
    }

    protected override void Update()
    {
        bool keyPressed = Input.anyKeyDown && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonDown(1) && !Input.GetMouseButtonDown(2);
        sinceKey = keyPressed ? 0f : sinceKey + Time.unscaledDeltaTime;

        // Read each frame rather than on the change event: it costs nothing and survives a reset of the tracker.
        if (InputDevices.last != seenDevice)
        {
            seenDevice = InputDevices.last;
            Show(seenDevice == InputDevice.Gamepad || (seenDevice == InputDevice.KeyboardMouse && keyPressed));
        }
        else if (!keys && keyPressed && seenDevice == InputDevice.KeyboardMouse)
        {
            Show(true);
        }
        else if (keys && seenDevice == InputDevice.KeyboardMouse && Input.GetMouseButtonDown(0) && sinceKey > MouseQuiet)
        {
            Show(false);
        }

        if (keys)
        {
            Refresh();
        }
    }

    private void Show(bool bar)
    {
        if (conceals.Count != touchSets.Length)
        {
            conceals.Clear();
            foreach (var set in touchSets)
            {
                conceals.Add(set.GetComponent<UiConceal>() ?? set.AddComponent<UiConceal>());
            }
        }

        keys = bar;
        foreach (var c in conceals)
        {
            c.enabled = bar;
        }

        if (this.bar is not null)
        {
            this.bar.SetActive(bar);
        }

        shownMask = ulong.MaxValue;
        if (bar)
        {
            Refresh();
        }
    }

    /// <summary>
    /// Rewrites the text only when what it says changed: the buttons listed, a caption (fly or land, the lock-on
    /// state, the language), a key glyph or the device. Comparing the strings allocates nothing on a steady frame.
    /// </summary>
    private void Refresh()
    {
        if (label is null)
        {
            return;
        }

        if (captions.Length != buttons.Length)
        {
            captions = new string[buttons.Length];
            hints = new string[buttons.Length];
            captionLabels = new Text?[buttons.Length];
            for (int i = 0; i < buttons.Length; i++)
            {
                captionLabels[i] = buttons[i].transform.Find("Label")?.GetComponent<Text>();
            }

            shownMask = ulong.MaxValue;
        }

        ulong mask = 0;
        bool same = true;
        for (int i = 0; i < buttons.Length && i < 64; i++)
        {
            if (!buttons[i].gameObject.activeInHierarchy)
            {
                continue;
            }

            mask |= 1UL << i;
            var caption = captionLabels[i]?.text ?? string.Empty;
            var hint = buttons[i].currentHint;
            same &= caption == captions[i] && hint == hints[i];
            captions[i] = caption;
            hints[i] = hint;
        }

        var device = InputDevices.last;
        var move = LocalizationManagers.GetInstance.GetValue(moveKey) ?? string.Empty;
        if (same && mask == shownMask && device == shownDevice && move == shownMove)
        {
            return;
        }

        shownMask = mask;
        shownDevice = device;
        shownMove = move;
        text.Clear();
        Entry(device == InputDevice.Gamepad ? movePad : moveKeys, move);
        for (int i = 0; i < buttons.Length && i < 64; i++)
        {
            if ((mask & (1UL << i)) != 0)
            {
                Entry(hints[i], captions[i]);
            }
        }

        label.text = text.ToString();
    }

    private void Entry(string glyph, string caption)
    {
        if (glyph.Length == 0 || caption.Length == 0)
        {
            return;
        }

        if (text.Length > 0)
        {
            text.Append("    ");
        }

        text.Append('[').Append(glyph).Append("] ").Append(caption);
    }
}
