/*
 * Creates the whole level selection as one inactive tree and returns the LevelSelectionScript that
 * drives it. Build makes the top bar and card grid itself and calls a helper for each card and
 * each panel; the helpers wire clicks to the script. Build then stores the objects the script
 * needs in its fields, so the script is complete only when Build returns. Cards pass a level index
 * to LevelCardClicked, while the contracts, briefing and gift panels start hidden and each bring
 * their own back action. Click actions that touch a panel or a script field read it when clicked,
 * not when built.
 */
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;
using static SkyMech.Game.Progression.ProgressionStyle;

namespace SkyMech.Game.Progression.Screens;

/// <summary>
/// Builds the level selection: a 4 x 3 grid of level cards under a top bar (back, title, coins), the gift
/// button and panel, the contracts panel with the extra levels, and the mission briefing a card opens.
/// </summary>
public static class LevelSelectionScreen
{
    public const string RootName = "LevelSelection";
    public const int Columns = 4;
    public const float CardWidth = 240f;
    public const float CardHeight = 150f;
    public const float Gap = 24f;
    public const int ContractColumns = 3;
    public const float ContractWidth = 300f;
    public const float ContractHeight = 170f;

    public static LevelSelectionScript Build(Component parent, ProgressionContent content)
    {
        var rootRt = Ui.Create(parent, RootName, UiPlace.Fill());
        var root = rootRt.gameObject;
        // Switched off before the script is added, so the script is not active while its fields
        // are still empty.
        root.SetActive(false);

        var script = root.AddComponent<LevelSelectionScript>();
        Ui.Panel(rootRt, "Background", UiPlace.Fill(), Backdrop);

        var bar = Ui.Panel(rootRt, "TopBar", UiPlace.At(AnchorPreset.StretchTop, 0f, 0f, 0f, TopBarHeight), Bar);
        ProgressionUi.Button(bar, "Back", "ls.back", UiPlace.At(AnchorPreset.Left, 24f, 0f, 170f, 56f), script.backButtonPressed, keyHint: "Esc");
        ProgressionUi.Label(bar, "Title", "ls.title", UiPlace.Center(620f, 64f), TitleSize);
        var coins = root.AddComponent<CoinCounter>();
        coins.value = ProgressionUi.CoinCounter(bar, UiPlace.At(AnchorPreset.Right, -24f, 0f, 250f, 56f));

        // Regular levels: the card grid, the gift button and the way to the contracts.
        var simple = Ui.Create(rootRt, "SimpleLevels", UiPlace.Fill());
        script.simpleLevels = simple.gameObject;
        // Gaps lie only between cards, hence one fewer than the columns: 4 x 240 + 3 x 24 = 1032
        // wide.
        float gridW = (Columns * CardWidth) + ((Columns - 1) * Gap);
        // Integer division rounded up, so a part-filled last row still counts: 12 levels give 15 /
        // 4 = 3 rows, 13 give 16 / 4 = 4.
        int rows = (content.Levels.Count + Columns - 1) / Columns;
        float gridH = (rows * CardHeight) + ((rows - 1) * Gap);
        var cards = Ui.Create(simple, "Cards", UiPlace.Center(gridW, gridH, 0f, 4f));
        script.levelCards = cards.transform;
        for (int i = 0; i < content.Levels.Count; i++)
        {
            // Fills row by row: i = 5 is column 1, row 1, which puts the card at x = 264, y = 174.
            var place = UiPlace.Box((i % Columns) * (CardWidth + Gap), (i / Columns) * (CardHeight + Gap), CardWidth, CardHeight);
            // Cards are added in list order, so their order under levelCards follows
            // content.Levels; keep the two in step.
            BuildLevelCard(cards, script, content.Levels[i], place);
        }

        // No action is passed here because the panel it opens does not exist yet; the listener is
        // added once libao2 is set.
        var gift = ProgressionUi.Button(simple, "Libao", "ls.gift", UiPlace.At(AnchorPreset.BottomLeft, 24f, -26f, 200f, 58f), null, KeyCode.G, color: Video);
        script.libao = gift.gameObject;

        // Built ahead of the Contracts button because that button's action captures the panel.
        var contractsPanel = BuildContracts(rootRt, script, content);
        // Press and click are reported separately: ContractsButtonDown hangs on onPress, while the
        // click calls ContractsButtonUp and then shows the panel.
        ProgressionUi.Button(simple, "Contracts", "ls.contracts", UiPlace.At(AnchorPreset.BottomRight, -24f, -26f, 260f, 58f), () =>
        {
            script.ContractsButtonUp();
            contractsPanel.SetActive(true);
        }, KeyCode.C, color: ContractCard).onPress.AddListener(script.ContractsButtonDown);

        var briefing = BuildBriefing(rootRt, script, content);
        script.jiaocheng = briefing.gameObject;
        script.briefing = briefing;

        script.libao2 = BuildGiftPanel(rootRt, script);
        // The panel is shown before openRewardGift runs, so the script is called with it already
        // active.
        gift.onClick.AddListener(() =>
        {
            SoundManager.Instance?.PlayButtonClickSound();
            script.libao2!.SetActive(true);
            script.openRewardGift();
        });

        ProgressionUi.Back(root, script.backButtonPressed);
        return script;
    }

