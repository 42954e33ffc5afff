using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>
/// A label whose table text has "{0}" slots, e.g. "第{0}关"; follows the current language like
/// <see cref="LocalizationText"/> and formats again only when the text or the arguments change.
/// </summary>
public sealed class LocalizationFormatText : Behaviour
{
    public string key = " ";

    /// <summary>A fixed argument for the first slot.</summary>
    public string argument = string.Empty;

    /// <summary>When set, read every frame for the first slot (a countdown, a live setting).</summary>
    public Func<object?>? argumentSource;

    /// <summary>Like <see cref="argumentSource"/> for a whole number, compared without boxing it every frame.</summary>
    public Func<int>? numberSource;

    // Whole numbers are formatted a block at a time, so a countdown allocates once, not every second.
    private const int NumberBlockShift = 6;
    private const int NumberBlockSize = 1 << NumberBlockShift;

    private readonly object?[] liveArgument = new object?[1];
    private readonly string[] numberTexts = new string[NumberBlockSize];
    private string? numberTemplate;
    private int numberBlock;
    private object?[]? arguments;
    private object? shownArgument;
    private int shownNumber;
    private Text? label;
    private string? shownTemplate;
    private string? shownKey;
    private string? shownText;
    private bool dirty = true;

    /// <summary>Arguments for every slot, replacing <see cref="argument"/>.</summary>
    public void SetArguments(params object?[] values)
    {
        arguments = values;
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
        bool unchanged = !dirty && ReferenceEquals(template, shownTemplate) && shownKey == key;
        if (numberSource is not null && argumentSource is null)
        {
            int number = numberSource();
            if (unchanged && number == shownNumber && ReferenceEquals(label.text, shownText))
            {
                return;
            }

            shownNumber = number;
            ShowText(template, NumberText(template, number), null);
            return;
        }

        bool live = argumentSource is not null;
        object? current = live ? argumentSource!() : null;

        // A live source (a countdown) reads the same value for many frames: format again only when it changes.
        // Only values that cannot change behind the same reference are compared, and a text written over from
        // elsewhere is put back as before.
        if (unchanged && (!live || (current is ValueType or string && Equals(current, shownArgument) && ReferenceEquals(label.text, shownText))))
        {
            return;
        }

        liveArgument[0] = current;
        Show(template, live ? liveArgument : arguments ?? [argument], current);
    }

    private void Show(string template, object?[] values, object? current) => ShowText(template, Format(template, values), current);

    private string NumberText(string template, int number)
    {
        int block = number >> NumberBlockShift;
        if (!ReferenceEquals(template, numberTemplate) || block != numberBlock)
        {
            numberTemplate = template;
            numberBlock = block;
            int first = block * NumberBlockSize;
            for (int i = 0; i < NumberBlockSize; i++)
            {
                liveArgument[0] = first + i;
                numberTexts[i] = Format(template, liveArgument);
            }
        }

        return numberTexts[number & (NumberBlockSize - 1)];
    }

    private static string Format(string template, object?[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, values);
        }
        catch (FormatException)
        {
            // A table value with a stray brace shows as written rather than taking the label down.
            return template;
        }
    }

    private void ShowText(string template, string text, object? current)
    {
        if (label!.text != text)
        {
            label.text = text;
        }

        shownTemplate = template;
        shownText = label.text;
        shownKey = key;
        shownArgument = current;
        dirty = false;
    }
}
