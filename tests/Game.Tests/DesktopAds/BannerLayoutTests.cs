/*
 * Checks where BannerLayout puts a banner so that it covers no control. The first two tests work
 * on fixed rectangles in a 1280 by 720 window and need no running game. The last one starts a
 * level, collects the controls really on the HUD and tries several banner sizes at every position
 * against them. TryPlace returning false is a valid answer, meaning that no clear spot exists, so
 * callers must check it before they use the rectangle.
 */
using System.Numerics;
using SkyMech.Ads;
using SkyMech.Engine.UI;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.DesktopAds;

public sealed class BannerLayoutTests
{
    private static readonly Rect Window = new(0f, 0f, 1280f, 720f);
    private static readonly Vector2 Iab = new(468f, 60f);

    // Controls named by where they sit: bottom middle, bottom left corner, bottom right corner, top middle.
    private static readonly Dictionary<string, Rect> Controls = new()
    {
        ["bottom"] = new Rect(600f, 650f, 80f, 60f),
        ["bottomLeft"] = new Rect(20f, 640f, 100f, 70f),
        ["bottomRight"] = new Rect(1160f, 640f, 100f, 70f),
        ["top"] = new Rect(600f, 10f, 80f, 40f),
    };

    /// <summary>
    /// The rows show the order in which spots are tried. A centred 468-wide strip spans x 406 to
    /// 874 and so hits the bottom control at x 600 to 680, which sends the banner to the bottom
    /// left. With bottomLeft taken too it goes to the bottom right, and with all three taken it
    /// goes to the top.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Bottom, "", AdPosition.Bottom)]
    [InlineData(AdPosition.Bottom, "bottom", AdPosition.BottomLeft)]
    [InlineData(AdPosition.Bottom, "bottom bottomLeft", AdPosition.BottomRight)]
    [InlineData(AdPosition.Bottom, "bottom bottomLeft bottomRight", AdPosition.Top)]
    [InlineData(AdPosition.BottomRight, "bottomRight", AdPosition.Bottom)]
    [InlineData(AdPosition.Top, "top", AdPosition.TopLeft)]
    [InlineData(AdPosition.Center, "", AdPosition.Center)]
    public void A_banner_keeps_its_position_or_moves_to_the_nearest_spot_clear_of_the_controls(AdPosition asked, string blocking, AdPosition expected)
    {
        var keepClear = blocking.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => Controls[n]).ToList();

        Assert.True(BannerLayout.TryPlace(asked, Iab, Window, keepClear, out var placed));

        Assert.Equal(BannerLayout.RectAt(expected, Iab, Window), placed);
        Assert.All(keepClear, c => Assert.False(BannerLayout.Overlaps(c, placed)));
    }

    [Fact]
    public void A_banner_with_no_clear_spot_is_not_placed()
    {
        // This banner is as wide as the window, so moving it sideways gains nothing. The three
        // controls block the bottom, the top and the middle row, where y 330 to 390 is centred on
        // 360.
        var smart = new Vector2(Window.width, BannerLayout.SmartBannerHeight);
        Rect[] everywhere = [Controls["bottom"], Controls["top"], new Rect(600f, 330f, 80f, 60f)];

        Assert.False(BannerLayout.TryPlace(AdPosition.Bottom, smart, Window, everywhere, out _));
    }

    /// <summary>In play, with the robot's controls up: every spot asked for lands clear of every HUD control.</summary>
    [Fact]
    public void On_the_hud_every_banner_lands_clear_of_every_control()
    {
        using var host = new GameHost(ShellDriver.Channel("oppo"));
        GameBoot.StartLevel(1, atOnce: true);
        // The objective dialogue must be up by now, since its handler is fetched and its OK button
        // pressed on the next line.
        host.RunFor(10.2f);
        host.FindComponent<ObjectiveDialogueHandler>()!.OkButtonClicked();
        host.Step();
        var hud = host.FindComponent<GpUiManager>()!;
        var controls = hud.GetComponentsInChildren<Selectable>(false).Where(c => c is not TouchPad).Select(b => (b.gameObject.name, rect: b.GetComponent<RectTransform>()!.GetReferenceRect())).ToList();
        foreach (var name in new[] { "Pause", "Stick", "Fly", "ConvertToJet" })
        {
            // Proves that the list holds the expected controls, since the overlap checks below
            // would pass on an empty one.
            Assert.Contains(controls, c => c.name == name);
        }

        var keepClear = BannerLayout.ControlsToKeepClear(null);
        Assert.All(controls, c => Assert.Contains(c.rect, keepClear));
        var window = Canvas.screenReferenceRect;
        int moved = 0;
        foreach (var position in Enum.GetValues<AdPosition>())
        {
            foreach (var size in new[] { Iab, new Vector2(320f, 50f), new Vector2(728f, 90f), new Vector2(window.width, BannerLayout.SmartBannerHeight) })
            {
                if (!BannerLayout.TryPlace(position, size, window, keepClear, out var placed))
                {
                    // A size with no clear spot at all is allowed here; only banners that were
                    // placed are checked.
                    continue;
                }

                // Counts banners that landed somewhere other than the spot asked for, so the last
                // assertion can tell that the layout really had to avoid something.
                moved += placed == BannerLayout.RectAt(position, size, window) ? 0 : 1;
                foreach (var (name, rect) in controls)
                {
                    Assert.False(BannerLayout.Overlaps(rect, placed), $"a {size} banner asked at {position} covers {name}");
                }
            }
        }

        Assert.True(moved > 0, "some spots on this HUD are taken, so some banners had to move");
    }
}