    /// <summary>Child 0 is the lock overlay and child 1 the watch-video marker; the face comes after them.</summary>
    private static void BuildLevelCard(Component parent, LevelSelectionScript script, LevelInfo level, UiPlace place)
    {
        // Identifies the level to the script and counts from zero; only the printed number adds
        // one, so index 0 reads "1".
        int index = level.Index;
        var card = ProgressionUi.Surface(parent, $"Card{index}", place, Card, () =>
        {
            SoundManager.Instance?.PlayButtonClickSound();
            script.LevelCardClicked(index);
        });

        // The shade covers the full card and has a button of its own, so a click on it goes to
        // LockClicked instead of the card's LevelCardClicked.
        var lockShade = Ui.Panel(card, "Lock", UiPlace.Fill(), LockShade);
        lockShade.cornerRadius = 14f;
        var lockButton = lockShade.gameObject.AddComponent<Button>();
        lockButton.targetGraphic = lockShade;
        lockButton.onClick.AddListener(script.LockClicked);
        ProgressionUi.Padlock(lockShade, "Padlock", UiPlace.At(AnchorPreset.TopRight, -16f, 14f, 34f, 42f));

        ProgressionUi.Button(card, "Video", "ls.watch", UiPlace.At(AnchorPreset.Bottom, 0f, -10f, 204f, 34f), () => script.watchVideoToPlay(index), color: Video, fontSize: SmallSize);

        var number = Ui.Label(card, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), UiPlace.Box(22f, 10f, 150f, 60f), 52f, TextAlign.MiddleLeft);
        var name = ProgressionUi.Label(card, "Name", level.NameKey, UiPlace.Box(22f, 70f, 200f, 30f), 24f, TextAlign.MiddleLeft, Muted);
        // 20 units are left free above and below: 150 - 40 = 110 high. It ignores raycasts so that
        // clicks on the edge still reach the card.
        var stripe = Ui.Panel(card, "Kind", UiPlace.Box(0f, 20f, 6f, CardHeight - 40f), KindColor(level.Kind));
        stripe.raycastTarget = false;
        stripe.cornerRadius = 3f;

