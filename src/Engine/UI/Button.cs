using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>
/// A push button. onPress fires when the pointer (or hotkey) goes down, onRelease when it comes up wherever
/// that is, and onClick only when released over the button (or when the hotkey is let go).
/// </summary>
public class Button : Selectable
{
    public KeyCode hotkey;
    public KeyCode altHotkey;

    /// <summary>Short name of the hotkey drawn in the top-right corner, e.g. "Space" or "J"; empty draws none.</summary>
    public string keyHint = string.Empty;

    /// <summary>Shown in place of <see cref="keyHint"/> after the gamepad was used last; empty names
    /// <see cref="altHotkey"/> when that is a gamepad button, and nothing otherwise.</summary>
    public string padHint = string.Empty;

    public Color keyHintColor = new(1f, 1f, 1f, 0.9f);
    public Color keyHintBackground = new(0f, 0f, 0f, 0.55f);

    /// <summary>A hotkey does nothing while another element covers the button's centre (a modal dialog, say).</summary>
    public bool hotkeyBlockedByCover = true;

    /// <summary>
    /// Seconds after the button comes on during which its hotkeys do nothing, and a hotkey already held when it
    /// came on counts only once it has been let go: a dialog that opens under a player's fingers must not take
    /// the key they were pressing for something else. 0 turns both off.
    /// </summary>
    public float hotkeyGuard;

    private double shownAt;
    private bool keysArmed = true;

    private UiEvent click;
    private UiEvent press;
    private UiEvent release;
    private bool keyHeld;

    public Button()
    {
        click = new UiEvent(this, nameof(onClick));
        press = new UiEvent(this, nameof(onPress));
        release = new UiEvent(this, nameof(onRelease));
    }

    public UiEvent onClick => click;

    public UiEvent onPress => press;

    public UiEvent onRelease => release;

    public bool isKeyHeld => keyHeld;

    public override bool isPressed => base.isPressed || keyHeld;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        shownAt = Time.unscaledTimeAsDouble;
        keysArmed = !HotkeyHeld();
    }

    protected override void OnPointerDown(Vector2 screenPoint) => press.Invoke();

    protected override void OnPointerUp(Vector2 screenPoint, bool over) => release.Invoke();

    protected override void OnPointerClick() => click.Invoke();

    protected override void OnSubmitDown() => press.Invoke();

    protected override void OnSubmitUp(bool completed)
    {
        release.Invoke();
        if (completed)
        {
            click.Invoke();
        }
    }

    protected override void OnKeyboard()
    {
        if (hotkey == KeyCode.None && altHotkey == KeyCode.None)
        {
            return;
        }

        if (!keyHeld && hotkeyGuard > 0f)
        {
            keysArmed |= !HotkeyHeld();
            if (!keysArmed || Time.unscaledTimeAsDouble - shownAt < hotkeyGuard)
            {
                return;
            }
        }

        if (!keyHeld)
        {
            if ((HotkeyDown(hotkey) || HotkeyDown(altHotkey)) && IsInteractable() && !(hotkeyBlockedByCover && IsCoveredForKeys()))
            {
                keyHeld = true;
                press.Invoke();
            }
        }
        else if (!Input.GetKey(hotkey) && !Input.GetKey(altHotkey))
        {
            keyHeld = false;
            release.Invoke();
            click.Invoke();
        }
    }

    protected override void OnCancel()
    {
        if (keyHeld)
        {
            keyHeld = false;
            release.Invoke();
        }
    }

    /// <summary>True when a hotkey would work the button now: on, interactable and not under a dialog.</summary>
    public bool AcceptsKeys => isActiveAndEnabled && IsInteractable() && !(hotkeyBlockedByCover && IsCoveredForKeys());

    /// <summary>The corner hint for the device used last: the key, the gamepad button, or none on touch.</summary>
    public string currentHint => InputDevices.last switch
    {
        InputDevice.Gamepad => PadHint(),
        InputDevice.Touch => string.Empty,
        _ => keyHint,
    };

    protected internal override void PaintOverlay(IUiPainter painter, Rect screenRect, float scale)
    {
        string keyHint = currentHint;
        if (string.IsNullOrEmpty(keyHint))
        {
            return;
        }

        float size = Math.Clamp(screenRect.height / scale * 0.28f, 11f, 20f) * scale;
        var measured = painter.MeasureText(keyHint, size);
        float padX = size * 0.35f;
        float padY = size * 0.12f;
        float inset = size * 0.25f;
        float w = measured.X + (2f * padX);
        float h = size + (2f * padY);
        var box = new Rect(screenRect.xMax - w - inset, screenRect.y + inset, w, h);
        float fade = IsInteractable() ? 1f : 0.5f;
        painter.FillRect(box, keyHintBackground.WithAlpha(keyHintBackground.a * fade), h * 0.3f);
        painter.DrawText(keyHint, new Vector2(box.x + padX, box.y + padY), size, keyHintColor.WithAlpha(keyHintColor.a * fade));
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        click = click.CloneFor(this);
        press = press.CloneFor(this);
        release = release.CloneFor(this);
        keyHeld = false;
    }

    private bool HotkeyHeld() => (hotkey != KeyCode.None && Input.GetKey(hotkey)) || (altHotkey != KeyCode.None && Input.GetKey(altHotkey));

    /// <summary>The gamepad's own binding; else B where the key is Escape, A on the focused button, nothing otherwise.</summary>
    private string PadHint()
    {
        if (padHint.Length > 0)
        {
            return padHint;
        }

        if (InputDevices.IsGamepad(altHotkey) || InputDevices.IsGamepad(hotkey))
        {
            return InputDevices.Name(InputDevices.IsGamepad(altHotkey) ? altHotkey : hotkey);
        }

        if (keyHint == InputDevices.Name(KeyCode.Escape))
        {
            return InputDevices.Name(KeyCode.GamepadEast);
        }

        return isFocused ? InputDevices.Name(KeyCode.GamepadSouth) : string.Empty;
    }

    /// <summary>While some control has the focus, Enter and A work that control, not every button bound to them.</summary>
    private static bool HotkeyDown(KeyCode key) =>
        Input.GetKeyDown(key) && !(key is KeyCode.Return or KeyCode.GamepadSouth && UiSystem.Current.focused is not null);
}
