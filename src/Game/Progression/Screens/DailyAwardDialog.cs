/*
 * Assembles the dialog as a hidden object tree in one call and returns the DailyAwardHandler on
 * its root, through which the caller runs it. The handler supplies the opening clip, which is
 * registered but not played automatically, and the coin amount on show. The claim button, its
 * Return key and the back action all end in the same handler method.
 */
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using static SkyMech.Game.Progression.ProgressionStyle;

namespace SkyMech.Game.Progression.Screens;

/// <summary>Builds the daily award dialog: title, greeting, the coins on offer and the claim button.</summary>
public static class DailyAwardDialog
{
    public const string RootName = "DailyAward";

    public static DailyAwardHandler Build(Component parent)
    {
        var panel = ProgressionUi.Dialog(parent, RootName, 620f, 420f, out var root);
        root.SetActive(false);
        var handler = root.AddComponent<DailyAwardHandler>();
        var animation = root.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(DailyAwardHandler.CreateOpenClip());

        ProgressionUi.Label(panel, "Title", "daily.title", UiPlace.At(AnchorPreset.Top, 0f, 24f, 560f, 58f), 46f, color: Gold);
        ProgressionUi.Label(panel, "Body", "daily.body", UiPlace.Box(40f, 96f, 540f, 90f), BodySize);
        ProgressionUi.Coin(panel, "Coin", UiPlace.Box(206f, 200f, 64f, 64f));
        Ui.Label(panel, "Amount", "+" + DailyAwardHandler.AwardCoins.ToString(CultureInfo.InvariantCulture), UiPlace.Box(284f, 196f, 160f, 72f), 52f, TextAlign.MiddleLeft, Gold);
        ProgressionUi.Button(panel, "Claim", "daily.claim", UiPlace.Center(280f, 74f, 0f, 130f), handler.ClaimAwardClicked, KeyCode.Return, color: Good, fontSize: 30f);
        // Backing out also claims, so no way out wired here skips ClaimAwardClicked.
        ProgressionUi.Back(root, handler.ClaimAwardClicked);
        return handler;
    }
}
