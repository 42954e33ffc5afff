using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes;

/// <summary>
/// References shared while a scene is being built: each part creates its objects and leaves here what the
/// other parts (and the scene-flow component) need to wire up.
/// </summary>
public sealed class GamePlayContext
{

    public GamePlayContext(Canvas screens, Canvas dialogs)
    {
        Screens = screens;
        Dialogs = dialogs;
    }

    /// <summary>The canvas of the full-screen screens (menu, selections, HUD).</summary>
    public Canvas Screens { get; }

    /// <summary>The canvas of dialogs drawn above the screens.</summary>
    public Canvas Dialogs { get; }

    public Constant? Bridge { get; set; }

    public SoundManager? Sound { get; set; }

    public GameObject? MainMenu { get; set; }

    /// <summary>Root of the level selection.</summary>
    public GameObject? LevelSelection { get; set; }

    public GameObject? RobotSelection { get; set; }

    /// <summary>The objects the scene flow activates together for the selection screens, in order.</summary>
    public List<GameObject> SelectionScreens { get; } = new();

    public GameObject? DailyAward { get; set; }

    /// <summary>The rate-us dialog the level-complete dialog may offer.</summary>
    public GameObject? RateUsDialog { get; set; }
}
