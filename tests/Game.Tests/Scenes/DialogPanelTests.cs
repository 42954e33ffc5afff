/*
 * Measures the settings dialog and the level briefing in Chinese and English, since the length of
 * a text changes with the language. The test opens the dialog through the menu, steps two frames,
 * finds the root and its Panel by name, and compares rectangles in reference coordinates.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Scenes;

public sealed class DialogPanelTests
{
    public static TheoryData<string, string> Dialogs => new()
    {
        { "zh", "Dialogs/Settings" }, { "en", "Dialogs/Settings" },
        { "zh", "Jiaocheng" }, { "en", "Jiaocheng" },
    };

    /// <summary>
    /// The panel hides whatever is behind the dialog, and every text and control of the dialog (the volume
    /// percentages included, at 100 %) is drawn on the panel, none hanging over its edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void ADialogIsOpaqueAndHoldsEverythingItShowsInsideItsPanel(string lang, string dialog)
    {
        using var host = new GameHost();
        PlayerPrefs.SetString("lang", lang);
        host.OpenMenu();
        LocalizationManagers.GetInstance.setLang(lang);
        if (dialog == "Jiaocheng")
        {
            // The briefing has no menu button of its own; it opens from a level card, here the
            // first.
            host.FindComponent<MainMenuHandler>()!.PlayButtonClicked();
            host.FindComponent<LevelSelectionScript>()!.LevelCardClicked(0);
        }
        else
        {
            host.ClickControl("Canvas/MainMenu/Settings");
            // Full volume gives the longest percentage text, three digits instead of two.
            host.FindComponent<settings>()!.musicSlider!.value = 1f;
        }

        host.Step(2);
        var root = host.FindComponents<RectTransform>(includeInactive: false).Single(r => r.transform.GetPath().EndsWith(dialog, StringComparison.Ordinal));
        var panel = root.GetComponentsInChildren<Image>(false).Single(i => i.gameObject.name == "Panel");
        Assert.Equal(1f, panel.color.a);
        var inside = panel.rectTransform!.GetReferenceRect();

        var shown = root.GetComponentsInChildren<Text>(false).Where(t => t.text.Length > 0).ToList();
        // Guards against passing with the percentages absent; the briefing is exempt from this
        // check.
        Assert.Contains(shown, t => t.text.EndsWith('%') || dialog == "Jiaocheng");
        Assert.All(shown, t =>
        {
            var box = t.rectTransform!.GetReferenceRect();
            float need = t.GetPreferredSize(box.width).X;
            // The remainder gives the horizontal alignment: 0 left, 1 centre, 2 right. A 120-wide
            // text in a 200-wide box starts 0, 40 or 80 from the box's left edge.
            float left = box.x + ((int)t.alignment % 3 * (box.width - need) / 2f);
            Assert.True(
                left >= inside.x && left + need <= inside.xMax && box.y >= inside.y && box.yMax <= inside.yMax,
                $"'{t.text}' at x {left:0}-{left + need:0}, y {box.y:0}-{box.yMax:0} is not inside the panel {inside}");
        });
        Assert.All(root.GetComponentsInChildren<Selectable>(false), s =>
        {
            // Controls are held to their whole rectangle, unlike texts, whose box may be wider
            // than the words in it.
            var r = s.GetComponent<RectTransform>()!.GetReferenceRect();
            Assert.True(r.x >= inside.x && r.xMax <= inside.xMax && r.y >= inside.y && r.yMax <= inside.yMax, $"{s.gameObject.name} {r} is not inside {inside}");
        });
    }
}
