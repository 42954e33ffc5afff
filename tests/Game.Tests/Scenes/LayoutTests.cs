using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Scenes;

public sealed class LayoutTests
{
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
    public void EveryLabelFitsItsBox(string lang, string screen)
    {
        using var host = new GameHost(ShellDriver.Channel("oppo"));
        PlayerPrefs.SetString("lang", lang);
        LocalizationManagers.GetInstance.setLang(lang);
        Open(host, screen);

        var labels = host.FindComponents<Text>(includeInactive: false)
            .Where(t => t.GetComponent<LocalizationText>() is not null || t.GetComponent<LocalizationFormatText>() is not null)
            .ToList();
        Assert.NotEmpty(labels);
        Assert.All(labels, t =>
        {
            var box = t.rectTransform!.GetReferenceRect();
            var need = t.GetPreferredSize(box.width);
            Assert.True(t.text.Length > 0, $"{t.transform.GetPath()} is empty");
            Assert.True(need.Y <= box.height + 0.5f, $"{t.transform.GetPath()} '{t.text}' needs {need.Y:0} of {box.height:0} high");
        });
    }

    private static void Open(GameHost host, string screen)
    {
        switch (screen)
        {
            case "menu":
                host.OpenMenu();
                foreach (var dialog in new[] { "Dialogs/Settings", "Dialogs/RateUs", "Dialogs/About" })
                {
                    host.Find(dialog)!.SetActive(true);
                }

                host.Step();
                break;
            case "level":
                GameConstants.PlayLevel = true;
                GameConstants.currentLevel = 11;
                host.LoadScene("GamePlay");
                host.RunFor(10.2f);
                break;
            case "health":
                host.LoadScene("health");
                host.Step(2);
                break;
            default:
                SplashVideo.introPending = true;
                host.LoadScene("GamePlay");
                host.RunFor(4f);
                break;
        }
    }
}
