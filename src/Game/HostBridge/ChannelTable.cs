/*
 * Turns a JSON table into lookups that answer channel questions by exact, case-sensitive name.
 * Current loads the table on first use and keeps it until Reset. Load passes the text to Parse,
 * which returns a table with a rule for each button kind or throws JsonException; Load then falls
 * back to BuiltIn. ButtonMgr asks Shows through its IsShown when a button starts, except for
 * REWARD and EXIT.
 */
using System.Text.Json;
using SkyMech.Engine;
using SkyMech.Game.Content;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// What each host channel shows: the health notice, the interface language of a first start, and the
/// channel-dependent buttons. Read from Content/HostBridge/channels.json; an unknown channel is "any other".
/// </summary>
public sealed class ChannelTable
{
    public const string ContentPath = "HostBridge/channels.json";

    private static ChannelTable? current;

    private readonly HashSet<string> noticeSkippedOn;
    private readonly HashSet<string> englishOn;
    private readonly Dictionary<ButtonMgr.BTN, Rule> buttons;

    private ChannelTable(IEnumerable<string> noticeSkippedOn, IEnumerable<string> englishOn, Dictionary<ButtonMgr.BTN, Rule> buttons)
    {
        this.noticeSkippedOn = new HashSet<string>(noticeSkippedOn, StringComparer.Ordinal);
        this.englishOn = new HashSet<string>(englishOn, StringComparer.Ordinal);
        this.buttons = buttons;
    }

    /// <summary>The table of this process, read once.</summary>
    public static ChannelTable Current => current ??= Load(Resources.LoadText(ContentPath));

    /// <summary>The table the game ships with, used when the file is missing or unreadable.</summary>
    public static ChannelTable BuiltIn { get; } = Parse(ShippedContent.Read(ContentPath));

    /// <summary>
    /// Drops the cached table, so the next read of Current loads the content again; BuiltIn is
    /// kept.
    /// </summary>
    public static void Reset() => current = null;

    public bool SkipsNotice(string channel) => noticeSkippedOn.Contains(channel);

    public bool StartsInEnglish(string channel) => englishOn.Contains(channel);

    public bool Shows(ButtonMgr.BTN kind, string channel, bool rewardAvailable) =>
        buttons.TryGetValue(kind, out var rule) && rule.Shows(channel, rewardAvailable);

    public static ChannelTable Load(string? json)
    {
        if (json is null)
        {
            return BuiltIn;
        }

        // Parse reports its own checks as JsonException too, so one bad button entry replaces the
        // whole table with BuiltIn, not just that rule.
        try
        {
            return Parse(json);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Channel table '{ContentPath}' is unreadable ({e.Message}); using the built-in table");
            return BuiltIn;
        }
    }

    private static ChannelTable Parse(string json)
    {
        var file = JsonSerializer.Deserialize<FileShape>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
            ?? throw new JsonException("empty file");
        var rules = new Dictionary<ButtonMgr.BTN, Rule>();
        foreach (var (name, shape) in file.Buttons ?? new Dictionary<string, RuleShape>())
        {
            // Kind names must match the enum's case, so "reward" is rejected, although property
            // names are accepted in any case.
            if (!Enum.TryParse<ButtonMgr.BTN>(name, out var kind))
            {
                throw new JsonException($"unknown button kind '{name}'");
            }

            rules[kind] = new Rule(shape.Always, shape.WhenRewardAvailable, shape.Only, shape.Except);
        }

        // A new BTN member needs a rule in the shipped table as well: BuiltIn is parsed during
        // static initialisation, where a throw makes the whole class unusable.
        foreach (ButtonMgr.BTN kind in Enum.GetValues<ButtonMgr.BTN>())
        {
            if (!rules.ContainsKey(kind))
            {
                throw new JsonException($"no rule for the {kind} button");
            }
        }

        return new ChannelTable(file.NoticeSkippedOn ?? [], file.EnglishOn ?? [], rules);
    }

    private sealed record Rule(bool Always = false, bool WhenReward = false, string[]? Only = null, string[]? Except = null)
    {
        /// <summary>
        /// One satisfied condition is enough. With Only ["a"] and Except ["a", "b"], "a" shows
        /// through Only, "b" is hidden and "c" shows through Except. A rule with nothing set hides
        /// the button, while an empty Except list shows it everywhere.
        /// </summary>
        public bool Shows(string channel, bool rewardAvailable) =>
            Always
            || (WhenReward && rewardAvailable)
            || (Only is not null && Only.Contains(channel, StringComparer.Ordinal))
            || (Except is not null && !Except.Contains(channel, StringComparer.Ordinal));
    }

    private sealed class FileShape
    {
        public string[]? NoticeSkippedOn { get; set; }

        public string[]? EnglishOn { get; set; }

        public Dictionary<string, RuleShape>? Buttons { get; set; }
    }

    private sealed class RuleShape
    {
        public bool Always { get; set; }

        public bool WhenRewardAvailable { get; set; }

        public string[]? Only { get; set; }

        public string[]? Except { get; set; }
    }
}
