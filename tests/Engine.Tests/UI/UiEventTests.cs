/*
 * Checks how UiEvent treats its listeners: a failing one, changes to the list during an invoke,
 * and the list of a cloned button. The button tests click through the host by control path, so the
 * whole route from input to onClick is covered. The middle test calls UiEvent directly and needs
 * no widget.
 */
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class UiEventTests : UiTest
{
    [Fact]
    public void A_throwing_listener_is_logged_with_the_widget_path_and_the_next_one_still_runs()
    {
        var menu = Ui.Panel(Root, "Menu", UiPlace.Fill(), Color.clear);
        var play = Ui.Button(menu, "Play", "Play", UiPlace.Center(200, 60));
        int ran = 0;
        // Registered first on purpose: the counter below can only reach 1 if the invoke carries on
        // after this exception.
        play.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        play.onClick.AddListener(() => ran++);

        Host.ClickControl("Canvas/Menu/Play");

        Assert.Equal(1, ran);
        Assert.True(Host.Log.Contains("onClick listener of 'Canvas/Menu/Play'", LogLevel.Error));
        Assert.True(Host.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Listeners_added_or_removed_during_an_invoke_take_effect_from_the_next_one()
    {
        var e = new UiEvent<int>();
        var seen = new List<string>();
        void Late(int v) => seen.Add("late" + v);
        void Once(int v)
        {
            seen.Add("once" + v);
            // Removal works because two delegates made from the same local function compare equal.
            // Invoke(1) therefore records only "once1", although Late is already added by then;
            // Invoke(2) finds Late alone; Invoke(3) finds an empty list.
            e.RemoveListener(Once);
            e.AddListener(Late);
        }

        e.AddListener(Once);
        e.Invoke(1);
        e.Invoke(2);
        e.RemoveAllListeners();
        e.Invoke(3);

        Assert.Equal(new[] { "once1", "late2" }, seen);
    }

    [Fact]
    public void An_instantiated_button_has_its_own_listener_list()
    {
        var template = Ui.Button(Root, "Template", "T", UiPlace.Box(0, 0, 100, 50));
        int templateClicks = 0;
        template.onClick.AddListener(() => templateClicks++);
        // The copy keeps the name "Template", so it goes under its own parent to get a distinct
        // path. The offset of 300 also keeps it clear of the original, which ends at x = 100.
        var copies = Ui.Create(Root, "Copies", UiPlace.Box(300, 0, 100, 50));
        var copy = EngineObject.Instantiate(template.gameObject, copies.transform).GetComponent<Button>()!;
        int copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);

        Host.ClickControl("Canvas/Copies/Template");

        // One click on the copy runs both listeners: the one it took over from the template and
        // its own. The template's list still holds one entry, so adding to the copy did not reach
        // back.
        Assert.Equal((1, 1), (templateClicks, copyClicks));
        Assert.Equal(1, template.onClick.listenerCount);
        // The reference to the target graphic must point at the copy's own Image, or the clone
        // would tint the template.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
    }
}
