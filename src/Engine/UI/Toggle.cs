/*
 * Keeps an on/off state that a click or code changes through Set, which stores it, shows or hides
 * the checkmark, and raises onValueChanged only for a real change made with notice.
 */
namespace SkyMech.Engine.UI;

/// <summary>An on/off switch; a click flips it and its checkmark graphic shows only while on.</summary>
public class Toggle : Selectable
{
    public Graphic? graphic;

    private bool on;
    private UiEvent<bool> changed;

    public Toggle()
    {
        changed = new UiEvent<bool>(this, nameof(onValueChanged));
    }

    public UiEvent<bool> onValueChanged => changed;

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void Awake()
    {
        base.Awake();
        // The graphic may be assigned after the state was set, so its visibility is matched again
        // here.
        UpdateVisuals();
    }

    protected override void OnPointerClick() => isOn = !on;

    internal override void OnCloned()
    {
        base.OnCloned();
        changed = changed.CloneFor(this);
    }

    private void Set(bool value, bool notify)
    {
        bool differs = value != on;
        on = value;
        // Runs even when the state is unchanged, and before listeners are called.
        UpdateVisuals();
        if (differs && notify)
        {
            changed.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (graphic is not null)
        {
            graphic.enabled = on;
        }
    }
}
