/*
 * Checks layouts by arithmetic on rectangles: a screen is opened, then text sizes and boxes are
 * read in reference coordinates and compared. Open brings up the screen a label test asks for, and
 * DrawnRect turns a box and an alignment into the area its text covers. The overlap tests compare
 * each pair once and switch hidden parts on first, so that the fullest state is measured. A frame
 * is stepped between switching parts on and measuring them.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Scenes;

public sealed class LayoutTests
{
    /// <summary>
    /// Four screens in two languages. The name "intro" has no case of its own in Open and is served
    /// by the default branch.
    /// </summary>
    public static TheoryData<string, string> Screens => new()
    {
        { "zh", "menu" }, { "en", "menu" },
        { "zh", "level" }, { "en", "level" },
        { "zh", "health" }, { "en", "health" },
        { "zh", "intro" }, { "en", "intro" },
    };

    /// <summary>Every table text fits its box without spilling out (headless widths: CJK 1 em, others 0.55 em).</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_fits_its_box(string lang, string screen)
    {
        // The health rows need a channel whose notice stays up, and oppo is one; on some others
        // the health scene gives way to the game at once.
        using var host = new GameHost(ShellDriver.Channel("oppo"));
        PlayerPrefs.SetString("lang", lang);
        LocalizationManagers.GetInstance.setLang(lang);
        Open(host, screen);

        // Only texts driven by a localization component are measured; those without one are left
        // out.
        var labels = host.FindComponents<Text>(includeInactive: false)
            .Where(t => t.GetComponent<LocalizationText>() is not null || t.GetComponent<LocalizationFormatText>() is not null)
            .ToList();
        // Assert.All passes on an empty list, so without this a screen that failed to open would
        // look fine.
        Assert.NotEmpty(labels);
        Assert.All(labels, t =>
        {
            var box = t.rectTransform!.GetReferenceRect();
            // The size is asked for at the box's own width, which leaves the height to compare.
            // With the half unit of slack, a box 40 high accepts a text up to 40.5 high.
            var need = t.GetPreferredSize(box.width);
            Assert.True(t.text.Length > 0, $"{t.transform.GetPath()} is empty");
            Assert.True(need.Y <= box.height + 0.5f, $"{t.transform.GetPath()} '{t.text}' needs {need.Y:0} of {box.height:0} high");
        });
    }

    /// <summary>Within each level dialog, with everything it can show switched on, no two texts are drawn over each other.</summary>
    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void No_two_texts_of_a_level_dialog_overlap(string lang)
    {
        using var host = new GameHost(ShellDriver.Channel("oppo"));
        PlayerPrefs.SetString("lang", lang);
        LocalizationManagers.GetInstance.setLang(lang);
        GameBoot.StartLevel(3, atOnce: true);
        host.RunFor(10.2f);

        string[] dialogs = ["ObjectiveDialog", "LevelCompleteDialog", "LevelFailDialog", "PauseDialog", "ReviveDialog", "DoubleHealthDialog"];
        foreach (var name in dialogs)
        {
            // Inactive objects are included because a dialog may be hidden at this point. Single
            // also fails when the name is missing or used twice.
            var dialog = host.FindComponents<RectTransform>(includeInactive: true).Single(r => r.gameObject.name == name).gameObject;
            dialog.SetActive(true);
            foreach (var part in dialog.GetComponentsInChildren<RectTransform>(true).Where(r => r.gameObject.name is "CoinField" or "CoinField2" or "ReasonTime"))
            {
                part.gameObject.SetActive(true);
            }

            host.Step();
            // Only active texts with content count, since an empty one covers nothing.
            var drawn = dialog.GetComponentsInChildren<Text>(false).Where(t => t.text.Length > 0).Select(t => (t, rect: DrawnRect(t))).ToList();
            for (int i = 0; i < drawn.Count; i++)
            {
                for (int j = i + 1; j < drawn.Count; j++)
                {
                    var (a, b) = (drawn[i].rect, drawn[j].rect);
                    // The comparisons are strict, so rectangles that merely touch pass: with a
                    // from 0 to 10 and b from 10 to 20, b.x < a.xMax is 10 < 10, which is false.
                    bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                    Assert.False(overlap, $"{name}: '{drawn[i].t.text}' and '{drawn[j].t.text}' are drawn over each other");
                }
            }

            dialog.SetActive(false);
        }
    }

    /// <summary>With every control of the robot's HUD on screen at once (pick-up included), no two buttons share space.</summary>
    [Fact]
    public void No_two_controls_of_the_robot_hud_overlap()
    {
        using var host = new GameHost(ShellDriver.Channel("oppo"));
        GameBoot.StartLevel(1, atOnce: true);
        host.RunFor(10.2f);
        host.FindComponent<SkyMech.Game.GameplayUi.ObjectiveDialogueHandler>()!.OkButtonClicked();
        var hud = host.FindComponent<SkyMech.Game.GameplayUi.GpUiManager>()!;
        foreach (var name in new[] { "PickUp", "ConvertToJet", "JetVideo" })
        {
            hud.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == name).gameObject.SetActive(true);
        }

        host.Step();
        var buttons = hud.GetComponentsInChildren<Button>(false).Select(b => (b.gameObject.name, rect: b.GetComponent<RectTransform>()!.GetReferenceRect())).ToList();
        // Proves that the forced parts really reached the list of active buttons; otherwise the
        // loop could pass without them.
        Assert.Contains(buttons, b => b.name == "PickUp");
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].rect, buttons[j].rect);
                bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                Assert.False(overlap, $"{buttons[i].name} {a} and {buttons[j].name} {b} overlap");
            }
        }
    }

    /// <summary>Where a label's text actually lands inside its box, from its size and alignment.</summary>
    private static Rect DrawnRect(Text t)
    {
        var box = t.rectTransform!.GetReferenceRect();
        var need = t.GetPreferredSize(box.width);
        // The alignment value counts through a three by three grid row by row, so 5 gives column 2
        // and row 1: right, middle. The column then shares out the spare width in halves. A text
        // 80 wide in a box at x 100, 200 wide, starts at 100 in column 0, at 160 in column 1 and
        // at 220 in column 2, where it ends on the box's right edge.
        int column = (int)t.alignment % 3;
        int row = (int)t.alignment / 3;
        float x = box.x + (column * (box.width - need.X) / 2f);
        float y = box.y + (row * (box.height - need.Y) / 2f);
        return new Rect(x, y, need.X, need.Y);
    }

    private static void Open(GameHost host, string screen)
    {
        switch (screen)
        {
            case "menu":
                host.OpenMenu();
                // Opened together, since the label test reads active texts only and would
                // otherwise miss these dialogs.
                foreach (var dialog in new[] { "Dialogs/Settings", "Dialogs/RateUs", "Dialogs/About" })
                {
                    host.Find(dialog)!.SetActive(true);
                }

                host.Step();
                break;
            case "level":
                GameBoot.StartLevel(11, atOnce: true);
                host.RunFor(10.2f);
                break;
            case "health":
                host.LoadScene("health");
                host.Step(2);
                break;
            default:
                SplashVideo.introPending = true;
                host.LoadScene("GamePlay");
                // Four seconds falls after the title has come up and before the intro ends by
                // itself, at about five.
                host.RunFor(4f);
                break;
        }
    }
}
