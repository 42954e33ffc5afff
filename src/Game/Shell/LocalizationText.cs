using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>Keeps the label on its object showing the key's text in the current language.</summary>
public sealed class LocalizationText : Behaviour
{
    public string key = " ";

    private Text? label;

    // On enable as well as on start: a dialog switched on mid-frame would otherwise draw one frame with an empty title.
    protected override void OnEnable()
    {
        label ??= GetComponent<Text>();
        Apply();
    }

    protected override void Start()
    {
        label ??= GetComponent<Text>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (label is null)
        {
            return;
        }

        string value = LocalizationManagers.GetInstance.GetValue(key) ?? string.Empty;
        if (label.text != value)
        {
            label.text = value;
        }
    }
}
