using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>
/// Like <see cref="LocalizationText"/> for texts with a placeholder ("Level {0}"): shows the key's text in the
/// current language with the arguments put in, and formats again only when the language or arguments change.
/// </summary>
public sealed class LocalizedFormatText : Behaviour
{
    public string key = " ";

    private object[] args = [];
    private Text? label;
    private string? shownTemplate;
    private string? shownKey;
    private bool dirty = true;

    public void SetArguments(params object[] values)
    {
        args = values;
        dirty = true;
        Apply();
    }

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

        string template = LocalizationManagers.GetInstance.GetValue(key) ?? string.Empty;
        if (!dirty && ReferenceEquals(template, shownTemplate) && shownKey == key)
        {
            return;
        }

        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            text = template;
        }

        label.text = text;
        shownTemplate = template;
        shownKey = key;
        dirty = false;
    }
}
