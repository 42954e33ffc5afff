using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// Receives the host's callbacks by name; survives scene loads so a reward reaches any screen.
/// The Delete key asks before it erases every saved key: on a desktop keyboard one stray press must not
/// wipe a player's progress.
/// </summary>
public sealed class RewardNode : Behaviour
{
    /// <summary>The object the host addresses its callbacks to.</summary>
    public const string ObjectName = "HostCallbacks";

    /// <summary>The confirmation's canvas, a child of the receiver: "HostCallbacks/EraseDialog".</summary>
    public const string EraseDialogName = "EraseDialog";

    private ChoiceDialog? eraseDialog;

    public bool isEraseDialogOpen => eraseDialog.IsAlive() && eraseDialog!.isOpen;

    public void RewardSuccess()
    {
        Debug.Log("RewardSuccess");
        Constant.Instance?.rewardEvent?.Invoke();
    }

    /// <summary>Shows "erase all progress?" with no as the default answer.</summary>
    public void OpenEraseDialog()
    {
        if (!eraseDialog.IsAlive())
        {
            eraseDialog = BuildEraseDialog();
        }

        if (!eraseDialog!.isOpen)
        {
            Debug.Log("Delete pressed: asking before erasing all saved progress");
            eraseDialog.Open();
        }
    }

    // Marked at creation rather than at Start, so a load in the very first frame cannot take the receiver away.
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Delete))
        {
            OpenEraseDialog();
        }
    }

    private ChoiceDialog BuildEraseDialog()
    {
        using (Runtime.Current.DeferActivation())
        {
            var root = new GameObject(EraseDialogName, transform);
            root.AddComponent<RectTransform>().SetAnchors(AnchorPreset.StretchAll);
            root.AddComponent<Canvas>().sortingOrder = CanvasOrders.EraseDialog;
            var blocker = root.AddComponent<Image>();
            blocker.color = HostUi.Dim;

            var window = HostUi.Window(blocker, 680f, 360f);
            HostUi.Label(window, "Title", "erase.title", UiPlace.At(AnchorPreset.Top, 0f, 28f, 620f, 64f), HostUi.TitleSize);
            HostUi.Label(window, "Body", "erase.body", UiPlace.At(AnchorPreset.Top, 0f, 104f, 600f, 110f), HostUi.BodySize);
            var yes = HostUi.Button(window, "Yes", "erase.yes", UiPlace.At(AnchorPreset.Bottom, -130f, -36f, 220f, 64f));
            var no = HostUi.Button(window, "No", "erase.no", UiPlace.At(AnchorPreset.Bottom, 130f, -36f, 220f, 64f));

            var dialog = root.AddComponent<ChoiceDialog>();
            dialog.yes = yes;
            dialog.no = no;
            dialog.yesIdleColor = HostUi.Danger;
            dialog.yesFocusColor = HostUi.DangerFocus;
            dialog.onYes = () =>
            {
                PlayerPrefs.DeleteAll();
                Debug.Log("All saved progress erased");
            };
            dialog.onNo = () => Debug.Log("Erase cancelled: saved progress kept");
            root.SetActive(false);
            return dialog;
        }
    }
}
