using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>A label whose table text has a "{0}" slot, e.g. "第{0}关"; follows the current language like <see cref="LocalizationText"/>.</summary>
public sealed class LocalizationFormatText : Behaviour
{
    public string key = " ";
    public string argument = string.Empty;

    private Text? label;
    private string? template;
    private string? appliedArgument;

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

        string current = LocalizationManagers.GetInstance.GetValue(key) ?? string.Empty;
        if (current == template && argument == appliedArgument)
        {
            return;
        }

        template = current;
        appliedArgument = argument;
        try
        {
            label.text = string.Format(CultureInfo.InvariantCulture, current, argument);
        }
        catch (FormatException)
        {
            label.text = current;
        }
    }
}