        // Collects the parts that make up the card's face; a new face element has to be added to
        // this list for LevelCardLook to know of it.
        var look = card.gameObject.AddComponent<LevelCardLook>();
        look.face = [number, name, stripe];
    }

    /// <summary>
    /// Returns the hidden root, which the caller's Contracts button activates. Its cards open
    /// levels through the same LevelCardClicked as the regular grid.
    /// </summary>
    private static GameObject BuildContracts(Component parent, LevelSelectionScript script, ProgressionContent content)
    {
        var panel = Ui.Create(parent, "ContractsPanel", UiPlace.Fill());
        var root = panel.gameObject;
        root.SetActive(false);
        ProgressionUi.Label(panel, "Heading", "ls.contracts", UiPlace.At(AnchorPreset.Top, 0f, TopBarHeight + 14f, 600f, 48f), HeadingSize, color: Gold);

        int count = content.Contracts.Count;
        // Rounded up as for the regular grid, so 4 contracts take 6 / 3 = 2 rows. With no
        // contracts the result is raised to 1, because zero rows would make the height below -24.
        int rows = Math.Max(1, (count + ContractColumns - 1) / ContractColumns);
        float gridW = (ContractColumns * ContractWidth) + ((ContractColumns - 1) * Gap);
        float gridH = (rows * ContractHeight) + ((rows - 1) * Gap);
        var cards = Ui.Create(panel, "Cards", UiPlace.Center(gridW, gridH, 0f, 30f));
        for (int k = 0; k < count; k++)
        {
            var level = content.Contracts[k];
            // Two numbers are in play: k is the position, used for the place and the printed
            // contract number, and index is what the script receives. They need not be equal. The
            // local copy gives each card's click action its own value.
            int index = level.Index;
            // k = 4 is column 1, row 1, so x = 324 and y = 194.
            var place = UiPlace.Box((k % ContractColumns) * (ContractWidth + Gap), (k / ContractColumns) * (ContractHeight + Gap), ContractWidth, ContractHeight);
            var card = ProgressionUi.Surface(cards, $"Contract{index}", place, ContractCard, () =>
            {
                SoundManager.Instance?.PlayButtonClickSound();
                script.LevelCardClicked(index);
            });
            // Only the first card is marked, so the panel has a single preferred starting point
            // for focus.
            card.preferredFocus = k == 0;
            // Starts empty; the text comes from the format component added next, with k + 1 as its
            // argument, so the first contract counts as 1.
            var tag = Ui.Label(card, "Tag", string.Empty, UiPlace.Box(24f, 16f, ContractWidth - 48f, 56f), 34f, TextAlign.MiddleLeft, Gold);
            tag.gameObject.AddComponent<LocalizationFormatText>().key = "ls.contract";
            tag.gameObject.GetComponent<LocalizationFormatText>()!.SetArguments(k + 1);
            ProgressionUi.Label(card, "Name", level.NameKey, UiPlace.Box(24f, 76f, ContractWidth - 48f, 34f), 26f, TextAlign.MiddleLeft);
            var kind = ProgressionUi.Label(card, "Kind", ProgressionContent.KindKey(level.Kind), UiPlace.Box(24f, 118f, ContractWidth - 48f, 30f), SmallSize, TextAlign.MiddleLeft, KindColor(level.Kind));
            kind.wrap = false;
        }

        // Shared by the button and the back action, so both notify the script and then hide the
        // panel.
        void Back()
        {
            script.BackToSimpleLevelsPressed();
            root.SetActive(false);
        }

        ProgressionUi.Button(panel, "Regular", "ls.regular", UiPlace.At(AnchorPreset.BottomRight, -24f, -26f, 260f, 58f), Back, keyHint: "Esc", color: Card);
        ProgressionUi.Back(root, Back);
        return root;
    }

    /// <summary>
    /// Creates the dialog empty and gives LevelBriefing the components that differ from level to
    /// level; the captions are fixed here. The caller stores both the object and the component on
    /// the script.
    /// </summary>
    private static LevelBriefing BuildBriefing(Component parent, LevelSelectionScript script, ProgressionContent content)
    {
        var panel = ProgressionUi.Dialog(parent, "Jiaocheng", 760f, 470f, out var root);
        root.SetActive(false);
        var briefing = root.AddComponent<LevelBriefing>();
        // Regular levels come first and contracts after them, so one list serves both kinds of
        // card. Changing the order changes each level's position in it.
        briefing.levels = content.Levels.Concat(content.Contracts).ToList();

        ProgressionUi.Label(panel, "Title", "ls.brief.title", UiPlace.At(AnchorPreset.Top, 0f, 20f, 680f, 56f), 44f);
        var tag = Ui.Label(panel, "LevelTag", string.Empty, UiPlace.Box(40f, 96f, 420f, 40f), 30f, TextAlign.MiddleLeft, Gold);
        briefing.levelTag = tag.gameObject.AddComponent<LocalizationFormatText>();
        briefing.kindBadge = Ui.Panel(panel, "Kind", UiPlace.At(AnchorPreset.TopRight, -40f, 96f, 230f, 40f), KindColor(LevelKind.Shooting));
        briefing.kindBadge.cornerRadius = 20f;
        briefing.kindBadge.raycastTarget = false;
        var kindText = ProgressionUi.Label(briefing.kindBadge, "Label", " ", UiPlace.Fill(4f), 22f);
        // Label returns the text, but the briefing keeps the LocalizationText on the same object;
        // the name and objective are fetched the same way.
        briefing.kindLabel = kindText.GetComponent<LocalizationText>();
        briefing.levelName = ProgressionUi.Label(panel, "Name", " ", UiPlace.Box(40f, 140f, 680f, 54f), 40f, TextAlign.MiddleLeft).GetComponent<LocalizationText>();
        ProgressionUi.Label(panel, "ObjectiveCaption", "ls.brief.objective", UiPlace.Box(40f, 206f, 680f, 30f), SmallSize, TextAlign.MiddleLeft, Muted);
        briefing.objective = ProgressionUi.Label(panel, "Objective", " ", UiPlace.Box(40f, 240f, 680f, 112f), 28f, TextAlign.UpperLeft).GetComponent<LocalizationText>();

        // Only hides the dialog and does not call the script, unlike the gift panel's Close.
        void Close()
        {
            SoundManager.Instance?.PlayButtonClickSound();
            root.SetActive(false);
        }

        ProgressionUi.Button(panel, "Close", "ls.close", UiPlace.Box(40f, 376f, 200f, 64f), Close, keyHint: "Esc");
        ProgressionUi.Button(panel, "Robot", "ls.brief.robot", UiPlace.Box(260f, 376f, 220f, 64f), script.openRobotSelection, KeyCode.R, color: ContractCard);
        ProgressionUi.Button(panel, "Start", "ls.brief.go", UiPlace.Box(500f, 376f, 220f, 64f), script.startGame, KeyCode.Return, color: Primary, fontSize: 30f);
        ProgressionUi.Back(root, Close);
        return briefing;
    }

    private static GameObject BuildGiftPanel(Component parent, LevelSelectionScript script)
    {
        var panel = ProgressionUi.Dialog(parent, "Libao2", 660f, 390f, out var root);
        root.SetActive(false);
        ProgressionUi.Label(panel, "Title", "ls.gift.title", UiPlace.At(AnchorPreset.Top, 0f, 24f, 600f, 56f), 44f, color: Gold);
        ProgressionUi.Label(panel, "Body", "ls.gift.body", UiPlace.Box(50f, 104f, 560f, 130f), 28f);

        // Hides the panel first and then calls closeRewardGift, so the script runs with the panel
        // already inactive.
        void Close()
        {
            SoundManager.Instance?.PlayButtonClickSound();
            root.SetActive(false);
            script.closeRewardGift();
        }

        ProgressionUi.Button(panel, "Close", "ls.close", UiPlace.Box(50f, 290f, 250f, 66f), Close, keyHint: "Esc");
        // Only starts videoUnlockNext; nothing wired here hides the panel after it.
        ProgressionUi.Button(panel, "Watch", "ls.watch", UiPlace.Box(360f, 290f, 250f, 66f), script.videoUnlockNext, KeyCode.Return, color: Video);
        ProgressionUi.Back(root, Close);
        return root;
    }
}
