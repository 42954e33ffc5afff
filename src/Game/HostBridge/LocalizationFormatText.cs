using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// Like <see cref="LocalizationText"/>, for a table value with a "{0}" slot: keeps the label on its object
/// showing the key's text in the current language with the argument filled in.
/// </summary>
public sealed class LocalizationFormatText : Behaviour
{
    public string key = " ";

    /// <summary>Read every frame, so a countdown or a setting shows its current value.</summary>
    public Func<object?>? argument;

    private Text? label;

    protected override void Start()
    {
        label = GetComponent<Text>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (label is null)
        {
            return;
        }

        string format = LocalizationManagers.GetInstance.GetValue(key) ?? string.Empty;
        string value;
        try
        {
            value = string.Format(CultureInfo.InvariantCulture, format, argument?.Invoke());
        }
        catch (FormatException)
        {
            // A table value with a stray brace shows as written rather than taking the label down.
            value = format;
        }

        if (label.text != value)
        {
            label.text = value;
        }
    }
}
