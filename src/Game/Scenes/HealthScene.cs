/*
 * Builds the start-up screen in code: the host objects first, then a full-screen notice on its own
 * canvas, and last the object that routes back presses. Everything visible hangs below the notice
 * object, so switching that one object off hides it all. The Health component receives that object
 * and controls it from outside.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes;

/// <summary>The start-up scene with the health notice.</summary>
public static class HealthScene
{
    public const string NoticeName = "Notice";

    public static void Build()
    {
        HostPart.Build(HostOptions.Current);
        var canvas = Ui.Canvas("Canvas", CanvasOrders.Screen);
        using (Runtime.Current.DeferActivation())
        {
            // Built shown, so its labels fill in before the first frame is drawn; Health hides it where not needed.
            var notice = Ui.Image(canvas, NoticeName, UiPlace.Fill(), ShellStyle.LoadingBackground);
            // Drawn before the panel and 4 units larger each way, so a 2-unit edge shows around
            // it; the radii, 22 and 20, differ by the same 2.
            var glow = Ui.Panel(notice, "Frame", UiPlace.Center(984f, 424f), ShellStyle.PanelEdge);
            glow.cornerRadius = 22f;
            glow.raycastTarget = false;
            var panel = Ui.Panel(notice, "Panel", UiPlace.Center(980f, 420f), ShellStyle.Panel);
            panel.cornerRadius = 20f;
            panel.raycastTarget = false;
            // Offsets grow downward from the centre: the title spans -175 to -105, the rule sits
            // at -94 and the body starts at -80.
            var title = ShellStyle.Label(notice, "Title", "health.title", UiPlace.Center(900f, 70f, 0f, -140f), 52f, TextAlign.MiddleCenter, ShellStyle.Gold);
            title.shadowColor = new Color(0f, 0f, 0f, 0.6f);
            var rule = Ui.Panel(notice, "Rule", UiPlace.Center(760f, 2f, 0f, -94f), ShellStyle.PanelEdge);
            rule.raycastTarget = false;
            var body = ShellStyle.Label(notice, "Body", "health.body", UiPlace.Center(820f, 220f, 0f, 30f), 30f, TextAlign.MiddleCenter, ShellStyle.Quiet);
            body.lineSpacing = 1.45f;
            ShellStyle.Label(notice, "Brand", "app.title", UiPlace.At(AnchorPreset.Bottom, 0f, -40f, 600f, 36f), 24f, TextAlign.MiddleCenter, ShellStyle.Quiet.WithAlpha(0.7f));

            // The notice has to stay its full time: Escape does nothing here.
            notice.gameObject.AddComponent<BackAction>().onBack = static () => { };

            // Health sits on its own object, so it stays active when the notice is switched off.
            new GameObject("Health").AddComponent<Health>().health = notice.gameObject;
        }

        new GameObject("BackRouter").AddComponent<BackRouter>();
    }
}
