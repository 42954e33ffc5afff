/*
 * Checks which host buttons appear for a channel, age and reward setting, how the age button picks
 * its picture, and what clicks open. MakeButton puts a ButtonMgr on a plain UI button, and the
 * following host step lets it read the bridge and hide or dress itself, so assertions come after
 * that step. The badge test looks at the registered textures directly, and the click test uses the
 * simulated host, whose view reports open pages and a playing video.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Tests.HostBridge;

public sealed class ButtonMgrTests
{
    private static readonly ButtonMgr.BTN[] Kinds = Enum.GetValues<ButtonMgr.BTN>();

    /// <summary>
    /// The reward flag affects only REWARD, as the two oppo rows show. The unknown channel foo gets
    /// the same buttons as xiaomi.
    /// </summary>
    [Theory]
    [InlineData("none", true, "REWARD EXIT")]
    [InlineData("overseas", true, "REWARD EXIT")]
    [InlineData("hwedu", true, "REWARD YINSI KEFU EXIT")]
    [InlineData("oppo", true, "REWARD MOREGAME YINSI KEFU EXIT AGE")]
    [InlineData("vivo", true, "REWARD YINSI KEFU EXIT AGE")]
    [InlineData("hw", true, "REWARD YINSI EXIT AGE LANG")]
    [InlineData("hwiaa", true, "REWARD YINSI EXIT AGE")]
    [InlineData("xiaomi", true, "REWARD YINSI EXIT")]
    [InlineData("foo", true, "REWARD YINSI EXIT")]
    [InlineData("oppo", false, "MOREGAME YINSI KEFU EXIT AGE")]
    public void Each_kind_is_shown_only_on_its_channels(string channel, bool reward, string shown)
    {
        using var host = HostFixture.Start(HostFixture.Configured(channel, 8, reward));
        var canvas = Ui.Canvas("Menu");
        var buttons = Kinds.Select(k => MakeButton(canvas, k)).ToList();

        host.Step();

        // Enum.GetValues returns the kinds in order of value, so the expected names must be listed
        // in that order. The name read here is the ButtonMgr's kind, not the object's name.
        Assert.Equal(shown, string.Join(' ', buttons.Where(b => b.gameObject.activeSelf).Select(b => b.name.ToString())));
    }

    [Fact]
    public void Test_mode_shows_exit_only()
    {
        using var host = HostFixture.Start();
        var canvas = Ui.Canvas("Menu");
        var buttons = Kinds.Select(k => MakeButton(canvas, k)).ToList();

        host.Step();

        // Test mode answers with channel none and no rewards, which leaves EXIT alone.
        Assert.Equal(new[] { ButtonMgr.BTN.EXIT }, buttons.Where(b => b.gameObject.activeSelf).Select(b => b.name));
    }

    /// <summary>
    /// Ages 12 and 8 have a badge, which replaces the text. Ages 18 and 5 have none, so the text
    /// stays and the image is hidden.
    /// </summary>
    [Theory]
    [InlineData(18, false, true, null)]
    [InlineData(12, true, false, "My/Textrues/12")]
    [InlineData(8, true, false, "My/Textrues/8")]
    [InlineData(5, false, true, null)]
    public void The_age_button_shows_the_badge_for_the_age_or_its_text(int age, bool imgShown, bool textShown, string? picture)
    {
        using var host = HostFixture.Start(HostFixture.Configured("vivo", age));
        var canvas = Ui.Canvas("Menu");
        var button = MakeButton(canvas, ButtonMgr.BTN.AGE);
        // The image starts with a named picture so that an untouched sprite can be told from a
        // replaced one.
        var img = Ui.Image(button, "img", UiPlace.Fill(), Color.white, new Texture2D(4, 4, "scene picture"));
        Ui.Label(button, "Text", "适龄提示", UiPlace.Fill());

        host.Step();

        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(imgShown, img.gameObject.activeSelf);
        Assert.Equal(textShown, button.transform.Find("Text")!.gameObject.activeSelf);
        if (imgShown)
        {
            Assert.Same(picture is null ? null : Resources.Load<Texture2D>(picture), img.sprite);
        }
        else
        {
            Assert.Equal("scene picture", img.sprite!.name);
        }
    }

    [Fact]
    public void Badges_are_registered_once_and_hold_a_picture()
    {
        using var host = HostFixture.Start();
        var eight = Resources.Load<Texture2D>("My/Textrues/8");

        AgeBadges.RegisterAll();

        // Starting the host has already registered the badges. A second call must keep the same
        // texture object, not draw a new one.
        Assert.Same(eight, Resources.Load<Texture2D>("My/Textrues/8"));
        foreach (int age in new[] { 8, 12, 16 })
        {
            var badge = Resources.Load<Texture2D>(AgeBadges.PathFor(age))!;
            Assert.Equal((96, 96), (badge.width, badge.height));
            Assert.Equal(0, badge.GetPixel(0, 0).a); // rounded corner
            Assert.Equal(255, badge.GetPixel(48, 6).a);
            // Counts pure white pixels in the inner 72 by 72 square, 5184 in all. The accepted
            // range is roughly 3 to 29 percent, which fits strokes but neither a blank nor a
            // filled badge.
            int ink = 0;
            for (int y = 12; y < 84; y++)
            {
                for (int x = 12; x < 84; x++)
                {
                    var c = badge.GetPixel(x, y);
                    ink += c.r == 255 && c.g == 255 && c.b == 255 ? 1 : 0;
                }
            }

            Assert.InRange(ink, 150, 1500); // the number's strokes, inside the rim
        }
    }

    [Fact]
    public void Clicks_run_the_kinds_operation()
    {
        var options = HostFixture.Simulated(channel: "oppo", age: 12);
        using var host = HostFixture.Start(options);
        var canvas = Ui.Canvas("Menu", 10);
        var buttons = Kinds.ToDictionary(k => k, k => MakeButton(canvas, k));
        host.Step();
        var view = options.Simulated!.EnsureView();

        foreach (var (kind, page) in new[] { (ButtonMgr.BTN.MOREGAME, HostPage.MoreGames), (ButtonMgr.BTN.YINSI, HostPage.Privacy), (ButtonMgr.BTN.AGE, HostPage.Age), (ButtonMgr.BTN.EXIT, HostPage.Exit) })
        {
            host.ClickControl("Menu/" + kind);
            Assert.True(view.IsPageOpen(page), kind.ToString());
            // Each page is closed before the next click, so that every button is seen to open its
            // own page.
            view.ClosePage(page);
        }

        host.ClickControl("Menu/REWARD");
        Assert.True(view.IsVideoPlaying);
        // The reward is reported only when the video has run its length, hence the half second
        // beyond the default duration.
        host.RunFor(SimulatedHost.DefaultVideoSeconds + 0.5f);
        Assert.Contains("激励回调成功", host.Lines());
    }

    private static ButtonMgr MakeButton(Canvas canvas, ButtonMgr.BTN kind)
    {
        // The enum value sets the position: 140 wide at a spacing of 150 leaves a gap of 10, so
        // the buttons don't overlap and a click reaches just one. Value 2 starts at 320 and value
        // 3 at 470.
        int i = (int)kind;
        var button = Ui.Button(canvas, kind.ToString(), kind.ToString(), UiPlace.Box(20f + (i * 150f), 20f, 140f, 60f));
        var mgr = button.gameObject.AddComponent<ButtonMgr>();
        mgr.name = kind;
        return mgr;
    }
}
