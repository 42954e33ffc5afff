using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>The mission briefing (the level selection's jiaocheng panel): which level, its kind and objective.</summary>
public sealed class LevelBriefing : Behaviour
{
    public LocalizationFormatText? levelTag;
    public LocalizationText? levelName;
    public LocalizationText? objective;
    public LocalizationText? kindLabel;
    public Image? kindBadge;

    /// <summary>Every level the briefing can show, regular levels and contracts.</summary>
    public List<LevelInfo> levels = new();

    /// <summary>Shows level <paramref name="level"/>; levels from <paramref name="cardCount"/> on are contracts.</summary>
    public void Show(int level, int cardCount)
    {
        var info = levels.Find(l => l.Index == level);
        bool contract = level >= cardCount;
        if (levelTag is not null)
        {
            levelTag.key = contract ? "ls.contract" : "ls.level";
            levelTag.SetArguments(contract ? level - cardCount + 1 : level + 1);
        }

        SetKey(levelName, info?.NameKey ?? " ");
        SetKey(objective, info?.ObjectiveKey ?? " ");
        var kind = info?.Kind ?? LevelKind.Shooting;
        SetKey(kindLabel, ProgressionContent.KindKey(kind));
        if (kindBadge is not null)
        {
            kindBadge.color = ProgressionStyle.KindColor(kind);
        }
    }

    private static void SetKey(LocalizationText? text, string key)
    {
        if (text is not null)
        {
            text.key = key;
        }
    }
}
