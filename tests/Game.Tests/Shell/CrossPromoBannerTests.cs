/*
 * Checks that the menu's promotion banner stays hidden when it has nothing to show, and that its
 * frame, once forced on, leaves the menu's buttons uncovered.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Scenes.Parts;

namespace SkyMech.Game.Tests.Shell;

public sealed class CrossPromoBannerTests
{
    [Fact]
    public void Without_a_server_the_banner_shows_nothing_and_when_shown_it_covers_no_menu_control()
    {
        using var host = new GameHost(ShellDriver.Channel("oppo"));
        host.OpenMenu();
        host.RunFor(7f);

        var frame = host.Find("Canvas/MainMenu/" + CrossPromoPart.Name + "/Frame")!;
        Assert.False(frame.activeSelf);

        // Switched on by hand, because it would not appear by itself here and its place still has
        // to be checked.
        frame.SetActive(true);
        var banner = frame.GetComponent<RectTransform>()!.GetReferenceRect();
        // Buttons inside the banner are left out, since they lie within its own area.
        var controls = host.FindComponents<Button>(includeInactive: false)
            .Where(b => b.transform.GetPath().StartsWith("Canvas/MainMenu/", StringComparison.Ordinal) && !b.transform.GetPath().Contains(CrossPromoPart.Name, StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(controls);
        Assert.All(controls, b => Assert.False(Overlap(b.GetComponent<RectTransform>()!.GetReferenceRect(), banner), b.transform.GetPath()));
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
