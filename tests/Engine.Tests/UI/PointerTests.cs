/*
 * Checks how the UI system turns pointer moves, presses and hotkeys into hover state and button
 * events. Buttons made with Logged write "name.press", "name.release" and "name.click" to Events,
 * and the tests compare that list after Down, MoveTo, Up or Tap. They cover which element is hit,
 * who keeps a held press, and when a press ends without a click. Host helpers such as ClickControl
 * reach controls by path and throw when a user could not reach them.
 */
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class PointerTests : UiTest
{
    [Fact]
    public void The_element_drawn_on_top_takes_the_pointer()
    {
        var over = Logged(Root, "Over", UiPlace.Box(150, 100, 200, 100));
        // Made second but moved to the front of the sibling list, so it is drawn first and lies
        // beneath Over.
        Logged(Root, "Under", UiPlace.Box(100, 100, 200, 100)).transform.SetAsFirstSibling();
        // The higher sorting order wins although the other canvas was enabled later.
        Logged(Ui.Canvas("High", sortingOrder: 5), "Top", UiPlace.Box(500, 100, 200, 100));
        Logged(Ui.Canvas("Low", sortingOrder: 1), "Later", UiPlace.Box(500, 100, 200, 100));

        MoveTo(200, 150);
        Assert.Same(over, System.hovered);
        Assert.True(over.isHovered);
        // The three taps hit the overlap, the strip from 100 to 150 that only Under covers, and
        // the spot shared by both canvases.
        Tap(200, 150);
        Tap(120, 150);
        Tap(600, 150);

        Assert.Equal(
            new[] { "Over.press", "Over.release", "Over.click", "Under.press", "Under.release", "Under.click", "Top.press", "Top.release", "Top.click" },
            Events);
    }

    [Fact]
    public void A_non_interactable_image_on_top_blocks_while_decorations_do_not()
    {
        Logged(Root, "Play", UiPlace.Box(100, 100, 200, 100));
        var badge = Ui.Panel(Root, "Badge", UiPlace.Box(100, 100, 200, 100), Color.red);
        // Badge lies over the button but lets the pointer through. Backdrop keeps its raycast
        // target and swallows the tap, although it reacts to nothing itself.
        badge.raycastTarget = false;
        var backdrop = Ui.Panel(Root, "Backdrop", UiPlace.Fill(), new Color(0, 0, 0, 0.5f));

        Tap(200, 150);
        Assert.Empty(Events);
        Assert.True(System.HitTest(new(200, 150)).blocked);
        var error = Assert.Throws<InvalidOperationException>(() => Host.ClickControl("Canvas/Play"));
        // The message names the element in the way, so a failing test tells what to move or hide.
        Assert.Contains("Canvas/Backdrop", error.Message, StringComparison.Ordinal);

        backdrop.gameObject.SetActive(false);
        Host.ClickControl("Canvas/Play");
        Assert.Equal(new[] { "Play.press", "Play.release", "Play.click" }, Events);
    }

    [Fact]
    public void A_press_holds_the_pointer_and_clicks_only_when_released_over_the_same_button()
    {
        var a = Logged(Root, "A", UiPlace.Box(100, 100, 100, 100));
        var b = Logged(Root, "B", UiPlace.Box(300, 100, 100, 100));

        Down(150, 150);
        MoveTo(350, 150);
        // While the button is held off its area, isPointerDown stays true and isPressed turns
        // false. B gets no hover because A still owns the pointer.
        Assert.True(a.isPointerDown);
        Assert.False(a.isPressed);
        Assert.False(b.isHovered);
        Up(350, 150);
        Assert.Equal(new[] { "A.press", "A.release" }, Events);

        Events.Clear();
        Down(150, 150);
        MoveTo(600, 600);
        MoveTo(160, 160);
        // Coming back over the button restores the pressed state, so this release counts as a
        // click.
        Assert.True(a.isPressed);
        Up(160, 160);
        Assert.Equal(new[] { "A.press", "A.release", "A.click" }, Events);

        // Pressed on empty space and dragged onto a button: nothing.
        Events.Clear();
        Down(600, 600);
        MoveTo(150, 150);
        Up(150, 150);
        Assert.Empty(Events);
    }

    [Fact]
    public void A_button_that_stops_being_interactable_gets_no_click_and_ends_its_press()
    {
        var quit = Logged(Root, "Quit", UiPlace.Box(100, 100, 100, 100));
        quit.interactable = false;
        Tap(150, 150);
        Assert.Empty(Events);
        Assert.Contains("not interactable", Assert.Throws<InvalidOperationException>(() => Host.PressControl("Canvas/Quit")).Message, StringComparison.Ordinal);

        quit.interactable = true;
        Down(150, 150);
        quit.interactable = false;
        // The release is reported as soon as interactable changes, without waiting for the pointer
        // to come up. The later Up must add nothing, so the count stays at two.
        Assert.Equal(new[] { "Quit.press", "Quit.release" }, Events);
        Assert.Null(System.pressed);
        Up(150, 150);
        Assert.Equal(2, Events.Count);

        // Hidden while held: released once, never clicked.
        Events.Clear();
        quit.interactable = true;
        Down(150, 150);
        quit.gameObject.SetActive(false);
        Up(150, 150);
        Assert.Equal(new[] { "Quit.press", "Quit.release" }, Events);
    }

    [Fact]
    public void Hotkeys_press_release_and_click_unless_the_button_cannot_be_used()
    {
        var fire = Logged(Root, "Fire", UiPlace.Box(100, 100, 100, 100));
        fire.hotkey = KeyCode.J;
        fire.altHotkey = KeyCode.Space;

        Host.SetKey(KeyCode.J, true);
        // The key change is only seen when the host steps. TapKey covers press and release in one
        // call, while SetKey leaves the key held.
        Host.Step();
        Assert.True(fire.isPressed);
        Assert.Equal(new[] { "Fire.press" }, Events);
        Host.SetKey(KeyCode.J, false);
        Host.Step();
        Host.TapKey(KeyCode.Space);
        Assert.Equal(new[] { "Fire.press", "Fire.release", "Fire.click", "Fire.press", "Fire.release", "Fire.click" }, Events);

        Events.Clear();
        fire.interactable = false;
        Host.TapKey(KeyCode.J);
        fire.interactable = true;
        // Fully transparent, yet it covers the button, and that is enough to block the hotkey just
        // as it would block a tap.
        var modal = Ui.Panel(Root, "Modal", UiPlace.Fill(), Color.clear);
        Host.TapKey(KeyCode.J);
        // Covers both refusals above: the tap while the button was disabled and the one while it
        // was covered.
        Assert.Empty(Events);

        // Hidden while the hotkey is held: one release, no click.
        modal.gameObject.SetActive(false);
        Host.SetKey(KeyCode.J, true);
        Host.Step();
        fire.gameObject.SetActive(false);
        Host.SetKey(KeyCode.J, false);
        Host.Step();
        Assert.Equal(new[] { "Fire.press", "Fire.release" }, Events);
    }

    [Fact]
    public void Host_helpers_name_the_problem_when_a_control_cannot_be_reached()
    {
        var hidden = Logged(Root, "Hidden", UiPlace.Box(100, 100, 100, 100));
        // The button keeps its path while inactive, so the message can tell a hidden control from
        // a missing one.
        hidden.gameObject.SetActive(false);
        Ui.Label(Root, "Title", "Settings", UiPlace.Box(0, 0, 300, 50));

        Assert.Contains("No UI object at 'Canvas/Missing'", Assert.Throws<InvalidOperationException>(() => Host.ClickControl("Canvas/Missing")).Message, StringComparison.Ordinal);
        Assert.Contains("inactive", Assert.Throws<InvalidOperationException>(() => Host.ClickControl("Canvas/Hidden")).Message, StringComparison.Ordinal);
        Assert.Contains("no control", Assert.Throws<InvalidOperationException>(() => Host.ClickControl("Canvas/Title")).Message, StringComparison.Ordinal);
        Assert.Equal("Settings", Host.ReadLabel("Canvas/Title"));
        // The button's label exists but is inactive along with it, a different case from having no
        // text at all.
        Assert.Contains("only inactive Text", Assert.Throws<InvalidOperationException>(() => Host.ReadLabel("Canvas/Hidden")).Message, StringComparison.Ordinal);
        // The failed calls must not have sent any input before they threw.
        Assert.Empty(Events);
    }
}
