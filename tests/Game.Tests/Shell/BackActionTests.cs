/*
 * Checks that BackRouter gives one Escape press to one BackAction, the one shown last, using bare
 * objects and a log of what ran.
 */
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

public sealed class BackActionTests
{
    [Fact]
    public void Escape_runs_the_most_recently_shown_action_and_skips_hidden_ones()
    {
        using var host = new GameHost();
        var log = new List<string>();
        new GameObject("router").AddComponent<BackRouter>();
        var screen = new GameObject("screen").AddComponent<BackAction>();
        screen.onBack = () => log.Add("screen");
        var dialog = new GameObject("dialog").AddComponent<BackAction>();
        dialog.onBack = () =>
        {
            log.Add("dialog");
            dialog.gameObject.SetActive(false);
        };

        // The dialog was added last, so it takes the first press and hides itself, which leaves
        // the second to the screen.
        host.TapKey(KeyCode.Escape);
        host.TapKey(KeyCode.Escape);
        dialog.gameObject.SetActive(true);
        screen.gameObject.SetActive(false);
        screen.gameObject.SetActive(true); // shown again: now on top
        host.TapKey(KeyCode.Escape);

        Assert.Equal(new[] { "dialog", "screen", "screen" }, log);
    }
}
