/*
 * Steers the menus to one named screen, then removes itself. Attach puts the behaviour on an
 * object kept across scene loads, and Update polls from frame to frame, finishing the intro if it
 * is active, until the main menu is enabled. The target's operations then run together in a single
 * frame, and the object is destroyed.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Desktop;

/// <summary>
/// "--open NAME": once the main menu is up, goes to a screen the way a player would, through the screens'
/// own button operations (for trying a screen quickly and for screenshots).
/// </summary>
internal sealed class OpenScreen : Behaviour
{
    /// <summary>
    /// Update has a case for each of these except "menu", which does nothing further once the menu
    /// is up; a new name without a case would act the same.
    /// </summary>
    public static readonly string[] Names = ["menu", "settings", "about", "consent", "levels", "contracts", "briefing", "robots", "daily", "play", "video", "tip"];

    public string target = "menu";

    private readonly AfterSceneLoad<MainMenuHandler> menus = new();
    private readonly AfterSceneLoad<IntroSequence> intros = new();

    public static void Attach(string target)
    {
        var go = new GameObject("OpenScreen");
        go.AddComponent<OpenScreen>().target = target;
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        // The way to any screen leads past the intro, as a key press would.
        if (intros.Get() is { isActiveAndEnabled: true } intro)
        {
            intro.Finish();
        }

        var menu = menus.Get();
        if (menu is null || !menu.isActiveAndEnabled)
        {
            return;
        }

        // Looked up before the play click opens the level selection, so inactive objects must be
        // included. If none exists, the calls on it below are skipped.
        var levels = FindObjectOfType<LevelSelectionScript>(includeInactive: true);
        switch (target)
        {
            case "settings":
                menu.SettingsClicked();
                break;
            case "about":
                menu.ShowAboutDialogue();
                break;
            case "consent":
                menu.ShowAboutDialogue();
                FindObjectOfType<AboutUsHandler>(includeInactive: true)?.PrivacyPolicy();
                break;
            case "levels":
                menu.PlayButtonClicked();
                break;
            case "contracts":
                menu.PlayButtonClicked();
                // Found by its path in the scene, so renaming any object along it turns this step
                // into a silent no-op.
                GameObject.Find("Canvas/LevelSelection/SimpleLevels/Contracts")?.GetComponent<Button>()?.onClick.Invoke();
                break;
            case "briefing":
                menu.PlayButtonClicked();
                levels?.LevelCardClicked(0);
                break;
            case "robots":
                menu.PlayButtonClicked();
                levels?.LevelCardClicked(0);
                // The order matters: play click, then card 0, then robot selection, as a player
                // would reach it.
                levels?.openRobotSelection();
                break;
            case "play":
                menu.PlayButtonClicked();
                levels?.LevelCardClicked(0);
                levels?.startGame();
                break;
            case "video":
                Constant.Instance?.openVideo(() => Debug.Log("video reward granted"));
                break;
            case "tip":
                Constant.Instance?.showTip("该关卡未解锁");
                break;
            case "daily":
                FindObjectOfType<DailyRewardManager>(includeInactive: true)?.awardDialog?.SetActive(true);
                break;
        }

        // Without this the target's clicks would repeat on the next frame.
        Destroy(gameObject);
    }
}
